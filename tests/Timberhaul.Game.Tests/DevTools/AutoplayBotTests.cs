/*
 * Runs whole games without a display and judges the bot by its counters and by the state of the
 * level. Play builds the harness, installs the bot as the engine's input source and waits until
 * play has begun; tests then advance game time with Step or StepUntil and assert on the outcome.
 * After a journey a new level object replaces the old one, so StartPlay has to run again and
 * references to the earlier level go stale. Coins, wood and machine levels are read through the
 * static PlayerPrefsManager, and AdOffers.Hidden is static as well.
 */
using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Tests.DevTools;

/// <summary>
/// The autoplay bot in the headless game scene, playing only through the input it writes: it leaves the
/// ship, fells, collects and sells on the first island, plays the same game again from the same seed, and
/// travels on once the next island is open.
/// </summary>
public sealed class AutoplayBotTests : IDisposable
{
    /// <summary>
    /// Games are collected here because one test may open several; they stay alive until the test
    /// ends.
    /// </summary>
    private readonly List<GameHarness> _games = new();

    public void Dispose()
    {
        // This static switch outlives the game, so a test that turns it on would otherwise change
        // the tests after it.
        Timberhaul.Game.Services.Ads.AdOffers.Hidden = false;
        foreach (var game in _games)
        {
            game.Dispose();
        }
    }

    [Fact]
    public void A_seeded_bot_leaves_the_ship_fells_trees_and_sells_a_load_on_the_first_island()
    {
        var (game, bot) = Play(seed: 5);
        var truck = game.Level.player!;
        Assert.True(truck.isPlayerOnShip, "the truck starts on the deck");

        Assert.True(game.StepUntil(() => !truck.isPlayerOnShip, 30f), $"the bot never left the ship ({bot.Activity})");
        Assert.True(game.StepUntil(() => game.Level.killTreeCount > 0, 90f), $"the bot felled nothing ({bot.Activity}, {bot.TreesTargeted} trees targeted)");
        // The sale counter can rise while the truck is still unloading, so the wait also needs
        // isSelling to be off before the coins are checked. Each limit starts where the last wait
        // ended: 30, 90 and 240 seconds, 360 at most.
        Assert.True(game.StepUntil(() => bot.Sales > 0 && !truck.isSelling, 240f), $"the bot sold nothing ({bot.Activity}, load {truck.packedTrunkAmount}/{truck.TruckCapacity})");

        Assert.True(PlayerPrefsManager.CoinValue > 0, "the sale paid no coins");
        // Levels count from zero, so 0 is the first island and 1 is island 2.
        Assert.Equal(0, game.Level.CurrentLevel);
    }

    [Fact]
    public void After_a_sale_the_bot_buys_machine_levels_through_the_upgrade_panel_and_takes_boosters_from_pickups()
    {
        var (game, bot) = Play(seed: 1);
        Assert.True(game.StepUntil(() => bot.UpgradesBought >= 3, 400f), $"the bot bought no upgrades ({bot.Activity}, {bot.Sales} sales, coins {PlayerPrefsManager.CoinValue})");
        // Two more seconds give the truck time to drive out of the building before isAtBuilding is
        // checked.
        game.Step(2f);

        // The bot is free to choose what to buy, so the test adds up the four machine levels
        // instead of expecting a certain one.
        int levels = PlayerPrefsManager.MachineLevel_1 + PlayerPrefsManager.MachineLevel_2 + PlayerPrefsManager.MachineLevel_3 + PlayerPrefsManager.MachineLevel_4;
        Assert.True(levels >= 3, $"only {levels} machine levels after {bot.UpgradesBought} presses");
        Assert.True(bot.CoinsSpent > 0, "the purchases took no coins");
        Assert.False(game.Level.player!.isAtBuilding, "the bot stayed parked in the upgrade building");
        Assert.True(game.StepUntil(() => bot.BoostersTaken > 0, 400f), $"the bot took no booster ({bot.Activity})");
    }

