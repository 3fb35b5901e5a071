using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Xunit.Abstractions;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// A new player's first loop on the first island, played only through the stick: the autoplay bot writes
/// the axes, and the test itself only ever lets go of the stick (to watch a reward fly in). From the first
/// launch over the boarding line, felling and selling, the three stars of the progress bar and their
/// rewards, to a restart that keeps coins, stars and the load and pays no star again. Every frame the HUD
/// counters are held against the saved coins, gems and cash.
/// </summary>
public sealed class FirstLoopTests : IDisposable
{
    private const int Seed = 1;

    // The bar fills at 30 % of the island's trees instead of the shipped 90 %, so the bot earns the three
    // stars within about four game minutes instead of thirteen; the stars, rewards and saves are the same.
    private const float ProgressDiscount = 0.3f;

    private readonly ITestOutputHelper _output;
    private readonly GameHarness _game;
    private readonly Hands _hands = new();
    private AutoplayBot _bot;
    private float _played;

    public FirstLoopTests(ITestOutputHelper output)
    {
        _output = output;
        _game = new GameHarness(seed: Seed).AfterBuild(scene =>
        {
            FirstIslandWithoutBoxes.Apply(scene);
            GameHarness.FindIn<LevelManager>(scene)!.levelProgressDiscount = ProgressDiscount;
        });
        _bot = NewBot();
    }

    private LevelManager Level => _game.Level;

    private PlayerController Truck => Level.player!;

    private static UIManager Hud => UIManager.Instance;

    private static MainPanel Panel => Hud.mainPanel!;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_player_leaves_the_ship_fells_sells_earns_the_three_stars_and_keeps_them_across_a_restart()
    {
        var wall = Stopwatch.StartNew();
        _game.Start();

        StartsAsANewGameOnTheShip();
        LeavesTheShipOverTheBoardingLine();
        FellsAndSellsForCoinsTheCounterShowsExactly();
        StarOneUnlocksTheNextIsland();
        StarRewardArrivesBeforeItIsSaved(star: 2);
        StarRewardArrivesBeforeItIsSaved(star: 3);
        ARestartKeepsCoinsStarsAndLoadAndPaysNoStarAgain();

        _output.WriteLine(string.Format(CultureInfo.InvariantCulture, "game time {0:0} s, wall time {1:0.0} s", _played, wall.Elapsed.TotalSeconds));
    }

    private void StartsAsANewGameOnTheShip()
    {
        Assert.True(PlayerPrefsManager.LaunchTimes <= 1 && Hud.isNewGame, "the first launch is not a new game");
        Assert.True(Truck.isPlayerOnShip, "the truck does not start on the ship");
        Assert.True(Truck.Transform.Position.Z < Truck.aboardShipPosZ, "the truck starts past the boarding line");

        Play(() => Level.isGameStart, Level.gameStartDelay + 5f, "play never started");
        Assert.True(Hud.isGuide, "a new game shows no guide");
        Assert.True(Hud.guideHand!.ActiveInHierarchy, "the guide hand is hidden");
        Assert.True(Hud.guideHand.GetComponent<Runtime.Animation.ClipPlayer>()?.IsPlayingClip(UIManager.HandSlideClip) ?? false, "the guide hand does not slide");
        Assert.Equal(0, PlayerPrefsManager.MaxUnlockedLevel);
        Assert.Equal(0, Level.CurrentLevelStar);
    }

    private void LeavesTheShipOverTheBoardingLine()
    {
        float line = Truck.aboardShipPosZ;
        var before = Truck.Transform.Position;
        var last = before;
        var crossedFrom = before;
        Play(
            () =>
            {
                crossedFrom = last;
                last = Truck.Transform.Position;
                return !Truck.isPlayerOnShip;
            },
            30f,
            "the truck never left the ship");

        // Driven across in one ordinary frame, not put down beyond it.
        var here = Truck.Transform.Position;
        Assert.True(crossedFrom.Z <= line && here.Z > line, $"left the ship at z {here.Z} from {crossedFrom.Z}, the line is at {line}");
        Assert.True(Vector3.Distance(crossedFrom, here) < 0.5f, "the truck jumped over the boarding line");

        // Steering ended the guide.
        Assert.False(Hud.isGuide, "the guide stayed while the truck was driven");
        Assert.False(Hud.guideHand!.ActiveInHierarchy, "the guide hand stayed while the truck was driven");
    }

