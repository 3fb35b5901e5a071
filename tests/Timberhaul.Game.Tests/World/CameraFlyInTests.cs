/*
 * Checks the camera's opening flight: how long it lasts, that it only descends, that it hands over
 * smoothly to the follow view, and that one long frame cannot make it leap. Begin builds the game
 * without trees, with the flight on or skipped, and returns the level's camera rig; the tests then
 * step frames and read the rig's state and timer beside the main camera's position.
 */
using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.World;

/// <summary>The level opens with the camera's fly-in down into the follow view, which takes over when it ends.</summary>
public sealed class CameraFlyInTests : IDisposable
{
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    [Fact]
    public void The_first_two_seconds_fly_in_from_high_above_and_the_follow_view_begins_when_they_end()
    {
        var rig = Begin(skip: false);
        var camera = Camera.Main!.Transform;
        var heights = new List<float>();
        while (rig.state == CameraState.Start)
        {
            heights.Add(camera.Position.Y);
            _game!.Step(GameHarness.FrameTime);
            // The count stops the loop if the state never changes, so the test fails instead of
            // hanging.
            Assert.True(heights.Count < 200, "the fly-in never ended");
        }

        // The timer is checked once per frame and may run past the end a little, so up to two
        // frames over are accepted.
        Assert.InRange(rig.StartTimer, rig.startCameraTime, rig.startCameraTime + (2 * GameHarness.FrameTime));
        Assert.True(heights[0] > heights[^1] + 20f, $"the fly-in starts at {heights[0]} and ends at {heights[^1]}");
        for (int i = 1; i < heights.Count; i++)
        {
            Assert.True(heights[i] <= heights[i - 1] + 0.01f, "the camera rises during the fly-in");
        }

        // The state has just turned to follow, so one more frame shows whether the follow view
        // starts where the flight ended.
        var followed = camera.Position;
        _game!.Step(GameHarness.FrameTime);
        Assert.True(Vector3.Distance(followed, camera.Position) < 1f, "the follow view jumps after the fly-in");
    }

    [Fact]
    public void A_long_frame_in_the_fly_in_moves_it_on_by_no_more_than_a_short_one()
    {
        var rig = Begin(skip: false);
        _game!.Step(0.2f);
        float before = rig.StartTimer;
        var camera = Camera.Main!.Transform.Position;
        // Tick runs a single frame of 0.4 s, a hitch. The timer may move on by at most 1/30 s,
        // about 0.033, however long the frame was.
        _game.Engine.Tick(0.4f);
        Assert.InRange(rig.StartTimer - before, 0.001f, (1f / 30f) + 1e-4f);
        Assert.Equal(CameraState.Start, rig.state);
        Assert.True(Vector3.Distance(camera, Camera.Main!.Transform.Position) < 2f, "the hitch made the fly-in jump");
    }

    [Fact]
    public void The_skip_start_switch_starts_in_the_follow_view()
    {
        var rig = Begin(skip: true);
        Assert.Equal(CameraState.Follow, rig.state);
    }

    private CameraController Begin(bool skip)
    {
        // The switches are set after the scene is built but before it starts, in time for the
        // level's opening to follow them.
        _game = new GameHarness().AfterBuild(scene =>
        {
            var debug = GameHarness.FindIn<DebugManager>(scene)!;
            debug.notLoadTrees = true;
            debug.skipStartAnim = skip;
        });
        _game.Start();
        return _game.Level.camera!;
    }
}
