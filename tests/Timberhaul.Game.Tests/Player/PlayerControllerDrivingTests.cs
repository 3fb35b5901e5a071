/*
 * Drives the truck through a running game scene and checks where it goes, which state it is in and
 * what it shows or sounds like. A test writes the stick, the pointer or a held key through
 * PlayerControllerWorld, advances frames or seconds, then reads the PlayerController back. Input
 * only takes effect when frames run, so every change of stick or key has to be followed by a step
 * before its result is asserted. xUnit builds the class anew for each test case, so the scene is
 * started in the field initializer and torn down in Dispose.
 */
using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.Player;

public sealed class PlayerControllerDrivingTests : IDisposable
{
    private readonly PlayerControllerWorld _world = new();

    private PlayerController Player => _world.Player;

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_stick_drives_up_the_screen_at_its_share_of_the_truck_speed(float push)
    {
        // Positions are compared with this start because the truck need not stand at the origin.
        // Sixty frames add up to one second, so the distance in Z reads directly as speed: a push
        // of 0.5 covers half of TruckSpeed.
        var start = Player.Transform.Position;
        _world.Stick = new Vector2(0f, push);
        _world.Frames(60);
        var moved = Player.Transform.Position - start;

        Assert.Equal(push * _world.TruckSpeed, moved.Z, 2);
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(PlayerController.State.Move, Player.state);
        Assert.False(Player.Body!.IsKinematic);
        // The stick's Y becomes world Z and keeps its strength, while the facing below is the full
        // unit direction even for a half push.
        Assert.Equal(new Vector3(0f, 0f, push), Player.currentJoystickMove);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Player.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Letting_go_stands_the_truck_still_and_kinematic()
    {
        _world.Stick = new Vector2(1f, 0f);
        _world.Frames(10);
        _world.Stick = Vector2.Zero;
        _world.Frames(1);
        // Taken one frame after release, so the ten frames that follow would expose any coasting.
        var rest = Player.Transform.Position;
        _world.Frames(10);

        Assert.Equal(PlayerController.State.Idle, Player.state);
        Assert.True(Player.Body!.IsKinematic);
        Assert.Equal(rest, Player.Transform.Position);
        Assert.Equal(Vector3.Zero, Player.currentVelocity);
    }

    [Fact]
    public void Pressing_and_dragging_on_the_ground_steers_with_the_on_screen_joystick()
    {
        var joystick = _world.Game.Find<OnScreenJoystick>();
        var start = Player.Transform.Position;
        // The press needs a frame of its own before the drag, since the joystick measures the drag
        // from where the finger first came down.
        _world.Keys.Pointer = new Vector2(400f, 500f);
        _world.Frames(1);
        // Dragging two radii out checks the clamp: the knob stops at one radius and Horizontal
        // reads 1, not 2.
        _world.Keys.Pointer = new Vector2(400f + (joystick.ScaledRadius * 2f), 500f);
        _world.Frames(30);

        Assert.True(joystick.IsActive);
        Assert.Equal(joystick.ScaledRadius, joystick.KnobOffset.X, 3);
        Assert.Equal(1f, joystick.Horizontal, 3);
        // Thirty frames at full push would cover about 0.5 of TruckSpeed, so 0.3 proves real
        // driving while leaving room for a slower start.
        Assert.True(Player.Transform.Position.X - start.X > 0.3f * _world.TruckSpeed);

        _world.Keys.Pointer = null;
        _world.Frames(2);
        Assert.False(joystick.IsActive);
        // The joystick writes to the same virtual axes that Stick reads, so lifting the finger
        // must also clear them or the truck would drive on.
        Assert.Equal(Vector2.Zero, _world.Stick);
        Assert.Equal(PlayerController.State.Idle, Player.state);
    }

    [Fact]
    public void A_building_panel_opened_while_driving_stops_the_truck_on_the_next_frame()
    {
        _world.Stick = new Vector2(0f, 1f);
        _world.Frames(10);
        // The stick stays pushed from here to the end. The truck therefore stops because of the
        // panel alone, and drives off again after the close without a new push.
        Player.OnBuildingPanelOpen();
        _world.Frames(1);
        var stopped = Player.Transform.Position;
        _world.Frames(10);

        Assert.Equal(PlayerController.State.Idle, Player.state);
        Assert.True(Player.Body!.IsKinematic);
        Assert.Equal(stopped, Player.Transform.Position);

        Player.OnBuildingPanelClose();
        _world.Frames(2);
        Assert.Equal(PlayerController.State.Move, Player.state);
    }

    [Fact]
    public void Crossing_the_boarding_line_leaves_and_boards_the_ship_once_each_way()
    {
        // The line lies one unit ahead in Z, which puts the truck on the ship's side of it. The
        // five idle frames check that being on that side does not flip the flag.
        Player.aboardShipPosZ = Player.Transform.Position.Z + 1f;
        Player.isPlayerOnShip = true;
        _world.Frames(5);
        Assert.True(Player.isPlayerOnShip);

        _world.Stick = new Vector2(0f, 1f);
        Assert.True(_world.Game.StepUntil(() => !Player.isPlayerOnShip, 2f));

        // Standing exactly on the line changes nothing.
        _world.Stick = Vector2.Zero;
        var onLine = Player.Transform.Position;
        // Moves the line to the truck instead of the truck to the line, which gives exact
        // equality. Both comparisons must be strict for the flag to hold here.
        Player.aboardShipPosZ = onLine.Z;
        _world.Frames(5);
        Assert.False(Player.isPlayerOnShip);

        _world.Stick = new Vector2(0f, -1f);
        Assert.True(_world.Game.StepUntil(() => Player.isPlayerOnShip, 2f));
    }

    [Fact]
    public void Driving_into_a_building_moves_to_its_anchor_pose_in_the_given_time_and_the_stick_ends_it()
    {
        var anchor = new GameObject("Anchor").Transform;
        var from = Player.Transform.Position;
        anchor.Position = from + new Vector3(6f, 0f, 0f);
        anchor.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        Player.OnEnterBuilding(anchor, 1f);
        // Half of the one second given should cover about half of the 6 units, so 3 with a
        // tolerance of 0.2.
        _world.Step(0.5f);
        Assert.Equal(PlayerController.State.AtBuilding, Player.state);
        Assert.InRange(Player.Transform.Position.X - from.X, 2.8f, 3.2f);

        // Brings the total to 1.1 seconds, just past the end, where the position must equal the
        // anchor exactly rather than nearly.
        _world.Step(0.6f);
        Assert.False(Player.isEntering);
        Assert.Equal(anchor.Position, Player.Transform.Position);
        Assert.True(Quaternion.Dot(anchor.Rotation, Player.Transform.Rotation) > 0.9999f);

        _world.Stick = new Vector2(0f, 1f);
        _world.Frames(1);
        Assert.Equal(PlayerController.State.Move, Player.state);
    }

    [Fact]
    public void Developer_key_B_raises_the_machine_stage_but_never_past_the_last_machine()
    {
        DebugManager.Instance.devKeys = true;
        int last = Player.machineDataList.Count - 1;
        int levelBefore = PlayerPrefsManager.MachineLevel_1;
        // Runs past the end of the list on purpose. With four machines last is 3, so six presses
        // leave the stage at 3 but still add 60 to the first machine's level, because the level
        // gain is not capped with the stage. With an empty list last is -1, two presses are made
        // and the stage is expected to be 0.
        for (int i = 0; i < last + 3; i++)
        {
            _world.Press(KeyCode.B);
        }

        Assert.Equal(Math.Max(last, 0), PlayerPrefsManager.MachineUpgradeStage);
        Assert.Equal(levelBefore + (10 * (last + 3)), PlayerPrefsManager.MachineLevel_1);
        if (last >= 0)
        {
            Assert.Equal(last, Player.currMachineStage);
        }
    }

    [Theory]
    [InlineData(KeyCode.Z, 1)]
    [InlineData(KeyCode.X, 2)]
    [InlineData(KeyCode.C, 3)]
    [InlineData(KeyCode.V, 4)]
    public void Developer_keys_Z_X_C_V_raise_one_machine_level_each(KeyCode key, int machine)
    {
        DebugManager.Instance.devKeys = true;
        int[] before = Levels();
        // Held over three frames but expected to count once, so the level must rise on the
        // key-down edge and not on every frame the key is down.
        _world.Keys.Hold(key);
        _world.Frames(3);
        _world.Keys.Release(key);
        int[] after = Levels();

        for (int i = 0; i < 4; i++)
        {
            // The machine number counts from 1 and the index from 0: for X, machine 2, only index
            // 1 may grow, and the other three must keep their old level.
            Assert.Equal(before[i] + (i + 1 == machine ? 1 : 0), after[i]);
        }
    }

    [Fact]
    public void Nothing_but_the_developer_keys_runs_before_play_starts()
    {
        // The world's constructor has already started play, so the flag is taken back here before
        // the stick is pushed for two seconds.
        _world.Game.Level.isGameStart = false;
        var start = Player.Transform.Position;
        int pulses = Player.PulseCount;
        _world.Stick = new Vector2(1f, 1f);
        _world.Step(2f);

        Assert.Equal(start, Player.Transform.Position);
        Assert.Equal(pulses, Player.PulseCount);
    }

    [Fact]
    public void The_guide_arrow_shows_only_with_a_target_and_points_at_it_on_the_ground()
    {
        var target = new GameObject("GuideTarget").Transform;
        // Three units above the truck, so a direction that kept the height would be about (-0.86,
        // 0.51, 0) and fail the check against the flat -X axis.
        target.Position = Player.Transform.Position + new Vector3(-5f, 3f, 0f);
        _world.Frames(1);
        Assert.False(Player.guideArrow!.GameObject.ActiveSelf);

        Player.guideTarget = target;
        _world.Frames(1);
        Assert.True(Player.guideArrow.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(-Vector3.UnitX, Player.guideArrow.Forward) < 1e-4f);

        Player.guideTarget = null;
        _world.Frames(1);
        Assert.False(Player.guideArrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_motor_idles_standing_and_switches_to_the_driving_sound_at_speed()
    {
        // Gives the idle sound time to settle at its level, engineVolume.X. The driving level is
        // engineVolume.Y, and the change between the two must be complete within 0.7 seconds of
        // driving.
        _world.Step(2.5f);
        Assert.Equal(Player.engineVolume.X, Player.idleAudio!.Volume, 3);
        Assert.Equal(0f, Player.moveAudio!.Volume, 3);

        _world.Stick = new Vector2(0f, 1f);
        _world.Step(0.7f);
        Assert.Equal(0f, Player.idleAudio.Volume, 3);
        Assert.Equal(Player.engineVolume.Y, Player.moveAudio.Volume, 3);
    }

    /// <summary>
    /// Builds a new array on every call, so a snapshot taken before a key press is not altered by
    /// it.
    /// </summary>
    private static int[] Levels() => new[]
    {
        PlayerPrefsManager.MachineLevel_1, PlayerPrefsManager.MachineLevel_2, PlayerPrefsManager.MachineLevel_3, PlayerPrefsManager.MachineLevel_4,
    };
}
