namespace Timberhaul.Game.Services.Analytics;

/// <summary>
/// The local stand-ins of the analytics and attribution clients: events as JSON lines in
/// "&lt;data&gt;/analytics/events.jsonl" and "&lt;data&gt;/analytics/attribution.jsonl", written only with the player's
/// consent. Started once per run by the start-up scene; without a data folder (tests) nothing is written.
/// </summary>
public static class AnalyticsFiles
{
    public const string FolderName = "analytics";
    public const string EventsFileName = "events.jsonl";
    public const string AttributionFileName = "attribution.jsonl";

    /// <summary>A file rotates once it reaches this size.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly object Gate = new();
    private static JsonLinesFile? s_events;
    private static JsonLinesFile? s_attribution;

    public static JsonLinesFile? Events => s_events;

    public static JsonLinesFile? Attribution => s_attribution;

    /// <summary>Opens both files under <paramref name="dataFolder"/> (again after <see cref="Stop"/>); nothing for an empty folder.</summary>
    public static void Start(string dataFolder, long maxBytes = MaxFileBytes)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
        {
            return;
        }

        lock (Gate)
        {
            Stop();
            string folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
            s_events = new JsonLinesFile(Path.Combine(folder, EventsFileName), maxBytes);
            s_attribution = new JsonLinesFile(Path.Combine(folder, AttributionFileName), maxBytes);
        }
    }

    /// <summary>Writes what is queued and closes both files.</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            s_events?.Dispose();
            s_attribution?.Dispose();
            s_events = null;
            s_attribution = null;
        }
    }

    /// <summary>Queues an analytics event line when the player agreed.</summary>
    public static void WriteEvent(string line)
    {
        if (s_events is { } file && AnalyticsConsent.IsGranted)
        {
            file.Enqueue(line);
        }
    }

    /// <summary>Queues an attribution event line when the player agreed.</summary>
    public static void WriteAttribution(string line)
    {
        if (s_attribution is { } file && AnalyticsConsent.IsGranted)
        {
            file.Enqueue(line);
        }
    }
}
