using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services.Analytics;

/// <summary>
/// The texts of the design events play sends again and again (a pickup placed, opened or taken, a booster
/// button pressed): each event name with its log line and JSON line is made the first time and handed back
/// after, so a repeated event costs no garbage. Names that take one number are kept by format and number
/// (<see cref="KeptTexts"/>).
/// A full cache stops keeping new events (they are built each time), so a stream of one-off names cannot grow it.
/// </summary>
public static class DesignEventLines
{
    private const int MaxEvents = 512;

    private static readonly Dictionary<string, Lines> s_byName = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    /// <summary>The name "format" filled with <paramref name="id"/> (invariant culture), made once per pair.</summary>
    public static string Name(string format, int id) => KeptTexts.Format(format, id);

    /// <summary>The log line ("[GA Design] " + name) and JSON line of the design event <paramref name="name"/>.</summary>
    public static Lines Of(string name)
    {
        lock (s_gate)
        {
            if (s_byName.TryGetValue(name, out var lines))
            {
                return lines;
            }

            lines = new Lines("[GA Design] " + name, AnalyticsLine.Build("design", ("name", name)));
            if (s_byName.Count < MaxEvents)
            {
                s_byName[name] = lines;
            }

            return lines;
        }
    }

    /// <summary>One event's two texts.</summary>
    public readonly record struct Lines(string Log, string Json);
}
