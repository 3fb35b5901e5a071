using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>Asks the store for an in-app review. Stand-in: logs and counts the requests.</summary>
public sealed class RateManager : MonoSingleton<RateManager>
{
    /// <summary>Reviews requested in this run.</summary>
    public int RequestCount { get; private set; }

    public void RequestReview()
    {
        RequestCount++;
        Log.Debug("[Rate Manager] RequestReview");
    }
}
