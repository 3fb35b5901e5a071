using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Analytics entry point. For now a local stand-in that only logs the design events; the analytics
/// client with remote configuration and once-only events replaces it.
/// </summary>
public sealed class GAManager : MonoSingleton<GAManager>
{
    /// <summary>Sends a design event (logged as "[GA Design] " + the event name).</summary>
    public static void EventDesign(string msg, bool isOnce = false)
    {
        _ = isOnce;
        Log.Info("[GA Design] " + msg);
    }
}
