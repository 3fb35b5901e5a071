/*
 * Reads and writes a float vector as a JSON object; Read walks the tokens by hand, and Write
 * passes each component through FiniteSingleConverter.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Timberhaul.Runtime.Data;

/// <summary>A <see cref="Vector3"/> as {"x":..,"y":..,"z":..}; missing members read as 0.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var result = Vector3.Zero;
        if (reader.TokenType == JsonTokenType.Null)
        {
            // A JSON null gives the zero vector, while an array, string or number in its place is
            // refused below.
            return result;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A vector must be an object with members x, y and z.");
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? string.Empty;
            // Moves from the member name to its value, which the getters and Skip in the switch
            // expect as the current token.
            reader.Read();
            switch (name)
            {
                case "x" or "X":
                    result.X = reader.GetSingle();
                    break;
                case "y" or "Y":
                    result.Y = reader.GetSingle();
                    break;
                case "z" or "Z":
                    result.Z = reader.GetSingle();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        return result;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // Utf8JsonWriter throws on NaN and infinity because JSON has no number for them, so the
        // component goes through Finite first.
        writer.WriteNumber("x", FiniteSingleConverter.Finite(value.X));
        writer.WriteNumber("y", FiniteSingleConverter.Finite(value.Y));
        writer.WriteNumber("z", FiniteSingleConverter.Finite(value.Z));
        writer.WriteEndObject();
    }
}
