/*
 * Checks the shape and motion of the saw machine models by stepping a throwaway engine in frames
 * of 1/60 second. Tests build a machine through SawTestWorld, note a position or rotation, call
 * Step and compare the result with speed times time. The belt path is checked without a machine,
 * by sampling the static BeltPose along its whole loop. Stored levels are read when UpdateSawLevel
 * runs, so the store has to be filled before that call.
 */
using System.Numerics;
using Timberhaul.Game.Player.Saw;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// Shares the collection because each test here also replaces the static PlayerPrefsManager.Store.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class SawModelTests
{
    private readonly SawTestWorld _world = new();

    public static TheoryData<int> Stages => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_machine_template_builds_grows_with_its_levels_and_runs_cleanly(int stage)
    {
        // Opened before the machines are built, so errors logged while building count as well as
        // those from the 30 frames.
        using var cap = Log.Capture();
        var low = _world.Make<SawMachine>(SawMachineTemplates.ForStage(stage));
        var high = _world.Make<SawMachine>(SawMachineTemplates.ForStage(stage));
        SawTestWorld.SetStoredLevels(0, 0, 0, 0, 0);
        low.UpdateSawLevel();
        // Changed only after the low machine is built: both read the same static store, so the
        // order is what makes them differ.
        SawTestWorld.SetStoredLevels(0, 3, 3, 3, 3);
        high.UpdateSawLevel();

        var before = Poses(high);
        _world.Step(30);

        Assert.NotEmpty(low.sawPartList);
        Assert.True(high.sawPartList.Count > low.sawPartList.Count);
        Assert.True(high.CurrentGrowth().Scale > low.initSawLevelData.sawScale);
        // The two spins are added up, so a model passes whether its upgrades speed up the saws,
        // their group or both.
        Assert.True(high.CurrentGrowth().Spin + high.CurrentGrowth().GroupSpin > low.initSawLevelData.sawRotSpeed + low.initSawLevelData.baseRotSpeed);
        Assert.All(high.sawPartList, saw => Assert.Same(low.sawPartList[0].sawRenderer!.Mesh, saw.sawRenderer!.Mesh));
        Assert.NotEqual(before, Poses(high));
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void A_stage_past_the_last_keeps_the_last_machine()
    {
        // Stage 6 is the last, so 7 is the first one past it. Out-of-range stages are held to the
        // nearest end, and Same requires the very same prefab object each time.
        Assert.Same(SawMachineTemplates.V7, SawMachineTemplates.ForStage(7));
        Assert.Same(SawMachineTemplates.V7, SawMachineTemplates.ForStage(40));
        Assert.Same(SawMachineTemplates.V1, SawMachineTemplates.ForStage(-1));
    }

    [Fact]
    public void Blade_rack_sweeps_between_its_ends_until_the_blades_fill_it()
    {
        var sweeping = _world.MakeAt<SawMachineV1>(SawMachineTemplates.V1, cols: 1, rows: 1);
        // The travel shrinks with the columns: one blade leaves (1 - 1/11) x 1.1 = 1.0, eleven
        // leave 0, so this rack has to stay exactly at 0.
        var full = _world.MakeAt<SawMachineV1>(SawMachineTemplates.V1, cols: 11, rows: 1);
        float max = sweeping.maxSawMoveDist;
        float low = float.MaxValue;
        float high = float.MinValue;
        bool turned = false;

        for (int i = 0; i < 200; i++)
        {
            _world.Step(1);
            float x = sweeping.sawGroup!.LocalPosition.X;
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
            turned |= !sweeping.sawMoveDir;
            Assert.Equal(0f, full.sawGroup!.LocalPosition.X);
        }

        Assert.Equal((1f - (1f / 11f)) * 1.1f, max, 5);
        Assert.True(turned);
        // The rack moves in whole frames and may pass an end before it turns, so two frame times,
        // about 0.033, are allowed beyond either end.
        Assert.InRange(high, max, max + (2f * SawTestWorld.Dt));
        Assert.InRange(low, -2f * SawTestWorld.Dt, 0.05f);
    }

    [Fact]
    public void Belt_loop_is_continuous_and_turns_its_teeth_outward()
    {
        const float gap = 0.7f;
        const float radius = 0.1f;
        const float tilt = 25f;
        // Two straights of length gap and two half circles of the pulley radius: 2 x (0.7 + 0.314)
        // is about 2.03.
        float loop = 2f * (gap + (MathF.PI * radius));
        const float step = 0.002f;
        SawMachineV4.BeltPose(0f, gap, radius, tilt, out var start, out _);
        SawMachineV4.BeltPose(loop, gap, radius, tilt, out var wrapped, out _);
        Assert.True(Vector3.Distance(start, wrapped) < 1e-4f);

        for (float d = 0f; d < loop; d += step)
        {
            SawMachineV4.BeltPose(d, gap, radius, tilt, out var p, out float angle);
            SawMachineV4.BeltPose(d + step, gap, radius, tilt, out var next, out _);
            // Equal steps along the belt must give equal steps in space; a jump where a straight
            // meets a pulley would break the range.
            Assert.InRange(Vector3.Distance(p, next), step * 0.9f, step * 1.05f);

            // The angle is in degrees around X and turns the tooth's up axis. On a pulley the belt
            // bends by 0.002 / 0.1 = 0.02 radians per step, so the chord is about 0.01 off the
            // true tangent, within the 0.03 allowed.
            var outward = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad));
            var tangent = Vector3.Normalize(next - p);
            Assert.True(MathF.Abs(Vector3.Dot(outward, tangent)) < 0.03f, $"tooth not square to the belt at {d}");
            Assert.True(MathF.Abs(p.X) < 1e-6f);
        }

        // The tilt lowers the front pulley.
        SawMachineV4.BeltPose(gap, gap, radius, tilt, out var front, out _);
        Assert.True(front.Y < 0f);
    }

    [Fact]
    public void Chainsaw_teeth_ride_the_moving_belt_and_every_chain_scrolls_on_its_own_material()
    {
        var machine = _world.MakeAt<SawMachineV4>(SawMachineTemplates.V4, cols: 2, rows: 4);
        machine.initSawLevelData.baseRotSpeed = 0.9f;
        // MakeAt builds with a group spin of 0, so the new belt speed needs this rebuild to take
        // effect.
        machine.UpdateSawLevel();
        // Relies on the chain being the second child of each bar.
        var chains = machine.sawGroup!.Children.Select(bar => bar.GetChild(1).GameObject.GetComponent<MeshRenderer>()!.Material!).ToList();
        var tooth = machine.sawPartList[0].Transform;
        var before = tooth.Position;

        _world.Step(10);

        Assert.Equal(2, chains.Count);
        // With a shared material, one bar's scroll speed would also move the other's chain.
        Assert.NotSame(chains[0], chains[1]);
        Assert.All(chains, m => Assert.Equal(new Vector2(0f, 0.9f * machine.beltSpeedFactor), m.SpeedUV));
        Assert.Equal(2f * (machine.len + (MathF.PI * machine.beltRadius)), machine.L, 4);
        // 0.9 per second over 10 frames is 0.15 along the belt. The tooth's straight-line move can
        // be shorter on a pulley, hence the looser 0.05 below.
        Assert.Equal(0.9f * 10 * SawTestWorld.Dt, machine.beltProgress, 4);
        Assert.True(Vector3.Distance(before, tooth.Position) > 0.05f);
        // The tooth stays a child of its belt position and is carried along by it.
        Assert.Same(machine.beltPosList[0], tooth.Parent);
    }

    [Fact]
    public void Toothed_drum_fills_its_groups_in_pose_order_and_stops_when_poses_run_out()
    {
        var machine = _world.MakeAt<SawMachineV5>(SawMachineTemplates.V5, cols: 2, rows: 3);

        Assert.Equal(11, machine.SpikeGroups.Count);
        Assert.False(machine.spikeGroupPrefab!.ActiveSelf);
        // Columns fill groups and rows fill the teeth in each: 2 x 3 uses the first two groups
        // with three teeth apiece, and the rest of the eleven stay empty.
        Assert.Equal(3, machine.SpikeGroups[0].ChildCount);
        Assert.Equal(3, machine.SpikeGroups[1].ChildCount);
        Assert.Equal(0, machine.SpikeGroups[2].ChildCount);
        var firstPose = machine.spikePoseList[machine.spikeSeqIdList[0]];
        Assert.Equal(firstPose.LocalPosition, machine.SpikeGroups[0].GetChild(0).LocalPosition);

        // Three teeth are wanted, but the third entry, 99, has no pose. Filling ends there with
        // two; skipping on to the 2 would give three.
        machine.spikeSeqIdList = new List<int> { 0, 1, 99, 2 };
        machine.UpdateSawLevel();
        Assert.Equal(2, machine.SpikeGroups[0].ChildCount);

        machine.UpdateSawLevel();
        // A further rebuild must reuse the eleven groups and not add to them.
        Assert.Equal(11, machine.SpikeGroups.Count);
    }

    [Fact]
    public void A_saw_grows_forward_and_spins_at_its_speed()
    {
        var machine = _world.MakeAt<SawMachineV1>(SawMachineTemplates.V1, cols: 1, rows: 1, scale: 1.5f);
        var saw = machine.sawPartList[0];
        saw.Init(1.5f, Color.White, 90f);
        var start = saw.sawPivot!.LocalRotation;

        _world.Step(60);

        Assert.Equal(new Vector3(1.5f), saw.sawPivot.LocalScale);
        // Growing by 1.5 - 1 = 0.5 pushes the pivot forward by that share of scaleOffsetZ.
        Assert.Equal(0.5f * saw.scaleOffsetZ, saw.sawPivot.LocalPosition.Z, 5);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Clamp keeps a rounding error above 1
        // from giving NaN. Sixty frames are one second, so 90 degrees.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, saw.sawPivot.LocalRotation)), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(90f, turned, 1);
    }

    /// <summary>
    /// ToList reads the rotations at once; a lazy query would read them only when compared, after
    /// the machine had moved.
    /// </summary>
    private static List<Quaternion> Poses(SawMachine machine)
    {
        // World rotations of every saw: they change when the saws, their carriers or their group spin.
        return machine.sawPartList.Select(s => s.sawPivot!.Rotation).ToList();
    }
}
