/*
 * Moves the level progress and checks what each star gives: the first unlocks the next island at
 * once, the second pays coins and the third gems, both through a flying burst. Coins and the star
 * count change when the burst lands, not when it starts, so tests either call LandEverything or
 * interrupt the flight on purpose. Level and Hud are read through the world each time, because a
 * relaunch or a level change replaces the objects behind them. AssertCountersMatchSaved then
 * compares the shown counters with the saved values.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The level progress bar and its star rewards: paid once per level and star, and only on arrival.</summary>
public sealed class StarRewardTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    private UIManager Hud => _world.Hud;

    private BigFloat RewardCoin => _world.Level.GetRewardCoin();

    private int RewardGem => _world.Level.GetRewardGem();

    [Fact]
    public void Star_one_unlocks_the_next_island_once_and_shows_the_banner()
    {
        Hud.UpdateLevelProgress(0.25f);
        Assert.Equal("25%", Hud.mainPanel!.progressText!.Value);
        Assert.False(EarnedShown(0));
        Assert.Null(Hud.LastHintBanner);

        // The first star lies above 0.25 and no higher than 0.5; the second is not reached even at
        // 0.6, where no coins are paid.
        Hud.UpdateLevelProgress(0.5f);
        Assert.True(EarnedShown(0));
        Assert.False(EarnedShown(1));
        Assert.Equal(1, _world.Level.CurrentLevelStar);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        Assert.Equal("NEXT LEVEL UNLOCKED", Hud.LastHintBanner);
        // One banner now and still one after 0.6: further progress past an earned star must not
        // announce the unlock again.
        Assert.Single(Banners());

        Hud.UpdateLevelProgress(0.6f);
        _world.LandEverything();
        Assert.Equal("60%", Hud.mainPanel.progressText.Value);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        Assert.Single(Banners());
        Assert.Equal(new BigFloat(0f, 0), PlayerPrefsManager.CoinValue);
    }

    [Fact]
    public void A_star_reward_is_paid_once_across_a_restart_and_a_level_change()
    {
        // A jump past two stars: the island unlocks at once, the coins come with their burst.
        Hud.UpdateLevelProgress(0.4f);
        Hud.UpdateLevelProgress(0.8f);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        // The second star is only in flight here. Its coins are not in the saved value yet,
        // although the island of the first star is already unlocked.
        Assert.Equal(2, Hud.mainPanel!.RewardStarInFlight);
        Assert.Equal(new BigFloat(0f, 0), PlayerPrefsManager.CoinValue);

        _world.LandEverything();
        Assert.Equal(RewardCoin, PlayerPrefsManager.CoinValue);
        Assert.Equal(2, _world.Level.CurrentLevelStar);
        Assert.Equal(0, PlayerPrefsManager.GemValue);
        _world.AssertCountersMatchSaved();

        // The same progress is reported again before and after the relaunch. The balance stays at
        // one RewardCoin, so the paid star must be remembered in saved data and not only by the
        // running panel.
        Hud.UpdateLevelProgress(0.8f);
        _world.Game.Relaunch();
        Hud.UpdateLevelProgress(0.8f);
        _world.LandEverything();
        Assert.Equal(RewardCoin, PlayerPrefsManager.CoinValue);

        var first = _world.Level;
        // Leaves the island and returns to level 0. Each load is awaited by passing the old level
        // manager, and the new one is fetched afterwards.
        first.LoadNextLevel();
        Assert.True(_world.Game.StepUntilReloaded(first));
        var second = _world.Level;
        second.LoadCertainLevel(0);
        Assert.True(_world.Game.StepUntilReloaded(second));
        Assert.Equal(0, _world.Level.CurrentLevel);

        Hud.UpdateLevelProgress(0.9f);
        _world.LandEverything();
        Assert.Equal(RewardCoin, PlayerPrefsManager.CoinValue);

        Hud.UpdateLevelProgress(1f);
        // Reporting full progress twice before the burst lands must still pay the gems once.
        Hud.UpdateLevelProgress(1f);
        _world.LandEverything();
        Assert.Equal(RewardGem, PlayerPrefsManager.GemValue);
        Assert.Equal(3, _world.Level.CurrentLevelStar);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        _world.AssertCountersMatchSaved();
    }

    [Fact]
    public void A_burst_cut_short_pays_nothing_and_its_star_stays_owed()
    {
        Hud.UpdateLevelProgress(0.8f);
        var burst = Hud.mainPanel!.RewardInFlight!;
        _world.Step(0.5f);
        // Destroys the burst 0.5 s into its flight. The 3 s that follow would let any payment
        // still under way arrive.
        GameObject.Destroy(burst.GameObject);
        _world.Step(3f);

        Assert.Equal(new BigFloat(0f, 0), PlayerPrefsManager.CoinValue);
        // The first star was granted without a burst and stays; the second is not recorded, which
        // is what keeps it owed.
        Assert.Equal(1, _world.Level.CurrentLevelStar);
        _world.AssertCountersMatchSaved();

        // Closing the game mid-flight is the same: the star is still owed after the restart.
        Hud.UpdateLevelProgress(0.8f);
        Assert.NotNull(Hud.mainPanel.RewardInFlight);
        _world.Game.Relaunch();
        Assert.Equal(new BigFloat(0f, 0), PlayerPrefsManager.CoinValue);
        Assert.Equal(1, _world.Level.CurrentLevelStar);

        Hud.UpdateLevelProgress(0.8f);
        _world.LandEverything();
        // The landing at 0.8 pays the owed star, so going on to 0.85 must add nothing to the one
        // RewardCoin.
        Hud.UpdateLevelProgress(0.85f);
        _world.LandEverything();
        Assert.Equal(RewardCoin, PlayerPrefsManager.CoinValue);
        Assert.Equal(2, _world.Level.CurrentLevelStar);
        _world.AssertCountersMatchSaved();
    }

    [Fact]
    public void A_burst_that_arrives_after_its_island_was_left_pays_no_island()
    {
        // The burst arrives while the loading screen still holds the old island on screen.
        Hud.UpdateLevelProgress(0.8f);
        var burst = Hud.mainPanel!.RewardInFlight!;
        // Stops 0.3 s before the burst's end, so that it lands after the level change was
        // requested but before the old level is gone.
        _world.Step(burst.TotalTime - 0.3f);
        var level = _world.Level;
        level.LoadNextLevel();
        Assert.True(_world.Game.StepUntil(() => !burst.IsPlaying, 2f));
        // Confirms the timing: if the level had already been swapped, the test would no longer
        // cover a landing during the loading screen.
        Assert.Same(level, Timberhaul.Game.World.LevelManager.Instance);
        Assert.True(_world.Game.StepUntilReloaded(level));
        _world.LandEverything();

        Assert.Equal(new BigFloat(0f, 0), PlayerPrefsManager.CoinValue);
        // Neither island gets the star: the old one keeps its single star and the new one has
        // none.
        Assert.Equal(1, _world.Level.GetLevelStar(0));
        Assert.Equal(0, _world.Level.GetLevelStar(1));
        _world.AssertCountersMatchSaved();
    }

    /// <summary>
    /// 100 coins give 1 piece, while 20000 and 1000000 both give 30, so a larger amount does not
    /// add pieces beyond that. The payment is checked separately and must equal the whole amount.
    /// </summary>
    [Theory]
    [InlineData(20000f, 30)]
    [InlineData(100f, 1)]
    [InlineData(1000000f, 30)]
    public void A_coin_burst_flies_its_share_of_pieces_clamped_and_pays_the_full_amount(float coins, int pieces)
    {
        var amount = new BigFloat(coins, 0);
        var data = new FlyItemData(0f, MainPanel.CoinPieces(amount), default, default, Hud.CoinWidgetFlyPos);
        var burst = Hud.StartFlySplit(HudTemplates.FlySplitCoin, data, amount)!;

        Assert.Equal(pieces, burst.PieceCount);
        Assert.True(_world.Game.StepUntil(() => !burst.GameObject.ActiveSelf, 5f));
        Assert.Equal(amount, PlayerPrefsManager.CoinValue);
        _world.AssertCountersMatchSaved();
    }

    /// <summary>
    /// The earned mark is found as the first child of the star's object, so reordering those
    /// children would break this check.
    /// </summary>
    private bool EarnedShown(int star) => Hud.mainPanel!.progressStarList[star].Transform.GetChild(0).GameObject.ActiveSelf;

    /// <summary>
    /// Filters by name prefix alone. A suffix after the name does not matter, and hidden banners
    /// still under the layer count too.
    /// </summary>
    private List<GameObject> Banners() =>
        Hud.bannerLayer!.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.StartsWith("HintBanner", StringComparison.Ordinal)).ToList();
}
