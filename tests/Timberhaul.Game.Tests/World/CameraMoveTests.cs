using System.Numerics;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// The level camera rig in the real scene: the ship/land blend follows the truck over the boarding line, a
/// building panel takes the camera to its anchor and the close brings it back, and moves that cut each other
/// short never jump.
/// </summary>
public sealed class CameraMoveTests : IDisposable
{
    // A move of 1 s over anchors some 15 m apart covers well under a metre a frame; more is a cut.
    private const float JumpMetres = 1f;
    private const float JumpDegrees = 6f;

    private readonly StickDriver _hands = new();
    private BuildingTestWorld? _world;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;

    public void Dispose() => _world?.Dispose();

    private CameraController Rig => _world!.Game.Level.camera!;

    private static Transform View => Camera.Main!.Transform;

    [Fact]
    public void The_blend_follows_the_truck_down_the_gangway_onto_the_island_and_back_aboard()
    {
        var world = Begin(0);
        var follow = world.Game.Find<FollowCamera>();
        Assert.Equal(1f, Rig.CurrentLerp);
        Assert.Equal(1f, follow.ShipBlend);

        // Straight down the gangway (ship-local x 0) onto the beach and on a little.
        var start = world.Player.Transform.Position;
        _hands.DriveVia(new Vector3(start.X, start.Y, start.Z + 4f), new Vector3(start.X, start.Y, 8f));
        float previous = Rig.CurrentLerp;
        Assert.True(world.Game.StepUntil(
            () =>
            {
                Assert.True(Rig.CurrentLerp <= previous, "the blend went back towards the ship view on the way off");
                previous = Rig.CurrentLerp;
                return !world.Player.isPlayerOnShip;
            },
            20f), "the truck never left the ship");
        Assert.Equal(0f, Rig.targetLerp);
        Assert.True(Rig.CurrentLerp > 0.5f, "the land view was taken at once instead of blended");
        Assert.True(world.Game.StepUntil(() => follow.ShipBlend == 0f, 3f), $"the blend stopped at {Rig.CurrentLerp}");

        _hands.DriveVia(start);
        Assert.True(world.Game.StepUntil(() => world.Player.isPlayerOnShip, 20f), "the truck never boarded again");
        Assert.Equal(1f, Rig.targetLerp);
        Assert.True(world.Game.StepUntil(() => follow.ShipBlend == 1f, 3f), $"the blend stopped at {Rig.CurrentLerp}");
    }

    [Theory]
    [InlineData(1f, 60f, 0f)]
    [InlineData(0.1f, 60f, 0.9f)]
    [InlineData(0.1f, 30f, 0.81f)]
    [InlineData(0f, 60f, 1f)]
    public void The_blend_closes_its_share_of_the_gap_a_frame_at_any_frame_rate(float speed, float fps, float after)
    {
        Begin(0);
        Rig.camLerpSpeed = speed;
        Rig.SetTargetLerp(0f);
        _world!.Game.Engine.Tick(1f / fps);
        Assert.Equal(after, Rig.CurrentLerp, 4);
    }

    [Theory]
    [InlineData(BuildingType.Upgrade)]
    [InlineData(BuildingType.Skin)]
    [InlineData(BuildingType.Worker)]
    public void A_panel_takes_the_camera_to_its_anchor_holds_the_truck_and_the_close_brings_the_view_back(BuildingType type)
    {
        var world = Begin(4);
        var building = world.Building(type);
        world.DriveOntoByStick(_hands, type);
        var anchor = building.cameraPosList[0];
        Assert.Same(anchor, Rig.Anchor);
        StepWatching(building.playerMoveTime + 0.5f);
        Assert.True(Vector3.Distance(anchor.Position, View.Position) < 1e-3f, $"the camera stands at {View.Position}, its anchor at {anchor.Position}");
        var toBuilding = Vector3.Normalize(building.lookAtPos!.Position - View.Position);
        Assert.True(Vector3.Dot(toBuilding, View.Forward) > 0.9999f, "the camera does not look at the building");

        // The stick pushed hard behind the open panel: the parked truck stays where it is.
        var parked = world.Player.Transform.Position;
        _hands.DriveVia(world.ShipPoint(BaseShipModel.SlotX(type), BuildingTestWorld.LaneZ - 4f));
        StepWatching(1f);
        Assert.True(Vector3.Distance(parked, world.Player.Transform.Position) < 1e-3f, "the truck drove on behind the open panel");
        _hands.Stop();

        _hands.Keys.Hold(KeyCode.Escape);
        StepWatching(GameHarness.FrameTime);
        _hands.Keys.Release(KeyCode.Escape);
        Assert.False(Rig.HoldsInput, "the close left the stick held");
        Assert.Null(Rig.Anchor);
        StepWatching(Rig.zoomOutTime + 0.2f);
        Assert.Equal(CameraState.Follow, Rig.state);

        // The view follows again, and the truck drives away under it.
        world.DriveBackByStick(_hands, type);
        Assert.True(Vector3.Distance(parked, world.Player.Transform.Position) > 1f);
    }

