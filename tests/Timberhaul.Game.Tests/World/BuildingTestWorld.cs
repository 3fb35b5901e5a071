using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Worker;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Storage;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// The game scene with its base ship, started with a chosen highest reached level and, when asked,
/// building unlock levels changed as a designer would. The truck is moved onto and off the pads directly.
/// </summary>
internal sealed class BuildingTestWorld : IDisposable
{
    /// <summary>The deck lane behind the pads (ship-local z), where a truck crosses no pad.</summary>
    public const float LaneZ = -2.5f;

    /// <param name="couponPackSeen">
    /// The player has seen and bought the ad coupon pack before, so it does not fly in at each start once the
    /// skin building is open; off for the tests of that offer.
    /// </param>
    /// <param name="configure">Anything else of the scene set before it starts (the ad stand-in's settings, say).</param>
    public BuildingTestWorld(int maxReachedLevel = 0, Action<BaseShip>? tune = null, InMemoryKeyValueStore? store = null, bool couponPackSeen = true, Action<Runtime.Scenes.Scene>? configure = null)
    {
        MaxReachedLevel = maxReachedLevel;
        Tune = tune;
        Game = new GameHarness(store).AfterBuild(scene =>
        {
            PlayerPrefsManager.MaxReachedLevel = MaxReachedLevel;
            if (couponPackSeen && PlayerPrefsManager.AdCouponsBuyCount == 0)
            {
                PlayerPrefsManager.IsAdCouponsPop = 1;
                PlayerPrefsManager.AdCouponsBuyCount = 1;
            }

            tune?.Invoke(GameHarness.FindIn<BaseShip>(scene)!);
            configure?.Invoke(scene);
        });
        Game.Start();
    }

    public GameHarness Game { get; }

    public int MaxReachedLevel { get; set; }

    public Action<BaseShip>? Tune { get; }

    public BaseShip Ship => Game.Level.baseShip!;

    public PlayerController Player => Game.Level.player!;

    public BuildingController Building(BuildingType type) => Ship.GetBuilding(type)!;

    /// <summary>Puts the truck on a building's pad and runs the frame in which it enters.</summary>
    public void DriveOnto(BuildingType type)
    {
        var pad = Building(type).trigger!.Position;
        Player.Transform.Position = new Vector3(pad.X, Player.Transform.Position.Y, pad.Z);
        Game.Step(GameHarness.FrameTime);
    }

    /// <summary>
    /// Drives by the stick from wherever the truck stands on the deck: along the lane behind the pads, then
    /// straight at the pad until the pad notices the truck; then the stick is let go.
    /// </summary>
    public void DriveOntoByStick(StickDriver hands, BuildingType type)
    {
        var building = Building(type);
        var trigger = building.trigger!.GameObject.GetComponent<BuildingTrigger>()!;
        hands.DriveVia(ShipPoint(BaseShipModel.SlotX(type), LaneZ), building.trigger.Position);
        Assert.True(Game.StepUntil(() => trigger.IsPlayerInside, 20f), $"the truck never reached the {type} pad");
        hands.Stop();
    }

    /// <summary>Starts play with <paramref name="hands"/> as the input, drives onto the worker building and gives the worker panel it opened.</summary>
    public WorkerPanel OpenWorkerPanelByStick(StickDriver hands)
    {
        Game.Engine.InputSource = hands;
        Assert.True(Game.StepUntil(() => Game.Level.isGameStart, 8f));
        DriveOntoByStick(hands, BuildingType.Worker);
        Game.Step(1.2f);
        return UIManager.Instance.GetPanelInstance(PanelType.Worker)!.GetComponent<WorkerPanel>()!;
    }

    /// <summary>Presses a button by the pointer at its centre on screen: down for one frame, then up for one.</summary>
    public void ClickByPointer(StickDriver hands, Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = Game.Engine.Input.ScreenSize;
        hands.Keys.Pointer = canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
        Game.Step(GameHarness.FrameTime);
        hands.Keys.Pointer = null;
        Game.Step(GameHarness.FrameTime);
    }

    /// <summary>Drives by the stick straight back from a building's pad, well clear of it (as far as the deck's edge lets the truck's nose go).</summary>
    public void DriveBackByStick(StickDriver hands, BuildingType type)
    {
        var trigger = Building(type).trigger!.GameObject.GetComponent<BuildingTrigger>()!;
        hands.DriveVia(ShipPoint(BaseShipModel.SlotX(type), LaneZ - 2f));
        Assert.True(Game.StepUntil(() => hands.Idle, 20f), $"the truck never drove back from the {type} pad");
        Assert.False(trigger.IsPlayerInside);
    }

    /// <summary>A point on the deck in ship-local x and z.</summary>
    public Vector3 ShipPoint(float x, float z) => Ship.Transform.TransformPoint(new Vector3(x, BaseShipModel.DeckHeight, z));

    /// <summary>Moves the truck <paramref name="distance"/> straight back from a building's pad and runs two frames.</summary>
    public void DriveAway(BuildingType type, float distance)
    {
        var pad = Building(type).trigger!.Position;
        Player.Transform.Position = new Vector3(pad.X, Player.Transform.Position.Y, pad.Z - distance);
        Game.Step(2 * GameHarness.FrameTime);
    }

    public void Dispose() => Game.Dispose();
}
