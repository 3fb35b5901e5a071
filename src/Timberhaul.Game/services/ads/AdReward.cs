using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;

namespace Timberhaul.Game.Services.Ads;

/// <summary>
/// The rule every offer follows: with an ad coupon (or the developer switch that skips ads) the reward is
/// granted at once and one coupon is spent (none with the switch); otherwise a rewarded ad is asked for and
/// the reward waits for the ad manager's rewarded event.
/// </summary>
public static class AdReward
{
    /// <summary>The reward can be granted without an ad: a coupon is owned or ads are skipped for debugging.</summary>
    public static bool CanSkipAd => SkipSwitch || OwnsCoupon;

    /// <summary>The loading sign of an ad button shows: no rewarded ad is ready and no coupon owned.</summary>
    public static bool ShowLoadingSign => !OwnsCoupon && !(ADManager.TryGetInstance(out var ads) && ads.RewardedAdIsReady());

    private static bool SkipSwitch => DebugManager.TryGetInstance(out var debug) && debug.skipRewardAd;

    private static bool OwnsCoupon => ItemManager.TryGetInstance(out var items) && items.HasItem(ItemType.AdCoupons);

    /// <summary>After a reward granted without an ad: one coupon fewer, unless ads are skipped for debugging.</summary>
    public static void SpendSkip()
    {
        if (!SkipSwitch && ItemManager.TryGetInstance(out var items) && items.HasItem(ItemType.AdCoupons))
        {
            items.ChangeAdCouponsAmount(-1);
        }
    }

    /// <summary>Asks for a rewarded ad; false when there is no ad manager or no ad is ready (the "not ready" popup shows).</summary>
    public static bool Request(RewardType type, int popupId = -1, int rewardId = -1) =>
        ADManager.TryGetInstance(out var ads) && ads.TryPlayRewardedAd(type, popupId, rewardId);
}
