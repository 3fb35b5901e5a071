using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>One stored value of an exported save: the key, its kind ("i", "f" or "s") and the value of that kind.</summary>
public sealed class SaveTransferEntry
{
    /// <summary>Longest key read.</summary>
    public const int MaxKeyLength = 256;

    public string key = string.Empty;

    /// <summary>"i" int, "f" float, "s" string.</summary>
    public string kind = "s";

    public int i;

    public float f;

    public string? s;

    public static SaveTransferEntry From(string key, StoreValue value) => value.Kind switch
    {
        StoreValueKind.Int => new SaveTransferEntry { key = key, kind = "i", i = value.IntValue },
        StoreValueKind.Float => new SaveTransferEntry { key = key, kind = "f", f = value.FloatValue },
        _ => new SaveTransferEntry { key = key, kind = "s", s = value.Text ?? string.Empty },
    };

    /// <summary>False with the reason for a key that is empty or too long, an unknown kind, a float that is not finite or a missing text.</summary>
    public bool IsValid(out string? problem)
    {
        problem = key switch
        {
            null or "" => "a value without a key",
            { Length: > MaxKeyLength } => "a key longer than " + MaxKeyLength + " characters",
            _ => kind switch
            {
                "i" => null,
                "f" => float.IsFinite(f) ? null : "the float of \"" + key + "\" is not finite",
                "s" => s == null ? "the text of \"" + key + "\" is missing" : null,
                _ => "the kind of \"" + key + "\" is unknown",
            },
        };
        return problem == null;
    }

    public void WriteTo(IKeyValueStore store)
    {
        switch (kind)
        {
            case "i":
                store.SetInt(key, i);
                break;
            case "f":
                store.SetFloat(key, f);
                break;
            default:
                store.SetString(key, s ?? string.Empty);
                break;
        }
    }

    public int IntOr(int fallback) => kind == "i" ? i : fallback;

    public string TextOr(string fallback) => kind == "s" && s != null ? s : fallback;
}
