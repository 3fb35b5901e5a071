using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Storage;
using static Timberhaul.Desktop.Tests.Window.GameWindowShot;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// The transport worker in a real window: with its card owned it walks off the ship with its two carts, a few
/// trees ahead of the truck are felled and their trunks fly into the carts, and the screenshot shows the
/// worker pulling its loaded train. Set TIMBERHAUL_SHOWCASE_DIR to keep the screenshot for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TransportWorkerWindowTests
{
    private readonly VirtualDisplay _display;

    public TransportWorkerWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void The_worker_pulls_its_carts_loaded_with_trunks()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        const string Name = "transport-worker-with-carts.png";
        string shot = folder.File(Name);
        var store = new InMemoryKeyValueStore();
        store.SetInt(UserData.Key(UserData.SKIN_LEVEL, TransportWorker.CardId), 0);
        var engine = NewEngine(store);
        using (var host = OpenHost(engine, folder, shot, maxFrames: 20))
        {
            var level = StartGame(engine);

            var worker = WorkerManager.Instance.transportWorker;
            Assert.NotNull(worker);

            // Trees felled on the shore ahead of the ship; the truck waits at the gangway's foot, out of their reach.
            var truck = level.player!;
            var nearest = level.treeManager!.FindNearestTree(truck.Transform.Position + new Vector3(-4f, 0f, 20f), 30f);
            Assert.NotNull(nearest);
            level.DestroyTreesAround(nearest!.Transform.Position, 8f);
            for (int i = 0; i < 60 * 40 && worker!.packedTrunkAmount < 12; i++)
            {
                engine.Tick(1f / 60f);
            }

            Assert.True(worker!.packedTrunkAmount >= 12, $"the carts took only {worker.packedTrunkAmount} trunks ({worker.state} at {worker.Transform.Position}, target {worker.target?.Transform.Position}, felled {level.killTreeCount}, truck {truck.Transform.Position}, ship {level.baseShip!.Transform.Position})");
            truck.Transform.Position = worker.Transform.Position + new Vector3(5f, 0f, -4f);
            Step(engine, 1.5f);
            Assert.True(host.Run().ScreenshotWritten);
        }

        engine.Shutdown();
        Keep(shot, Name);
    }

    [SkippableFact]
    public void The_skin_building_flies_a_small_copy_of_the_transport_once_it_is_open()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        const string Name = "transport-show-at-skin-building.png";
        string shot = folder.File(Name);
        var store = new InMemoryKeyValueStore();
        store.SetInt(UserData.MAX_REACHED_LEVEL, 3);
        store.SetInt(UserData.MAX_UNLOCKED_LEVEL, 3);
        store.SetInt(UserData.CURRENT_LEVEL, 3);
        var engine = NewEngine(store);
        using (var host = OpenHost(engine, folder, shot, maxFrames: 20))
        {
            var level = StartGame(engine);

            // The start-up popups of a returning player are closed as a player would, with Escape.
            engine.InputSource = new EscapePresser();
            Step(engine, 4f);
            engine.InputSource = null;
            var show = level.baseShip!.skinBuilding!.GetComponentInChildren<TransportShow>(includeInactive: true);
            Assert.NotNull(show);
            Assert.True(show!.GameObject.ActiveInHierarchy, "the skin building is open but its transport copy is hidden");
            var truck = level.player!;
            var pad = level.baseShip!.skinBuilding!.trigger!.Position;
            truck.Transform.Position = new Vector3(pad.X, truck.Transform.Position.Y, pad.Z - 5f);
            Step(engine, 1.5f);
            Assert.True(host.Run().ScreenshotWritten);
        }

        engine.Shutdown();
        Keep(shot, Name);
    }

    // Escape goes down every tenth frame while a start-up popup is open.
    private sealed class EscapePresser : Timberhaul.Runtime.Input.IInputSource
    {
        private int _frame;

        public void Poll(Timberhaul.Runtime.Input.InputState state)
        {
            var ui = Timberhaul.Game.UI.UIManager.Instance;
            bool open = ui.popupCount > 0 || ui.IsDailyRewardPopupOpen || ui.IsOpenedPanel(Timberhaul.Game.UI.PanelType.AdCoupons);
            state.SetKey(Timberhaul.Runtime.Input.KeyCode.Escape, open && _frame++ % 10 == 0);
        }
    }
}
