using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Data;

/// <summary>
/// Writes floats in their shortest form that reads back to the same value. NaN and infinities have no
/// JSON number, and throwing would lose the whole record, so they are written as 0 with an error line.
/// </summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetSingle();

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Finite(value));

    /// <summary>The value itself when finite, else 0 with an error line.</summary>
    public static float Finite(float value)
    {
        if (float.IsFinite(value))
        {
            return value;
        }

        Log.Error($"[JsonRecords] A record float was {value.ToString(CultureInfo.InvariantCulture)}; written as 0.");
        return 0f;
    }
}
