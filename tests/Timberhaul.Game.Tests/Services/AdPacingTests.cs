/*
 * Covers when a declined offer leads to an interstitial, and how revenue from ad impressions is
 * collected and sent. The first test writes its save values before the world starts, lets time
 * pass and reports a decline through OnNotViewAd. The second plays rewarded ads directly through
 * ADManager and watches the stored total and the log.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI.Ads;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Services;

/// <summary>Interstitials come only when an offer is turned down, at most once per interval, never on the first island; impressions add up to the revenue total.</summary>
public sealed class AdPacingTests : IDisposable
{
    private readonly HudWorld _world = new(skipStart: true);

    public void Dispose() => _world.Dispose();

    private static ADManager Ads => ADManager.Instance;

    private static AdCard Card => (AdCard)Ads.presenter!;

    /// <summary>
    /// The first case meets each condition: second island, 75 seconds played, nothing owned. Each
    /// other case changes one thing, so a failure points to the rule that broke.
    /// </summary>
    [Theory]
    [InlineData(1, 75f, "", true)]
    [InlineData(1, 30f, "", false)]
    [InlineData(0, 75f, "", false)]
    [InlineData(1, 75f, "coupon", false)]
    [InlineData(1, 75f, "removed", false)]
    [InlineData(1, 75f, "rewarded", false)]
    public void A_declined_offer_shows_an_interstitial_only_when_due(int level, float played, string owned, bool shown)
    {
        _world.Game.Store.SetInt(UserData.CURRENT_LEVEL, level);
        _world.Game.Store.SetInt(UserData.MAX_REACHED_LEVEL, level);
        _world.Game.Store.SetInt(UserData.IS_REMOVED_AD, owned == "removed" ? 1 : 0);
        _world.Start();
        // Coupons go through ItemManager, which needs the started game, while the ad removal flag
        // has to be in the store before the start.
        if (owned == "coupon")
        {
            ItemManager.Instance.ChangeAdCouponsAmount(1);
        }

        _world.Step(played);
        if (owned == "rewarded")
        {
            // A reward just granted resets the interval.
            Ads.RewardType = RewardType.Buff;
            Ads.RewardType = RewardType.None;
        }

        Ads.OnNotViewAd(false);

        Assert.Equal(shown, Card.IsShowing && Card.Format == AdFormat.Interstitial);
        if (shown)
        {
            // It plays out by itself and gives the game back; a second decline right after shows none.
            _world.Step(Ads.settings.InterstitialSeconds + 0.5f);
            Assert.False(Card.IsShowing);
            Assert.Equal(1f, _world.Game.Engine.Clock.TimeScale);
            Ads.OnNotViewAd(false);
            Assert.False(Card.IsShowing);
        }
    }

    [Fact]
    public void Three_impressions_of_four_thousandths_send_the_running_total_once_and_leave_nothing_stored()
    {
        _world.Start();
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(_world.Game.StepUntil(() => Ads.RewardedAdIsReady(), 5f));
            Assert.True(Ads.TryPlayRewardedAd(RewardType.Buff, -1, -1));
            _world.Step(0.1f);
            // Closing the card early still counts as an impression, so the revenue grows without
            // the ad being watched.
            Card.OnCloseBtn();
            _world.Step(0.1f);
            float stored = _world.Game.Store.GetFloat(UserData.TroasRevenueCache, 0f);
            // The store holds 0.004 and then 0.008. The third impression brings the total to
            // 0.012, which is sent, and the stored amount goes back to 0.
            Assert.Equal(i < 2 ? 0.004f * (i + 1) : 0f, stored, 5);
        }

        var totals = log.Lines.Where(l => l.Message.Contains("\"event\":\"Total_Ads_Revenue_001\"", StringComparison.Ordinal)).ToList();
        Assert.Single(totals);
        // Matches the start of the number, so float noise in later digits does no harm.
        Assert.Contains("\"value\":0.012", totals[0].Message, StringComparison.Ordinal);
    }
}