    private void FellsAndSellsForCoinsTheCounterShowsExactly()
    {
        var coins = PlayerPrefsManager.CoinValue;
        Play(() => Level.killTreeCount > 0, 120f, "the bot felled nothing");
        Assert.True(Level.LevelProgressPercent > 0f);
        Assert.Equal(Level.LevelProgressPercent, Panel.progressFillImage!.FillAmount, 4);

        Play(() => _bot.Sales > 0 && !Truck.isSelling, 300f, "the bot sold nothing");
        Assert.True(PlayerPrefsManager.CoinValue > coins, "the sale paid no coins");

        // The ship takes the whole load; a transport station takes up to its capacity, and trunks that landed
        // during the sale beyond it stay on the load.
        bool atStation = Level.mapManager!.transportList.Any(static l => l is Timberhaul.Game.Workers.TransportController { state: not Timberhaul.Game.Persistence.TransportState.Locked });
        Assert.True(atStation ? Truck.packedTrunkAmount < Truck.TruckCapacity : Truck.packedTrunkAmount == 0, $"the sale left {Truck.packedTrunkAmount} trunks");

        LandEverything();
        AssertCountersShowTheSavedValues();
    }

    private void StarOneUnlocksTheNextIsland()
    {
        Play(() => Level.CurrentLevelStar >= 1, 300f, "the bar never reached star 1");

        // Star 1 pays at once: the next island opens and the banner says so.
        Assert.True(Level.LevelProgressPercent >= MainPanel.StarThresholds[0]);
        Assert.True(Panel.progressFillImage!.FillAmount >= MainPanel.StarThresholds[0]);
        Assert.Equal(1, Level.CurrentLevelStar);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        Assert.Equal(new[] { true, false, false }, EarnedStars());
        Assert.Contains(Hud.unlockNewLevelHint, LiveBannerTexts());
        Assert.Equal("NEXT LEVEL UNLOCKED", Hud.unlockNewLevelHint);
        Assert.Null(Panel.RewardInFlight);

        // Once it is gone, more felling on the same star shows it no more.
        Play(() => !LiveBannerTexts().Contains(Hud.unlockNewLevelHint), UIManager.TextLifetime + 1f, "the banner stayed");
        int felled = Level.killTreeCount;
        Play(() => Level.killTreeCount > felled, 60f, "no further tree fell");
        Assert.DoesNotContain(Hud.unlockNewLevelHint, LiveBannerTexts());
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
    }

