using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Attribution client entry point. For now a local stand-in that logs each event; the attribution
/// client with its A/B parameters replaces it.
/// </summary>
public static class AFSDK
{
    /// <summary>Sends an attribution event without values (logged as "[AFSDK] TraceKey " + the name).</summary>
    public static void TraceKey(string eventName, bool localLog = false)
    {
        _ = localLog;
        Log.Info("[AFSDK] TraceKey " + eventName);
    }

    /// <summary>Sends an attribution event with values (logged as "[AFSDK] " followed by the event as a JSON line).</summary>
    public static void TraceEvent(string eventName, params (string Key, object? Value)[] values) =>
        Log.Info("[AFSDK] " + AnalyticsLine.Build(eventName, values));
}