    [Fact]
    public void Two_runs_with_the_same_seed_play_the_same_game()
    {
        string First()
        {
            var (game, bot) = Play(seed: 9);
            // A fixed time, not a wait for an event, so both runs cover the same stretch of play.
            // The figures are read before the next game starts, because part of them comes from
            // static state.
            game.Step(150f);
            return Figures(game, bot);
        }

        string a = First();
        string b = First();

        Assert.Equal(a, b);
        Assert.Contains("felled ", a, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_next_island_open_the_bot_sails_on_from_the_map_building_once_and_plays_on_there()
    {
        var (game, bot) = Play(seed: 2);
        // The old level is kept because StepUntilReloaded needs it to recognise that another one
        // has taken its place.
        var first = game.Level;

        // The first star as the progress bar pays it: the next island opens.
        first.SetLevelStar(1);
        PlayerPrefsManager.MaxUnlockedLevel = 1;

        Assert.True(game.StepUntil(() => bot.Travels == 1, 30f), $"the bot never travelled ({bot.Activity} at {first.player!.Transform.Position})");
        // Read on the old level while it is still loaded; after the reload its map building is
        // gone from play.
        Assert.True(first.baseShip!.mapBuilding!.IsPanelOpened, "the bot did not travel from the map building");
        Assert.True(game.StepUntilReloaded(first, 10f), "the next island never loaded");
        Assert.Equal(1, game.Level.CurrentLevel);
        StartPlay(game);
        // Twenty more seconds on the new island give a second, unwanted journey time to show up.
        game.Step(20f);
        Assert.Equal(1, bot.Travels);
    }

    /// <summary>
    /// A negative value means that no debug switch is passed and the game keeps its normal worker
    /// setup; 9 is passed on as workerCardLevel=9.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void On_its_first_entry_to_island_2_the_bot_answers_the_review_question_and_keeps_felling_selling_and_buying(int workerCardLevel)
    {
        // Reached by play, so island 2 opens as a first entry (its review question comes up at once).
        var (game, bot) = Play(seed: 1, workerCardLevel >= 0 ? new[] { $"workerCardLevel={workerCardLevel}" } : null);
        var first = game.Level;
        first.SetLevelStar(1);
        PlayerPrefsManager.MaxUnlockedLevel = 1;
        Assert.True(game.StepUntil(() => bot.Travels == 1, 60f), $"the bot never travelled ({bot.Activity})");
        Assert.True(game.StepUntilReloaded(first, 10f), "island 2 never loaded");
        StartPlay(game);
        var island = game.Level;
        Assert.Equal(1, island.CurrentLevel);

        // The bot's counters run on across islands, so the values from before island 2 are kept to
        // tell new purchases and sales from old ones.
        int upgrades = bot.UpgradesBought;
        int sales = bot.Sales;
        double longestGap = LongestStretchWithoutFelling(game, 360);
        // Taken from the saved island and not from game.Level, so the count is still the right one
        // if the bot has sailed on.
        int felled = island.killTreeCount;

        string where = $"{bot.Activity}, {bot.PopupsClosed} popups closed, coins {PlayerPrefsManager.CoinValue}";
        Assert.True(felled >= 25, $"only {felled} trees felled on island 2 ({where})");
        Assert.True(longestGap < 90, $"{longestGap} s on island 2 without a felled tree ({where})");
        Assert.True(bot.Sales > sales, $"nothing sold on island 2 ({where})");
        Assert.True(bot.UpgradesBought > upgrades, $"nothing bought on island 2 ({where})");
    }

    [Fact]
    public void With_all_four_workers_felling_beside_it_the_bot_finds_the_last_standing_trees_of_island_2()
    {
        // The workers fell much of the field; what stands is mostly hidden behind the ones already collected.
        var (game, bot) = Play(seed: 1, new[] { "isDebug=true", "startLevel=1", "workerCardLevel=9" }, travel: false);
        // startLevel=1 opens island 2 directly, and travel is off so that the bot stays for the
        // whole measurement.
        Assert.Equal(1, game.Level.CurrentLevel);

        double longestGap = LongestStretchWithoutFelling(game, 600);

        Assert.True(longestGap < 90, $"{longestGap} s without a felled tree ({bot.Activity}, {game.Level.killTreeCount} felled of {game.Level.totalTreeCount})");
    }

    /// <summary>
    /// The last two columns are the ads watched and the coupons left. With no coupon the bot
    /// watches an ad; with one it spends it, leaving 0, and no ad plays. With ad offers hidden it
    /// uses neither: the station stays locked and the coupon remains.
    /// </summary>
    [Theory]
    [InlineData("ad", true, 1, 0)]
    [InlineData("coupon", true, 0, 0)]
    [InlineData("ads hidden", false, 0, 1)]
    public void From_island_3_on_the_bot_pays_a_station_unlock_with_an_ad_or_a_coupon_unless_ad_offers_are_hidden(string way, bool unlocked, int adsWatched, int coupons)
    {
        var (game, bot) = Play(seed: 1, new[] { "isDebug=true", "startLevel=2" }, travel: false);
        var station = game.Level.mapManager!.transportList.OfType<Timberhaul.Game.Workers.TransportController>().First(s => s.state == TransportState.Locked);
        Timberhaul.Game.Services.Ads.AdOffers.Hidden = way == "ads hidden";
        var items = Timberhaul.Game.Economy.ItemManager.Instance;
        // The call takes a difference, so the wanted amount minus the amount held gives the exact
        // stock: with 3 held and 1 wanted, the change is -2.
        items.ChangeAdCouponsAmount((way == "ads hidden" || way == "coupon" ? 1 : 0) - items.GetItemAmount(Timberhaul.Game.Economy.ItemType.AdCoupons));
        var ads = Timberhaul.Game.Services.Ads.ADManager.Instance;
        bool adCardPlayed = false;
        // An ad card can open and close between two assertions, so its state is sampled each time
        // the condition is evaluated, and adCardPlayed stays true once set. A missing presenter
        // counts as not showing.
        bool Watch(Func<bool> until, float seconds) => game.StepUntil(
            () =>
            {
                adCardPlayed |= ads.presenter is { IsShowing: true };
                return until();
            },
            seconds);

        // The truck rolls onto the locked station's pad with trunks on: its unlock is offered, not for free.
        var truck = game.Level.player!;
        // At least one trunk is needed for the offer; a larger load is kept.
        truck.packedTrunkAmount = Math.Max(1, truck.packedTrunkAmount);
        // Only X and Z come from the trigger. The truck keeps its own height, so it is not sunk
        // into the pad or lifted off it.
        truck.Transform.Position = new System.Numerics.Vector3(station.trigger!.Position.X, truck.Transform.Position.Y, station.trigger.Position.Z);
        Assert.True(game.StepUntil(() => station.OpenPopup != null, 2f), $"the station offered no unlock ({bot.Activity}, {station.IsTriggerOn})");
        Assert.False(station.OpenPopup!.IsFree);

        // An ad card plays its seconds as for a player; the offer closes once it is answered.
        Assert.True(Watch(() => station.OpenPopup == null, 20f), $"the bot left the offer open ({bot.Activity})");
        // The result is ignored on purpose: with ads hidden the station should stay locked and the
        // full two seconds pass. The next line decides either way.
        Watch(() => station.state != TransportState.Locked, 2f);
        Assert.Equal(unlocked, station.state != TransportState.Locked);
        Assert.Equal(adsWatched == 1, adCardPlayed);
        Assert.Equal(adsWatched, bot.StationAdsWatched);
        Assert.Equal(coupons, items.GetItemAmount(Timberhaul.Game.Economy.ItemType.AdCoupons));
        // The report holds text, so the number is formatted with the invariant culture.
        Assert.Contains(bot.Figures(), f => f.Key == "bot station ads watched" && f.Value == adsWatched.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Counted from here, so that only a tree felled after the offer proves the bot went back
        // to work.
        int felled = game.Level.killTreeCount;
        Assert.True(game.StepUntil(() => game.Level.killTreeCount > felled, 60f), $"the bot felled nothing after the offer ({bot.Activity})");
    }

    // Plays up to the given seconds on the island now loaded (less when the bot sails on or the field is
    // felled to the last tree) and returns the longest stretch in seconds in which no tree fell.
    private static double LongestStretchWithoutFelling(GameHarness game, int seconds)
    {
        var island = game.Level;
        int felled = island.killTreeCount;
        // With trees falling in seconds 5 and 12 of a 20-second run, the gaps reach 4, 6 and
        // finally 8, so the result is 8. The stretch still open at the end counts too, which is
        // how a bot that gets stuck for good is caught.
        double lastFell = 0, longest = 0;
        for (int second = 1; second <= seconds && game.Level == island && island.killTreeCount < island.totalTreeCount; second++)
        {
            game.Step(1f);
            if (island.killTreeCount > felled)
            {
                felled = island.killTreeCount;
                lastFell = second;
            }

            longest = Math.Max(longest, second - lastFell);
        }

        return longest;
    }

    /// <summary>
    /// The exact truck position is included because a small difference in driving shows there
    /// before it changes any count.
    /// </summary>
    private static string Figures(GameHarness game, AutoplayBot bot) =>
        $"coins {PlayerPrefsManager.CoinValue} wood {PlayerPrefsManager.WoodValue} felled {game.Level.killTreeCount} " +
        $"trees {bot.TreesTargeted} sales {bot.Sales} escapes {bot.Escapes} at {game.Level.player!.Transform.Position}";

    private (GameHarness Game, AutoplayBot Bot) Play(int seed, IReadOnlyList<string>? debugSwitches = null, bool travel = true, Runtime.Storage.InMemoryKeyValueStore? store = null)
    {
        // Game and bot share one seed, which the repeatability test depends on.
        var game = new GameHarness(store, seed: seed, debugSwitches: debugSwitches);
        // Registered before anything can fail, so Dispose also reaches a game whose start-up
        // assertion throws.
        _games.Add(game);
        var bot = new AutoplayBot(game.Engine, new AutoplaySettings { Seed = seed, TravelOn = travel });
        // The input source is set before Start, so the bot is in control from the first frame.
        game.Engine.InputSource = bot;
        game.Start();
        Assert.True(game.StepUntil(() => game.Level.isInitReady, 5f), "the level never finished its start");
        StartPlay(game);
        return (game, bot);
    }

    // Play starts after the level's start delay, from the panel manager's start-up queue.
    private static void StartPlay(GameHarness game)
    {
        // The level is held in a local so that the wait stays on this one, and the limit grows
        // with the level's own start delay, with five seconds to spare.
        var level = game.Level;
        Assert.True(game.StepUntil(() => level.isGameStart, level.gameStartDelay + 5f), "play never started");
    }
}
