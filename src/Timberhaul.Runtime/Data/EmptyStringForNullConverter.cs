using System.Text.Json;
using System.Text.Json.Serialization;

namespace Timberhaul.Runtime.Data;

/// <summary>Writes an unset string as "" and reads a JSON null as "", so record strings are never null.</summary>
internal sealed class EmptyStringForNullConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? string.Empty : reader.GetString() ?? string.Empty;

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? string.Empty);
}
