using System.Text.Json;
using System.Text.Json.Serialization;

namespace Timberhaul.Game.Persistence;

/// <summary>What an exported save holds: its format, the game version that made it, when, and every stored value.</summary>
public sealed class SaveTransferContent
{
    /// <summary>Settings of the exported JSON: public fields, compact.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, WriteIndented = false };

    /// <summary>The format of the text (<see cref="SaveTransfer.FormatVersion"/>).</summary>
    [JsonRequired]
    public int format;

    /// <summary>The game version that exported it.</summary>
    public string gameVersion = string.Empty;

    /// <summary>When it was exported, "yyyy-MM-ddTHH:mm:ssZ".</summary>
    public string exportedUtc = string.Empty;

    /// <summary>Every key of the save with its value, in key order.</summary>
    [JsonRequired]
    public List<SaveTransferEntry> entries = new();

    /// <summary>The progress it holds, to compare with the save it would replace.</summary>
    public SaveProgress Progress => SaveProgress.Of(key => entries.Find(e => e.key == key));
}
