using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Data;

/// <summary>
/// Saved records as compact JSON text: an object of the record's public fields in declared order
/// (properties only with [JsonInclude]; [JsonIgnore] fields are left out), enumerations as integers,
/// an unset string as "", floats that read back to the same value, <see cref="System.Numerics.Vector3"/>
/// as {"x","y","z"} and <see cref="Vector2Int"/> as {"x","y"}, lists as arrays and nested records as objects.
/// </summary>
public static class JsonRecords
{
    /// <summary>The shared, read-only serializer settings.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// The record's JSON text. Throws when the type cannot be written (a programming fault); a failed
    /// save must not replace the stored record with something empty.
    /// </summary>
    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record in the text; default for an empty text, and default with an error line when it does not parse.</summary>
    public static T? FromJson<T>(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return default;
        }

        if (TryFromJson<T>(text, out var record, out var error))
        {
            return record;
        }

        Log.Error($"[JsonRecords] Could not read a {typeof(T).Name}: {error}");
        return default;
    }

    /// <summary>Reads the record; false with the reason when the text is empty or does not parse.</summary>
    public static bool TryFromJson<T>(string text, out T? record, out string? error)
    {
        record = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return false;
        }

        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            error = ex.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // The text goes to the save, never into a web page; keep "+", "<" and non-ASCII readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepFieldsOnly } },
        };
        options.Converters.Add(new EmptyStringForNullConverter());
        options.Converters.Add(new FiniteSingleConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new Vector2IntJsonConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Records are their fields: computed properties (ID, State, Timer ...) are never written.</summary>
    private static void KeepFieldsOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (int i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            if (typeInfo.Properties[i].AttributeProvider is PropertyInfo property
                && property.GetCustomAttribute<JsonIncludeAttribute>() is null)
            {
                typeInfo.Properties.RemoveAt(i);
            }
        }
    }
}
