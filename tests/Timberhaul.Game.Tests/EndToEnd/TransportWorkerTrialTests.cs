using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime;
using Xunit.Abstractions;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// A new player on the first island takes the transport worker's free trial with a pointer press on the trial
/// popup; the worker walks off the ship with its carts, the truck (driven by the autoplay bot's stick) fells
/// trees, the worker collects their trunks, walks back to the sell shop, sells, and the coins and the ledger
/// of wood sold count its load.
/// </summary>
public sealed class TransportWorkerTrialTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    // The worker is offered on the first island here (the game offers it from the second), so a new save meets it.
    private readonly HudWorld _world = new(skipStart: true, trees: true, configure: scene =>
        GameHarness.FindIn<WorkerManager>(scene)!.trialDataList[TransportWorker.WorkerId].appearLevel = 0);

    public TransportWorkerTrialTests(ITestOutputHelper output) => _output = output;

    private static WorkerTrialPopup? Popup => UIManager.Instance.workerPopup is { IsDestroyed: false } popup ? popup.GetComponent<WorkerTrialPopup>() : null;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_trial_worker_walks_out_collects_felled_trunks_and_its_sale_is_paid_and_counted()
    {
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => Popup is { IsTrialOffer: true }, 10f), "the trial was never offered");
        _world.Step(0.5f);
        _world.Click(Popup!.tryBtn!);
        var worker = WorkerManager.Instance.transportWorker;
        Assert.NotNull(worker);
        Assert.Equal(2, worker!.Carts.Count);
        var start = worker.Transform.Position;

        // The truck goes out cutting; the worker follows the felled trees.
        var bot = new AutoplayBot(_world.Game.Engine, new AutoplaySettings { Seed = 1, TravelOn = false });
        _world.Game.Engine.InputSource = bot;
        Assert.True(_world.Game.StepUntil(() => worker.packedTrunkAmount >= 4, 240f), $"the worker collected nothing ({worker.state}, at {worker.Transform.Position})");
        Assert.True(MyUtils.DistanceXZ(worker.Transform.Position, start) > 10f, "the worker never walked out");
        Assert.True(MyUtils.DistanceXZ(worker.Carts[0].Transform.Position, worker.Transform.Position) < 4f, "the carts were left behind");

        // The truck stops; with the felled trees cleared the worker takes the load to the shop.
        _world.Game.Engine.InputSource = null;
        var ledger = WoodSoldLedger.For(Engine.Require());
        var coins = PlayerPrefsManager.CoinValue;
        bool sold = _world.Game.StepUntil(() => ledger.SaleCount(TransportWorker.WorkerId) > 0, 240f);
        _output.WriteLine(string.Format(CultureInfo.InvariantCulture, "worker {0} at {1}, {2} trunks", worker.state, worker.Transform.Position, worker.packedTrunkAmount));
        Assert.True(sold, $"the worker never sold ({worker.state}, {worker.packedTrunkAmount} trunks, at {worker.Transform.Position})");
        Assert.True(ledger.WoodSold(TransportWorker.WorkerId) > default(BigFloat));
        Assert.True(PlayerPrefsManager.CoinValue > coins, "the sale paid no coins");
        Assert.True(ledger.ShareOf(TransportWorker.WorkerId) > 0);
        Assert.Equal(0, worker.packedTrunkAmount);
        Assert.All(worker.Carts, cart => Assert.Equal(0, cart.ShownCount));
    }
}
