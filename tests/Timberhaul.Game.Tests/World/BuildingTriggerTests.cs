/*
 * Puts one sell building on open water in a started game and drops bodies onto its pad, to check
 * what the pad's trigger passes on. The constructor builds the building and the pad; each test
 * then adds a body through Body and steps frames so that physics reports the contacts. The results
 * are read in two places: the trigger's own inside flag, and the number of sale lines the building
 * logs, one for each entry it is told of.
 */
using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Tests.World;

/// <summary>The pad's trigger tells its building about the truck only, once per visit however many colliders it has.</summary>
public sealed class BuildingTriggerTests : IDisposable
{
    private readonly GameHarness _game = new GameHarness().Start();
    private readonly BuildingController _building;
    private readonly BuildingTrigger _trigger;

    public BuildingTriggerTests()
    {
        // An open sell shop alone on open water, its pad on the default layer so only the relay filters.
        // Each entry logs the wood it would sell; without a truck in the level nothing is sold or closed.
        _game.Level.player = null;
        var go = new GameObject("TestBuilding");
        go.Transform.Position = new Vector3(200f, 0f, 200f);
        _building = go.AddComponent<BuildingController>();
        _building.buildingData.type = BuildingType.Sell;
        var pad = new GameObject("Trigger");
        pad.Transform.SetParent(go.Transform, false);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2f, 3f);
        _trigger = pad.AddComponent<BuildingTrigger>();
        _building.trigger = pad.Transform;
        _game.Step(GameHarness.FrameTime);
        _building.Init();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0, false)]
    [InlineData(GameLayers.Tree, false)]
    [InlineData(GameLayers.Player, true)]
    public void Only_a_body_on_the_players_layer_opens_the_building(int layer, bool opens)
    {
        // Capturing starts before the body exists, so that the entry line of the very next frame
        // is counted.
        using var cap = Log.Capture();
        Body(layer, Vector3.Zero);
        _game.Step(GameHarness.FrameTime);

        Assert.Equal(opens, _trigger.IsPlayerInside);
        Assert.Equal(opens, _building.IsPanelOpened);
        Assert.Equal(opens ? 1 : 0, Entries(cap));
    }

    [Fact]
    public void A_truck_with_two_colliders_and_a_saw_switched_off_and_on_enters_once_until_it_leaves()
    {
        using var cap = Log.Capture();
        var truck = Body(GameLayers.Player, Vector3.Zero);
        // The sphere sits on the same object as the box and also reaches into the pad, so one
        // truck makes two contacts.
        var second = truck.AddComponent<SphereCollider>();
        second.Radius = 0.5f;
        _game.Step(GameHarness.FrameTime);
        Assert.Equal(1, Entries(cap));

        // Switching a collider off and on forgets its contact without an exit: it enters anew.
        second.Enabled = false;
        second.Enabled = true;
        // Three frames leave time for the renewed contact to arrive; it must not count as a second
        // visit.
        _game.Step(3 * GameHarness.FrameTime);
        Assert.Equal(1, Entries(cap));
        Assert.True(_trigger.IsPlayerInside);

        // The pad reaches 1.5 units from its centre and the body 0.5 from its own, so anything
        // beyond 2 units is clear; 6 leaves a wide margin.
        truck.Transform.Position += new Vector3(0f, 0f, 6f);
        _game.Step(2 * GameHarness.FrameTime);
        Assert.False(_trigger.IsPlayerInside);
        truck.Transform.Position -= new Vector3(0f, 0f, 6f);
        _game.Step(2 * GameHarness.FrameTime);
        // The capture runs through the whole test, so the first visit's line is still in it: one
        // before, one after the return.
        Assert.Equal(2, Entries(cap));
    }

    [Fact]
    public void A_collider_switched_off_inside_the_pad_counts_as_leaving()
    {
        var truck = Body(GameLayers.Player, Vector3.Zero);
        _game.Step(GameHarness.FrameTime);
        Assert.True(_trigger.IsPlayerInside);

        // The body does not move here, so the flag can fall only because its collider is gone.
        truck.SetActive(false);
        _game.Step(GameHarness.FrameTime);
        Assert.False(_trigger.IsPlayerInside);
    }

    private static int Entries(LogCapture cap) => cap.Lines.Count(l => l.Message.StartsWith("[BuildingController] Sell wood", StringComparison.Ordinal));

    /// <summary>
    /// The layer is set before the collider is added, and a zero offset puts the body in the middle
    /// of the pad.
    /// </summary>
    private GameObject Body(int layer, Vector3 offset)
    {
        var go = new GameObject("Body") { Layer = layer };
        go.Transform.Position = _trigger.Transform.Position + offset;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        return go;
    }
}