    [Fact]
    public void Moves_that_cut_each_other_short_start_from_the_pose_on_the_screen_and_end_sanely()
    {
        var world = Begin(0);
        var view = world.Player.Transform.Position;
        var a = Anchor("A", view + new Vector3(-8f, 10f, -10f), view);
        var b = Anchor("B", view + new Vector3(8f, 6f, -6f), view);
        Settle();

        // Asked to go back while following, or to switch with no anchor reached: nothing happens.
        Rig.BeginZoomOut();
        Rig.BeginZoomSwitch(a);
        Rig.BeginZoomIn(null, null);
        Assert.Equal(CameraState.Follow, Rig.state);

        // A zoom-in, half way, turned to another anchor; then a switch back half way; both end on their anchors.
        Rig.BeginZoomIn(a, null);
        StepWatching(Rig.zoomInTime / 2f);
        Rig.BeginZoomIn(b, null);
        StepWatching(Rig.zoomInTime + 0.1f);
        AssertAt(b);
        Rig.BeginZoomSwitch(a);
        StepWatching(Rig.zoomSwitchTime / 2f);
        Rig.BeginZoomSwitch(b);
        StepWatching(Rig.zoomSwitchTime + 0.1f);
        AssertAt(b);

        // A zoom-out cut short by a new zoom-in goes to the anchor; a zoom-in cut short by the zoom-out goes home.
        Rig.BeginZoomOut();
        StepWatching(Rig.zoomOutTime / 2f);
        Assert.False(Rig.HoldsInput);
        Rig.BeginZoomIn(a, null, 0.8f);
        Assert.True(Rig.HoldsInput);
        StepWatching(0.9f);
        AssertAt(a);
        Rig.BeginZoomOut();
        Rig.BeginZoomOut();
        StepWatching(Rig.zoomOutTime + 0.1f);
        Assert.Equal(CameraState.Follow, Rig.state);

        // An anchor that goes away mid-move (a game box broken) leaves its last pose; the way back still works.
        Rig.BeginZoomIn(b, null);
        StepWatching(0.3f);
        var last = b.Position;
        GameObject.Destroy(b.GameObject);
        StepWatching(Rig.zoomInTime);
        Assert.True(Vector3.Distance(last, View.Position) < 1e-3f);
        Rig.BeginZoomOut();
        StepWatching(Rig.zoomOutTime + 0.1f);
        Assert.Equal(CameraState.Follow, Rig.state);
    }

    private BuildingTestWorld Begin(int maxReached)
    {
        var world = _world = new BuildingTestWorld(maxReached);
        world.Game.Engine.InputSource = _hands;
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart && Rig.state == CameraState.Follow, world.Game.Level.gameStartDelay + 5f), "play never started");
        return world;
    }

    private Transform Anchor(string name, Vector3 at, Vector3 lookAt)
    {
        var anchor = new GameObject(name).Transform;
        anchor.Position = at;
        anchor.Rotation = Timberhaul.Runtime.MathUtil.LookRotation(lookAt - at, Vector3.UnitY);
        return anchor;
    }

    private void Settle()
    {
        _world!.Game.Step(0.5f);
        _lastPosition = View.Position;
        _lastRotation = View.Rotation;
    }

    // Steps frame by frame and fails on any cut of the view.
    private void StepWatching(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / GameHarness.FrameTime));
        for (int i = 0; i < frames; i++)
        {
            _lastPosition = View.Position;
            _lastRotation = View.Rotation;
            _world!.Game.Engine.Tick(GameHarness.FrameTime);
            float moved = Vector3.Distance(_lastPosition, View.Position);
            float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(_lastRotation, View.Rotation)), 0f, 1f)) * 180f / MathF.PI;
            Assert.True(moved < JumpMetres && turned < JumpDegrees, $"the view cut {moved:0.00} m, {turned:0.0}° in a frame ({Rig.state})");
        }
    }

    private static void AssertAt(Transform anchor)
    {
        Assert.True(Vector3.Distance(anchor.Position, View.Position) < 1e-3f, $"the camera stands at {View.Position}, its anchor at {anchor.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(anchor.Rotation, View.Rotation)) > 0.99999f, "the camera does not face the anchor's way");
    }
}
