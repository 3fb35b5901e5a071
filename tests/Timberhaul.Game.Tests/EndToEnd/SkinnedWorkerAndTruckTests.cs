/*
 * Plays a whole game world frame by frame, drives the truck onto the skin building, presses the
 * panel's buttons and compares the meshes on the live renderers by reference. The constructor
 * waits for play to start, so each test begins in a running level. OpenSkinPanel and Press steer
 * through the one StickDriver set there as the engine's input source, and their input takes effect
 * only when the game is stepped. AssertWears and BodyMesh then read the worker and the truck as
 * they stand.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Skin;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Storage;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// Equipping at the skin building by pointer presses changes the models at once: each transport skin dresses
/// the transport worker's carts, the lead cart's topper and the worker's hat; each truck skin has a body of
/// its own.
/// </summary>
public sealed class SkinnedWorkerAndTruckTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world;

    public SkinnedWorkerAndTruckTests()
    {
        var store = new InMemoryKeyValueStore();
        // Written before the world is built on this store, so the first test finds a transport
        // worker already present and wearing look 0.
        store.SetInt(UserData.Key(UserData.SKIN_LEVEL, TransportWorker.CardId), 0);
        _world = new BuildingTestWorld(maxReachedLevel: 4, store: store);
        _world.Game.Engine.InputSource = _hands;
        Assert.True(_world.Game.StepUntil(() => _world.Game.Level.isGameStart, _world.Game.Level.gameStartDelay + 5f));
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_transport_skin_equipped_on_the_panel_dresses_the_worker_and_its_carts_at_once()
    {
        var worker = WorkerManager.Instance.transportWorker!;
        var skin = worker.GetComponent<TransportTrainSkin>()!;
        Assert.True(worker.Carts.Count >= 2, $"the worker tows {worker.Carts.Count} carts");
        AssertWears(worker, skin, 0);
        // Four looks of four meshes make 16 only if no mesh is shared; a shared one would let
        // AssertWears pass on the wrong look.
        Assert.Equal(16, TransportTrainSkins.All.SelectMany(l => new[] { l.Bed, l.Wheel, l.Topper, l.Head }).Distinct().Count());

        foreach (var card in new[] { ItemType.TransportCard_01, ItemType.TransportCard_10, ItemType.TransportCard_20 })
        {
            ItemManager.Instance.ChangeItemAmount(card, 1);
        }

        var panel = OpenSkinPanel();
        Press(panel.transportTabBtn!);
        // TransportCard_00 comes last and is granted no card above: look 0 is worn at the start,
        // so only a return from look 3 shows that equipping it changes anything.
        foreach (var (card, look) in new[] { (ItemType.TransportCard_01, 1), (ItemType.TransportCard_10, 2), (ItemType.TransportCard_20, 3), (ItemType.TransportCard_00, 0) })
        {
            Press(panel.cardButtons.Single(c => c.Card == card).Button);
            if (panel.unlockBtn!.GameObject.ActiveSelf)
            {
                Press(panel.unlockBtn);
            }

            Press(panel.equipBtn!);
            Assert.Equal((int)card, PlayerPrefsManager.CurrentTransport);
            AssertWears(worker, skin, look);
        }
    }

    [Fact]
    public void The_fourth_truck_card_drives_a_body_of_its_own()
    {
        ItemManager.Instance.ChangeItemAmount(ItemType.TruckCard_10, 1);
        ItemManager.Instance.ChangeItemAmount(ItemType.TruckCard_20, 1);
        var panel = OpenSkinPanel();
        // Seeded with the starting body, so each equipped card must differ from that one and from
        // the card before it.
        var seen = new List<Mesh> { BodyMesh() };
        foreach (var card in new[] { ItemType.TruckCard_10, ItemType.TruckCard_20 })
        {
            Press(panel.cardButtons.Single(c => c.Card == card).Button);
            Press(panel.unlockBtn!);
            Press(panel.equipBtn!);
            Assert.DoesNotContain(BodyMesh(), seen);
            seen.Add(BodyMesh());
        }

        // TruckCard_20 was equipped last, so the body now driven must share its mesh object with a
        // fresh crane truck.
        var crane = _world.Game.Engine.Instantiate(TruckBodyTemplates.CraneTruck);
        Assert.Same(crane.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh, BodyMesh());
    }

    /// <summary>
    /// Looked up through currTruckBody on each call, so a body replaced by equipping is the one
    /// read.
    /// </summary>
    private Mesh BodyMesh() => _world.Player.currTruckBody!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;

    private static void AssertWears(TransportWorker worker, TransportTrainSkin skin, int look)
    {
        var want = TransportTrainSkins.For(look);
        Assert.Same(want, skin.CurrentLook);
        Assert.Same(want.Head, skin.head!.Mesh);
        for (int i = 0; i < worker.Carts.Count; i++)
        {
            var cart = worker.Carts[i];
            Assert.Same(want.Bed, cart.bed!.Mesh);
            Assert.All(cart.wheelRenderers, w => Assert.Same(want.Wheel, w.Mesh));
            Assert.Same(want.Topper, cart.topper!.Mesh);
            // Every cart carries the look's topper mesh, but only the lead cart, index 0, shows
            // it.
            Assert.Equal(i == 0, cart.topper.GameObject.ActiveSelf);
        }
    }

    private SkinPanel OpenSkinPanel()
    {
        _world.DriveOntoByStick(_hands, BuildingType.Skin);
        _world.Game.Step(1.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Skin)!.GetComponent<SkinPanel>()!;
        Assert.True(panel.IsOpen);
        return panel;
    }

    /// <summary>
    /// Holds the pointer on the button's centre, converted from canvas to screen units, for one
    /// frame and lifts it for the next. Without the second step the release would go unseen before
    /// the next press.
    /// </summary>
    private void Press(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = _world.Game.Engine.Input.ScreenSize;
        _hands.Keys.Pointer = canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Pointer = null;
        _world.Game.Step(GameHarness.FrameTime);
    }
}
