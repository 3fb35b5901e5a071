/*
 * Reads and writes a grid pair as a JSON object by walking the tokens by hand, taking the member
 * names in lower or upper case.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Timberhaul.Runtime.Data;

/// <summary>A <see cref="Vector2Int"/> as {"x":..,"y":..}; missing members read as 0.</summary>
internal sealed class Vector2IntJsonConverter : JsonConverter<Vector2Int>
{
    public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var result = default(Vector2Int);
        if (reader.TokenType == JsonTokenType.Null)
        {
            return result;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("An int vector must be an object with members x and y.");
        }

        // Each pass starts on a member name and ends on the last token of its value, so
        // {"x":3,"k":[1],"y":4} gives (3, 4). A repeated member overwrites the earlier one.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? string.Empty;
            reader.Read();
            switch (name)
            {
                case "x" or "X":
                    result.x = reader.GetInt32();
                    break;
                case "y" or "Y":
                    result.y = reader.GetInt32();
                    break;
                default:
                    // Skip passes over a whole nested object or array; otherwise its inner
                    // EndObject would end the loop early.
                    reader.Skip();
                    break;
            }
        }

        return result;
    }

    public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.x);
        writer.WriteNumber("y", value.y);
        writer.WriteEndObject();
    }
}
