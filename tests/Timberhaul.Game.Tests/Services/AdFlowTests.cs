/*
 * Clicks the real booster button and follows the request through ADManager to the AdCard that
 * presents it, with grants observed through the BUFF_BEGIN event. Each test must call Start first,
 * because _world is null until then and Dispose uses it too. Tests that play an ad then wait until
 * one has loaded, click, and step time to the point of interest. RewardType shows whether a reward
 * is still pending: it is Buff while the ad plays and None once the matter is settled.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Ads;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Game.Tests.Services;

/// <summary>
/// Rewarded ads played through the HUD's damage booster button on the second island: the ad card, the pause
/// while it plays, the reward only for an ad watched to the end, "not ready" when no ad loads, and coupons
/// that skip the ad.
/// </summary>
public sealed class AdFlowTests : IDisposable
{
    /// <summary>
    /// Gets one entry for each BUFF_BEGIN event, so comparing it with a one-element array proves
    /// both the kind of reward and that it came once.
    /// </summary>
    private readonly List<ItemType> _granted = new();
    private readonly Action<Timberhaul.Game.Player.Props.BuffType> _onBegin;

    public AdFlowTests()
    {
        // The cast goes through the number, which the two enums share for the damage booster; the
        // tests can then compare with ItemType.
        _onBegin = type => _granted.Add((ItemType)(int)type);
    }
    private HudWorld _world = null!;

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>
    /// Looked up on each use instead of being stored, so it follows the panel of the current world.
    /// </summary>
    private BuffButtonWidget DamageButton => _world.Panel.buffBtnWidgetList[0]!;

    private AdCard Card => (AdCard)ADManager.Instance.presenter!;

    [Fact]
    public void An_ad_watched_to_the_end_pauses_the_game_and_grants_once_closed_early_it_grants_nothing_and_the_offer_stays()
    {
        Start();
        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f), "no ad loaded");

        _world.Click(DamageButton.adButton!);
        Assert.True(Card.IsShowing, "the ad card did not show");
        // The card needs a moment of stepping before the time scale is checked. _world.Step goes
        // on advancing the card even while game time stands at 0.
        _world.Step(0.1f);
        Assert.Equal(0f, _world.Game.Engine.Clock.TimeScale);
        Assert.Equal(RewardType.Buff, ADManager.Instance.RewardType);

        // Closed early: no reward, the game runs again, the offer is still there.
        _world.Click(Card.closeButton!);
        _world.Step(0.1f);
        Assert.False(Card.IsShowing);
        Assert.Empty(_granted);
        Assert.Equal(1f, _world.Game.Engine.Clock.TimeScale);
        Assert.True(DamageButton.adButton!.GameObject.ActiveSelf, "the offer went away after an ad closed early");

        // Watched to the end: the reward arrives once, after the countdown of (unscaled) time.
        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f), "no second ad loaded");
        using var log = Log.Capture();
        _world.Click(DamageButton.adButton!);
        // Stops one second short of the end to prove that nothing is paid early. The next step of
        // 1.5 seconds goes half a second past the end, where the card finishes without a click.
        _world.Step(ADManager.Instance.settings.RewardedSeconds - 1f);
        Assert.Empty(_granted);
        _world.Step(1.5f);
        Assert.Equal(new[] { ItemType.AttackDamage }, _granted);
        Assert.Equal(1f, _world.Game.Engine.Clock.TimeScale);
        Assert.Equal(RewardType.None, ADManager.Instance.RewardType);
        Assert.True(log.Contains("\"event\":\"reward_ad\",\"keyword\":\"Buff_1000\",\"action\":\"RewardReceived\""), "the reward was not reported");
        Assert.True(log.Contains("\"event\":\"ad_impression\""), "the impression was not reported");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_b_cancels_the_card_without_the_reward_start_waits_and_a_watched_ad_grants_once(bool gamepad)
    {
        Start();
        // includeInactive is needed because the menu object may be switched off while it is
        // closed.
        var menu = _world.Hud.GetComponentInChildren<PauseMenu>(includeInactive: true)!;
        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f), "no ad loaded");
        _world.Click(DamageButton.adButton!);
        Assert.True(Card.IsShowing);

        // Start waits: the card plays on and no pause menu opens over it.
        _world.Press(GamepadButton.Start);
        Assert.True(Card.IsShowing);
        Assert.False(menu.IsOpen);

        // Escape (or B) cancels: nothing granted, the game runs, the same press opens no menu, the offer stays.
        if (gamepad)
        {
            _world.Press(GamepadButton.East);
        }
        else
        {
            _world.Press(KeyCode.Escape);
        }

        _world.Step(0.1f);
        Assert.False(Card.IsShowing);
        // Escape also belongs to the pause menu, so the press that cancels the card must be used
        // up there and not open the menu as well.
        Assert.False(menu.IsOpen);
        Assert.Empty(_granted);
        Assert.Equal(1f, _world.Game.Engine.Clock.TimeScale);
        Assert.True(DamageButton.adButton!.GameObject.ActiveSelf);

        // The next ad watched to the end pays once; an Escape after it ends takes nothing back and pays nothing more.
        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f), "no second ad loaded");
        _world.Click(DamageButton.adButton!);
        // Half a second past the countdown, so the reward has been paid before Escape is pressed.
        // The list must still hold exactly one entry afterwards.
        _world.Step(ADManager.Instance.settings.RewardedSeconds + 0.5f);
        _world.Press(KeyCode.Escape);
        _world.Step(1f);
        Assert.Equal(new[] { ItemType.AttackDamage }, _granted);
        Assert.Equal(RewardType.None, ADManager.Instance.RewardType);
    }

    [Fact]
    public void With_no_ad_loaded_the_button_says_not_ready_and_loses_nothing()
    {
        // A fill rate of 0 makes each load fail, and the one-second step leaves time for the
        // 0.2-second load to do so before the click.
        Start(scene => GameHarness.FindIn<ADManager>(scene)!.settings = new AdSettings { FillRate = 0f, LoadDelaySeconds = 0.2f });
        _world.Step(1f);

        _world.Click(DamageButton.adButton!);

        Assert.False(Card.IsShowing);
        Assert.True(UIManager.Instance.noAdsPopup!.ActiveSelf, "no \"not ready\" popup");
        Assert.Empty(_granted);
        Assert.True(DamageButton.adButton!.GameObject.ActiveSelf);
        Assert.Equal(RewardType.None, ADManager.Instance.RewardType);
        // The loading object is optional on the widget; where it exists it must be showing.
        Assert.True(DamageButton.adLodingObj == null || DamageButton.adLodingObj.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coupon_skips_the_ad_and_is_spent_unless_ads_are_skipped_for_debugging(bool debugSkip)
    {
        Start(scene => GameHarness.FindIn<Timberhaul.Game.DevTools.DebugManager>(scene)!.skipRewardAd = debugSkip);
        // Starts from two coupons so that spending one (2 to 1) can be told apart from spending
        // none (still 2). The grant is checked right after the click, without stepping a frame.
        ItemManager.Instance.ChangeAdCouponsAmount(2);

        _world.Click(DamageButton.adButton!);

        Assert.False(Card.IsShowing);
        Assert.Equal(new[] { ItemType.AttackDamage }, _granted);
        Assert.Equal(debugSkip ? 2 : 1, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        Assert.Equal(RewardType.None, ADManager.Instance.RewardType);
    }

    [Fact]
    public void Quitting_while_the_card_plays_grants_nothing_and_keeps_the_save()
    {
        Start();
        PlayerPrefsManager.CoinValue = 1234;
        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f));
        _world.Click(DamageButton.adButton!);
        Assert.True(Card.IsShowing);

        // Relaunches in the middle of the ad, with the countdown unfinished and the time scale at
        // 0. The new run must begin without the pending reward, at normal speed and with the coins
        // kept.
        _world.Game.Relaunch();
        _world.Step(6f);

        Assert.Empty(_granted);
        Assert.Equal(new Timberhaul.Game.Core.BigFloat(1234f, 0), PlayerPrefsManager.CoinValue);
        Assert.Equal(1f, _world.Game.Engine.Clock.TimeScale);
        // The card is fetched again through ADManager.Instance, since the relaunch may have
        // replaced the one used above.
        Assert.False(((AdCard)ADManager.Instance.presenter!).IsShowing);
    }

    /// <summary>
    /// The level is written to the store before _world.Start so that the game opens on it; levels
    /// count from 0, so 1 is the second island. The listener is added after the start, and the
    /// final check makes a missing button fail here instead of at a later click.
    /// </summary>
    private void Start(Action<Scene>? configure = null)
    {
        _world = new HudWorld(skipStart: true, configure: configure);
        _world.Game.Store.SetInt(UserData.CURRENT_LEVEL, 1);
        _world.Game.Store.SetInt(UserData.MAX_REACHED_LEVEL, 1);
        _world.Start();
        Timberhaul.Game.Core.EventDispatcher.instance.AddListener(Timberhaul.Game.Core.EventName.BUFF_BEGIN, _onBegin);
        _world.Step(0.1f);
        Assert.True(DamageButton.adButton!.GameObject.ActiveInHierarchy, "the damage booster's ad button is not shown");
    }
}
