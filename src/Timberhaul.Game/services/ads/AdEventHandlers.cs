namespace Timberhaul.Game.Services.Ads;

/// <summary>
/// A component's two ad callbacks (a reward paid, an ad's readiness changed), made once and handed to the ad
/// manager's events on enable and taken back on disable, so enabling again allocates nothing.
/// </summary>
public sealed class AdEventHandlers
{
    private readonly Action<RewardType> _rewarded;
    private readonly Action<bool> _readyChanged;

    public AdEventHandlers(Action<RewardType> rewarded, Action<bool> readyChanged)
    {
        _rewarded = rewarded;
        _readyChanged = readyChanged;
    }

    public void Subscribe()
    {
        ADManager.onADManagerRewardedEvent += _rewarded;
        ADManager.onADManagerReadyChangedEvent += _readyChanged;
    }

    public void Unsubscribe()
    {
        ADManager.onADManagerRewardedEvent -= _rewarded;
        ADManager.onADManagerReadyChangedEvent -= _readyChanged;
    }
}
