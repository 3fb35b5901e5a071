using System.Globalization;

namespace Timberhaul.Runtime.Logging;

/// <summary>
/// Texts that play makes again and again from one format and one value (a log line naming a booster, an
/// event name with an item number): each pair is formatted the first time (invariant culture) and the same
/// string handed back after, so repeating it costs no garbage. Each value type keeps at most
/// <see cref="MaxKept"/> texts; past that, texts are formatted each time. Safe from any thread.
/// </summary>
public static class KeptTexts
{
    public const int MaxKept = 512;

    public static string Format<T>(string format, T value)
        where T : notnull
    {
        var kept = Cache<T>.Texts;
        lock (kept)
        {
            if (kept.TryGetValue((format, value), out var text))
            {
                return text;
            }

            text = string.Format(CultureInfo.InvariantCulture, format, value);
            if (kept.Count < MaxKept)
            {
                kept[(format, value)] = text;
            }

            return text;
        }
    }

    /// <summary>The same for a format with two values.</summary>
    public static string Format<T1, T2>(string format, T1 first, T2 second)
        where T1 : notnull
        where T2 : notnull
    {
        var kept = Cache<(T1, T2)>.Texts;
        lock (kept)
        {
            if (kept.TryGetValue((format, (first, second)), out var text))
            {
                return text;
            }

            text = string.Format(CultureInfo.InvariantCulture, format, first, second);
            if (kept.Count < MaxKept)
            {
                kept[(format, (first, second))] = text;
            }

            return text;
        }
    }

    private static class Cache<T>
        where T : notnull
    {
        public static readonly Dictionary<(string Format, T Value), string> Texts = new();
    }
}
