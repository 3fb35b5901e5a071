using System.Globalization;
using System.Numerics;
using System.Text;
using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Performance;

/// <summary>
/// Steady play makes no garbage. The autoplay bot plays the headless game (leaves the ship, fells, collects,
/// unloads at the transport stations, sells and takes boosters) on whole islands, on several seeds so several
/// routes, until every pool, list and cache of play has been used, then keeps playing while each frame's
/// allocations are read from <see cref="GC.GetAllocatedBytesForCurrentThread"/>. The frames of pickup events
/// are measured like any other: a booster placed, its offer popup opened and closed, the booster taken, the
/// bomb going off. So are the ship visits and the sales: driving onto the ship, opening a building's panel or a
/// locked building's panel, pressing its buttons (the purchases too) and closing it, leaving the ship (with the
/// captain's truck team driving out), a sale at the sell shop or a station and the seconds after it.
/// The periodic saves are measured too (game record every 3 s, tree record every 10 s, the time stamp flush every
/// 3 s, which the store commits on its writer thread as the game's file store does).
/// What is left out, and why:
/// <list type="bullet">
/// <item>The frame in which a star of the level progress is paid: the star's design event name is made and kept
/// then, and its reward reaches a counter that may show its first figure.</item>
/// <item>A frame in which a pool ran dry and made an object (the pool growing to a size play never needed), and
/// the frames in which the load becomes full or stops being full.</item>
/// <item>The new texts handed to the store (the wood balance after each landing, as big-number text): the store
/// keeps strings, so these are the stored values, not garbage. <see cref="StoredTextMeter"/> counts them exactly.</item>
/// <item>The transport worker's sale events (a sale begun, a load paid): the pay-out's coin flights are the HUD's.
/// Its walking, collecting, cart train and the fly-out of its trunks are measured.</item>
/// <item>With the companions (the bomb worker and the largest truck team, their cards given at their top levels two
/// minutes before the stretch): nothing more; the team's trucks wait aboard between visits and its hit effects are made
/// with it, the bomb worker keeps its bombs and throws them again.</item>
/// <item>Vibration: switched off, as a player can in the settings. The desktop haptics stand-in logs one
/// formatted line per saw hit (services).</item>
/// </list>
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    // The bot meets its first booster pickups after about five minutes, so the stretch after this holds booster play.
    private const float WarmupSeconds = 300f;
    private const int MeasuredFrames = 6000;

    // Seconds of the warm-up the companions play in.
    private const float CompanionWarmupSeconds = 120f;

    // The captain's card at its top level: the largest truck team.
    private const int CompanionTeamSize = 6;

    // Seed 3's bot meets no booster in its stretch; its route is the one where drops crowd back into their pool.
    // With the companions felling beside it the bot meets its boosters elsewhere, so those runs are not held to them;
    // the companions come late in the warm-up (below), so any route still has trees for them in the stretch.
    [Theory]
    [InlineData(6, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    [InlineData(5, false, true)]
    [InlineData(12, false, true)]
    [InlineData(23, false, true)]
    [InlineData(1, false, false, true)]
    public void Driving_cutting_collecting_and_pickup_events_allocate_nothing_but_the_texts_the_store_keeps(int seed, bool meetsBoosters, bool companions, bool transportWorker = false)
    {
        // The first island's routes as this guard was tuned on them; the boxes' own frames are measured in GameBoxTests.
        using var game = new GameHarness(new InMemoryKeyValueStore { FlushesOnWriterThread = true }, seed: seed).AfterBuild(scene =>
        {
            FirstIslandWithoutBoxes.Apply(scene);

            // With the transport worker's card owned, the worker walks out with its two carts and collects beside the truck.
            if (transportWorker)
            {
                PlayerPrefsManager.UpgradeSkinLevel(Timberhaul.Game.Workers.TransportWorker.CardId);
            }
        });
        var bot = new AutoplayBot(game.Engine, new AutoplaySettings { Seed = seed, TravelOn = false });
        game.Engine.InputSource = bot;

        // Every sound is mixed and recorded as --audio-out does, so the mixer and the file writer are measured too.
        string recording = Path.Combine(Path.GetTempPath(), $"timberhaul-steady-{Guid.NewGuid():N}.wav");
        var mixer = new SoftwareMixer();
        using var recorder = new AudioRecorder(mixer, new WavFileWriter(recording, mixer.SampleRate));
        game.Engine.Services.Register<IAudioBackend>(mixer);
        game.Engine.AddSystem(recorder);
        game.Start();
        Assert.True(game.StepUntil(() => game.Level.isInitReady, 5f), "the level never finished its start");
        var level = game.Level;
        Assert.True(game.StepUntil(() => level.isGameStart, level.gameStartDelay + 5f), "play never started");
        var texts = new StoredTextMeter(PlayerPrefsManager.Store);
        PlayerPrefsManager.Store = texts;
        PlayerPrefsManager.EnableVibration = false;
        if (companions)
        {
            // The island's trees do not grow back, and the bot with the whole team felling beside it from the start
            // clears the first island within the warm-up on most routes, leaving the stretch nothing to fell. So the
            // cards come late in the warm-up, as a player gets them in play: the workers walk out and the team makes
            // its first runs before the stretch, and the island still stands for it.
            game.Step(WarmupSeconds - CompanionWarmupSeconds);
            OwnAtTopLevel(ItemType.WorkerCardA);
            OwnAtTopLevel(ItemType.WorkerCardC);
            Timberhaul.Game.Core.EventDispatcher.instance.Dispatch(Timberhaul.Game.Core.EventName.UNLOCK_CARD, ItemType.WorkerCardA);
            Timberhaul.Game.Core.EventDispatcher.instance.Dispatch(Timberhaul.Game.Core.EventName.UNLOCK_CARD, ItemType.WorkerCardC);
            game.Step(CompanionWarmupSeconds);
        }
        else
        {
            game.Step(WarmupSeconds);
        }
        Assert.True(bot.Sales > 0, $"the warm-up never sold a load ({bot.Activity})");

        var truck = level.player!;
        var worker = Timberhaul.Game.Workers.WorkerManager.Instance.transportWorker;
        Assert.Equal(transportWorker, worker != null);
        var ledger = Timberhaul.Game.Player.WoodSoldLedger.For(game.Engine);
        int workerSales = ledger.SaleCount(Timberhaul.Game.Workers.TransportWorker.WorkerId);
        var garbage = new long[MeasuredFrames];
        var activity = new AutoplayActivity[MeasuredFrames];
        var left = new bool[MeasuredFrames];
        int felled = level.killTreeCount;
        var bomber = companions ? Timberhaul.Game.Workers.WorkerManager.Instance.GetWorker(0)!.GetComponent<Timberhaul.Game.Workers.Companions.BombWorker>()! : null;
        var team = Timberhaul.Game.Workers.WorkerManager.Instance.truckLeader!;
        int throws = bomber?.Throws ?? 0;
        int teamHits = team.Hits;
        int teamFrames = 0;
        int sales = bot.Sales;
        int shipFrames = 0;
        int sellFrames = 0;
        int visits = 0;
        int purchases = 0;
        int handOvers = 0;
        int events = 0;
        int storedTexts = 0;
        int boosted = 0;
        int offered = 0;
        float driven = 0f;
        var last = truck.Transform.Position;
        float workerWalked = 0f;
        var workerLast = worker?.Transform.Position ?? Vector3.Zero;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            int pickups = ItemManager.Instance.PickupEventCount;
            int stars = level.CurrentLevelStar;
            int levels = MachineLevels();
            int teamSize = team.Trucks.Count;
            int made = Timberhaul.Game.Core.PoolManager.Instance.MadeInPlay;
            bool full = truck.IsPackFull;
            int workerEvents = worker?.SaleEventCount ?? 0;
            bool atBuilding = truck.isAtBuilding;
            texts.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Engine.Tick(GameHarness.FrameTime);
            garbage[i] = GC.GetAllocatedBytesForCurrentThread() - before - texts.NewTextBytes;
            left[i] = level.CurrentLevelStar != stars
                || Timberhaul.Game.Core.PoolManager.Instance.MadeInPlay != made || truck.IsPackFull != full
                || (worker?.SaleEventCount ?? 0) != workerEvents;
            shipFrames += left[i] || !truck.isPlayerOnShip ? 0 : 1;
            sellFrames += left[i] || !truck.isSelling ? 0 : 1;
            visits += !left[i] && truck.isAtBuilding != atBuilding ? 1 : 0;
            purchases += !left[i] && MachineLevels() != levels ? 1 : 0;
            handOvers += !left[i] && team.Trucks.Count > teamSize ? 1 : 0;
            events += left[i] || ItemManager.Instance.PickupEventCount == pickups ? 0 : 1;
            boosted += left[i] || truck.RunningBuffCount == 0 ? 0 : 1;
            offered += left[i] || UIManager.Instance.popupCount == 0 ? 0 : 1;
            storedTexts += texts.NewTexts;
            teamFrames += team.Trucks.Count == CompanionTeamSize && !left[i] ? 1 : 0;
            activity[i] = bot.Activity;
            var position = truck.Transform.Position;
            driven += Vector3.Distance(position, last);
            last = position;
            if (worker != null)
            {
                workerWalked += Vector3.Distance(worker.Transform.Position, workerLast);
                workerLast = worker.Transform.Position;
            }
        }

        // The stretch must really have been play: driving, felling and trunks landing on the load.
        Assert.True(driven > 30f, $"the truck drove only {driven:0.0} units");
        Assert.True(level.killTreeCount - felled >= 2, $"only {level.killTreeCount - felled} trees were felled");
        Assert.True(storedTexts >= 8, $"only {storedTexts} stored texts (trunk landings)");
        Assert.True(bot.Sales > sales, "the stretch had no sale");
        Assert.True(sellFrames >= 60, $"only {sellFrames} measured frames of a sale");
        Assert.True(shipFrames >= 60, $"only {shipFrames} measured frames on the ship");
        Assert.True(visits >= 2, $"only {visits} measured frames that opened or closed a building's panel");
        Assert.True(purchases >= 1, "no upgrade was bought in a measured frame");
        if (worker != null)
        {
            Assert.True(ledger.SaleCount(Timberhaul.Game.Workers.TransportWorker.WorkerId) > workerSales, "the worker sold nothing in the stretch");
            Assert.True(workerWalked > 30f, $"the worker walked only {workerWalked:0.0} units");
        }

        if (meetsBoosters)
        {
            Assert.True(boosted >= 600, $"only {boosted} measured frames had a booster running");
            Assert.True(offered >= 10, $"only {offered} measured frames had an offer popup open");
            Assert.True(events >= 4, $"only {events} measured frames had a pickup event");
        }

        if (companions)
        {
            Assert.True(bomber!.Throws - throws >= 1, $"the bomb worker threw only {bomber.Throws - throws} bombs ({bomber.state}, {Vector3.Distance(bomber.Transform.Position, truck.Transform.Position):0.0} from the truck)");
            Assert.True(teamFrames >= MeasuredFrames / 4, $"the team of {CompanionTeamSize} drove along in only {teamFrames} measured frames");
            Assert.True(ledger.WoodSold(2) > default(Timberhaul.Game.Core.BigFloat) && ledger.WoodSold(0) > default(Timberhaul.Game.Core.BigFloat), "the companions' felled wood was never sold as theirs");
            Assert.True(handOvers >= 1, "the truck team never drove out in a measured frame");
            Assert.True(team.Hits > teamHits, $"the truck team cut nothing ({team.Hits} hits in all, {teamHits} before, {level.killTreeCount - felled} felled, {bot.Activity})");
        }

        int measured = 0;
        long total = 0;
        var offenders = new StringBuilder();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            if (left[i])
            {
                continue;
            }

            measured++;
            total += garbage[i];
            if (garbage[i] != 0 && offenders.Length < 2000)
            {
                offenders.Append(CultureInfo.InvariantCulture, $"frame {i} ({activity[i]}) {garbage[i]} B; ");
            }
        }

        recorder.Dispose();
        File.Delete(recording);
        Assert.True(measured >= MeasuredFrames / 3, $"only {measured} of {MeasuredFrames} frames were steady play");
        Assert.True(total == 0, $"{total} bytes of garbage in {measured} steady frames: {offenders}");
    }

    // The four machine levels and the stage: a purchase changes them.
    private static int MachineLevels() =>
        (PlayerPrefsManager.MachineUpgradeStage * 100_000_000) + (PlayerPrefsManager.GetMachineLevel(1) * 1_000_000)
        + (PlayerPrefsManager.GetMachineLevel(2) * 10_000) + (PlayerPrefsManager.GetMachineLevel(3) * 100) + PlayerPrefsManager.GetMachineLevel(4);

    private static void OwnAtTopLevel(ItemType card)
    {
        for (int level = -1; level < 9; level++)
        {
            PlayerPrefsManager.UpgradeSkinLevel((int)card);
        }
    }
}