    // Stars 2 and 3 send a coin and a gem burst to the counters; the store changes only when it lands.
    private void StarRewardArrivesBeforeItIsSaved(int star)
    {
        // The saved values as the frame that sets the burst off begins.
        var coins = PlayerPrefsManager.CoinValue;
        int gems = PlayerPrefsManager.GemValue;
        Play(
            () =>
            {
                if (Panel.RewardStarInFlight == star)
                {
                    return true;
                }

                coins = PlayerPrefsManager.CoinValue;
                gems = PlayerPrefsManager.GemValue;
                return false;
            },
            300f,
            $"the bar never reached star {star}");
        var burst = Panel.RewardInFlight!;
        Assert.True(Level.LevelProgressPercent >= MainPanel.StarThresholds[star - 1]);
        Assert.False(Truck.isSelling, "a star came in while selling");
        Assert.Equal(star - 1, Level.CurrentLevelStar);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < star).ToArray(), EarnedStars());

        // Nothing is paid as it sets off. Let go of the stick while it flies: then nothing else can move the
        // coins or gems either.
        Assert.Equal(coins, PlayerPrefsManager.CoinValue);
        Assert.Equal(gems, PlayerPrefsManager.GemValue);
        var rewardCoins = Level.GetRewardCoin();
        int rewardGems = Level.GetRewardGem();
        if (star == 2)
        {
            Assert.Equal(rewardCoins, burst.BigValue);
        }
        else
        {
            Assert.Equal(rewardGems, (int)burst.Value);
        }

        _hands.HoldStill = true;
        Play(
            () =>
            {
                if (ReferenceEquals(Panel.RewardInFlight, burst))
                {
                    Assert.Equal(coins, PlayerPrefsManager.CoinValue);
                    Assert.Equal(gems, PlayerPrefsManager.GemValue);
                    Assert.Equal(star - 1, Level.CurrentLevelStar);
                    return false;
                }

                return true;
            },
            burst.TotalTime + 1f,
            $"the star {star} reward never landed");
        _hands.HoldStill = false;

        Assert.False(burst.IsPlaying);
        Assert.False(burst.GameObject.ActiveSelf);
        Assert.Equal(star, Level.CurrentLevelStar);
        if (star == 2)
        {
            AssertClose(coins + rewardCoins, PlayerPrefsManager.CoinValue);
            Assert.Equal(gems, PlayerPrefsManager.GemValue);
        }
        else
        {
            Assert.Equal(coins, PlayerPrefsManager.CoinValue);
            Assert.Equal(gems + rewardGems, PlayerPrefsManager.GemValue);
        }

        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        LandEverything();
        AssertCountersShowTheSavedValues();
    }

    private void ARestartKeepsCoinsStarsAndLoadAndPaysNoStarAgain()
    {
        // Quit at a quiet moment with trunks on the load: no sale, nothing flying to the truck (a trunk counts
        // as it starts flying and shows on the load when it lands) and nothing flying to the HUD.
        Play(
            () => Truck.packedTrunkAmount > 0 && Truck.packedTrunkAmount == Truck.ShownTrunkCount && !Truck.isSelling
                && Hud.CoinFlightsPending == 0 && Hud.GemFlightsPending == 0 && Panel.RewardInFlight == null,
            120f,
            "the truck never held a load at rest");
        var coins = PlayerPrefsManager.CoinValue;
        var wood = PlayerPrefsManager.WoodValue;
        int gems = PlayerPrefsManager.GemValue;
        int cash = PlayerPrefsManager.MergeCoin;
        int load = Truck.packedTrunkAmount;
        int felled = Level.killTreeCount;

        _game.Relaunch();
        _bot = NewBot();

        Assert.False(Hud.isNewGame);
        Assert.Equal(0, Level.CurrentLevel);
        Assert.Equal(3, Level.CurrentLevelStar);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        Assert.Equal(coins, PlayerPrefsManager.CoinValue);
        Assert.Equal(wood, PlayerPrefsManager.WoodValue);
        Assert.Equal(gems, PlayerPrefsManager.GemValue);
        Assert.Equal(cash, PlayerPrefsManager.MergeCoin);
        Assert.Equal(load, Truck.packedTrunkAmount);
        Assert.Equal(load, Truck.ShownTrunkCount);
        Assert.Equal(felled, Level.killTreeCount);
        Assert.Equal(new[] { true, true, true }, EarnedStars());
        AssertCountersShowTheSavedValues();

        Play(() => Level.isGameStart, Level.gameStartDelay + 5f, "play never started after the restart");
        Assert.False(Hud.isGuide, "the guide came back on a later launch");
        Assert.False(Hud.guideHand!.ActiveInHierarchy);

        // The next felled tree redraws the full bar: no banner, no burst, nothing paid again.
        Play(
            () =>
            {
                AssertNoStarPaidAgain(gems);
                return Level.killTreeCount > felled;
            },
            120f,
            "the bot felled nothing after the restart");
        Assert.False(Truck.isSelling);
        var coinsAfterFelling = PlayerPrefsManager.CoinValue;
        _hands.HoldStill = true;
        Play(
            () =>
            {
                AssertNoStarPaidAgain(gems);
                return false;
            },
            6f,
            null);
        Assert.Equal(coinsAfterFelling, PlayerPrefsManager.CoinValue);
        LandEverything();
        AssertCountersShowTheSavedValues();
    }

    private void AssertNoStarPaidAgain(int gems)
    {
        Assert.Null(Panel.RewardInFlight);
        Assert.Equal(gems, PlayerPrefsManager.GemValue);
        Assert.Equal(3, Level.CurrentLevelStar);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        Assert.DoesNotContain(Hud.unlockNewLevelHint, LiveBannerTexts());
    }

    private AutoplayBot NewBot()
    {
        // Stays on the first island: with the next one open the bot would press the travel key.
        var bot = new AutoplayBot(_game.Engine, new AutoplaySettings { Seed = Seed, TravelOn = false });
        _hands.Bot = bot;
        _game.Engine.InputSource = _hands;
        return bot;
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, checking the HUD counters after every frame; fails
    /// with <paramref name="failure"/> when it did not within <paramref name="maxSeconds"/> (null: just play them).
    /// </summary>
    private void Play(Func<bool> done, float maxSeconds, string? failure)
    {
        bool reached = _game.StepUntil(
            () =>
            {
                AssertCountersNeverRunAhead();
                _played += GameHarness.FrameTime;
                return done();
            },
            maxSeconds);
        if (failure != null)
        {
            Assert.True(reached, $"{failure} ({Situation()})");
        }
    }

    private void LandEverything() =>
        Play(() => Hud.CoinFlightsPending == 0 && Hud.GemFlightsPending == 0 && Panel.RewardInFlight == null, 10f, "something kept flying");

    // A counter moves only when a gain lands, so it never shows more than is saved, and with nothing of
    // its currency in the air it shows exactly the saved value.
    private static void AssertCountersNeverRunAhead()
    {
        var hud = Hud;
        var coins = PlayerPrefsManager.CoinValue;
        Assert.True(hud.currCoinValue <= coins, $"the coin counter shows {hud.currCoinValue}, more than the saved {coins}");
        if (hud.CoinFlightsPending == 0)
        {
            Assert.Equal(coins, hud.currCoinValue);
        }

        Assert.True(hud.currGemValue <= PlayerPrefsManager.GemValue);
        if (hud.GemFlightsPending == 0)
        {
            Assert.Equal(PlayerPrefsManager.GemValue, hud.currGemValue);
        }

        Assert.Equal(PlayerPrefsManager.MergeCoin, hud.currMergeCoin);
    }

    private static void AssertCountersShowTheSavedValues()
    {
        var hud = Hud;
        Assert.Equal(PlayerPrefsManager.CoinValue, hud.currCoinValue);
        Assert.Equal(PlayerPrefsManager.GemValue, hud.currGemValue);
        Assert.Equal(PlayerPrefsManager.MergeCoin, hud.currMergeCoin);
        Assert.Equal(PlayerPrefsManager.CoinValue.ToString(4).TrimEnd(), hud.coinWidget!.Shown);
        Assert.Equal(PlayerPrefsManager.GemValue.ToString(CultureInfo.InvariantCulture), hud.gemWidget!.Shown);
        Assert.Equal(PlayerPrefsManager.MergeCoin.ToString(CultureInfo.InvariantCulture), hud.mergeCoinWidget!.Shown);
    }

    // The saved coins go through their text form, so a sum matches to the digits kept, not to the bit.
    private static void AssertClose(BigFloat expected, BigFloat actual)
    {
        double e = expected.value * Math.Pow(1000, expected.nID);
        double a = actual.value * Math.Pow(1000, actual.nID);
        Assert.True(Math.Abs(e - a) <= Math.Abs(e) * 1e-5, $"expected {expected}, saved {actual}");
    }

    private static bool[] EarnedStars() =>
        Panel.progressStarList.Select(star => star.Transform.GetChild(0).GameObject.ActiveSelf).ToArray();

    private static List<string> LiveBannerTexts() =>
        Hud.bannerLayer!.Transform.Children
            .Select(c => c.GameObject)
            .Where(g => g.Name.StartsWith("HintBanner", StringComparison.Ordinal) && !g.IsDestroyPending && !g.IsDestroyed && g.ActiveInHierarchy)
            .Select(g => g.GetComponentInChildren<Runtime.UI.Text>(includeInactive: true)?.Value ?? string.Empty)
            .ToList();

    private string Situation() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "after {0:0} s: bot {1}, felled {2}/{3}, progress {4:0.00}, stars {5}, load {6}/{7}, sales {8}, coins {9}, gems {10}",
            _played,
            _bot.Activity,
            Level.killTreeCount,
            Level.totalTreeCount,
            Level.LevelProgressPercent,
            Level.CurrentLevelStar,
            Truck.packedTrunkAmount,
            Truck.TruckCapacity,
            _bot.Sales,
            PlayerPrefsManager.CoinValue,
            PlayerPrefsManager.GemValue);

    /// <summary>The player's hands on the stick: the bot's input, or the stick let go while watching a reward.</summary>
    private sealed class Hands : IInputSource
    {
        public AutoplayBot? Bot { get; set; }

        public bool HoldStill { get; set; }

        public void Poll(InputState state)
        {
            Bot?.Poll(state);
            if (HoldStill)
            {
                state.VirtualAxes = Vector2.Zero;
            }
        }
    }
}
