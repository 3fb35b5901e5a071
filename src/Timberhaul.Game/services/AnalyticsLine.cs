/*
 * Turns an event name and its fields into one JSON string by streaming them through a
 * Utf8JsonWriter into memory, choosing the JSON type from each value's runtime type.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Timberhaul.Game.Services;

/// <summary>
/// One analytics or attribution event as a compact JSON line: {"event":name, then the fields in order}.
/// Strings are escaped, numbers printed with the invariant culture.
/// </summary>
public static class AnalyticsLine
{
    /// <summary>
    /// Keys are not checked for duplicates, so a field named "event" would appear beside the
    /// leading one. Build("x", ("n", 2)) gives {"event":"x","n":2}.
    /// </summary>
    public static string Build(string eventName, params (string Key, object? Value)[] fields)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(fields);
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer, before the stream is
        // read; without that the text would come out empty or cut off.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("event", eventName);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null:
                        writer.WriteNull(key);
                        break;
                    case string text:
                        writer.WriteString(key, text);
                        break;
                    case int number:
                        writer.WriteNumber(key, number);
                        break;
                    case float single:
                        // NaN and infinity have no JSON number form, so the writer throws
                        // ArgumentException for them, here and for double.
                        writer.WriteNumber(key, single);
                        break;
                    case double real:
                        writer.WriteNumber(key, real);
                        break;
                    case bool flag:
                        writer.WriteBoolean(key, flag);
                        break;
                    default:
                        // Types without a case above become strings, even numeric ones: a long 5
                        // is written as "5".
                        writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
