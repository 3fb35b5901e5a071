/*
 * Runs CameraShaker on a real engine stepped by hand, and checks the camera's local pose during
 * and after shakes. MakeCamera builds the engine and a camera at a known rest pose; the tests then
 * call ShakeOnce, tick, and compare the transform with Rest and RestRotation. The tests that end a
 * shake expect the pose back without tolerance, so the shaker has to restore it and not merely
 * come close. The class joins the Engine collection because each test creates an engine.
 */
using System.Numerics;
using Timberhaul.Runtime.Effects;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Tests.Effects;

[Collection("Engine")]
public sealed class CameraShakerTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Rest = new(1f, 8f, -12f);
    private static readonly Quaternion RestRotation = Quaternion.Normalize(MathUtil.Euler(30f, 10f, 0f));

    [Fact]
    public void A_shake_moves_the_camera_within_its_influence_and_then_puts_the_rest_pose_back_exactly()
    {
        var (engine, shaker) = MakeCamera();
        // The shake lasts 0.1 + 0.75 = 0.85 s and the loop below runs for 600 / 600 = 1 s, so it
        // has ended before the final checks.
        shaker.ShakeOnce(2.5f, 4f, 0.1f, 0.75f, new Vector3(0.15f, 0.15f, 0.15f), new Vector3(1f, 1f, 1f));

        float maxDistance = 0f;
        float maxAngle = 0f;
        var previous = shaker.Transform.LocalPosition;
        float maxStep = 0f;
        // Fine steps: smooth noise then moves a little per step, white noise would jump about.
        for (int i = 0; i < 600; i++)
        {
            engine.Tick(1f / 600f);
            var pos = shaker.Transform.LocalPosition;
            maxDistance = MathF.Max(maxDistance, Vector3.Distance(pos, Rest));
            maxAngle = MathF.Max(maxAngle, AngleDegrees(shaker.Transform.LocalRotation, RestRotation));
            maxStep = MathF.Max(maxStep, Vector3.Distance(pos, previous));
            previous = pos;
        }

        // Each axis stays within magnitude × influence, so the offset stays inside that box.
        Assert.InRange(maxDistance, 0.01f, 2.5f * 0.15f * MathF.Sqrt(3f) + 1e-4f);
        // Three axes of at most 2.5 degrees each combine to about 4.33 degrees. The lower bound of
        // 0.01 fails a shake that never turns the camera.
        Assert.InRange(maxAngle, 0.01f, 2.5f * MathF.Sqrt(3f) + 0.01f);
        Assert.True(maxStep < 0.08f, $"the noise jumped {maxStep} in one step");
        Assert.Equal(0, shaker.ActiveShakeCount);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.Equal(RestRotation, shaker.Transform.LocalRotation);
    }

    [Fact]
    public void A_rig_that_moves_the_camera_every_frame_is_followed_without_drift()
    {
        var (engine, shaker) = MakeCamera();
        // The rig overwrites the position in every Update, so the shaker must take the newly set
        // position as its rest pose. Going back to the pose from before the shake would undo the
        // rig's movement.
        var rig = shaker.GameObject.AddComponent<MovingRig>();
        engine.Tick(Dt);
        shaker.ShakeOnce(3f, 10f, 0.05f, 0.3f, Vector3.One, Vector3.One);
        // Forty ticks of 1/60 s make about 0.67 s, past the shake's 0.35 s.
        for (int i = 0; i < 40; i++)
        {
            engine.Tick(Dt);
        }

        Assert.Equal(0, shaker.ActiveShakeCount);
        Assert.Equal(rig.LastSetPosition, shaker.Transform.LocalPosition);
        Assert.Equal(RestRotation, shaker.Transform.LocalRotation);
    }

    [Fact]
    public void Shakes_add_up_and_each_ends_on_its_own_time()
    {
        var (engine, shaker) = MakeCamera();
        shaker.ShakeOnce(1f, 5f, 0f, 0.1f, Vector3.One, Vector3.Zero);
        shaker.ShakeOnce(1f, 5f, 0f, 1f, Vector3.One, Vector3.Zero);
        engine.Tick(Dt);
        Assert.Equal(2, shaker.ActiveShakeCount);

        // With the tick above this makes 13 ticks, about 0.22 s: past the first shake's 0.1 s and
        // well inside the second one's 1 s.
        for (int i = 0; i < 12; i++)
        {
            engine.Tick(Dt);
        }

        Assert.Equal(1, shaker.ActiveShakeCount);
        Assert.NotEqual(Rest, shaker.Transform.LocalPosition);
        // The rotation influence is zero, so a running shake must leave the rotation alone.
        Assert.Equal(Vector3.Zero, shaker.RotationOffset);
    }

    [Fact]
    public void Reduce_motion_refuses_new_shakes_and_stops_running_ones()
    {
        var (engine, shaker) = MakeCamera();
        shaker.ShakeOnce(2f, 4f, 0f, 2f, Vector3.One, Vector3.One);
        engine.Tick(Dt);
        Assert.NotEqual(Rest, shaker.Transform.LocalPosition);

        engine.RenderSettings.ReduceMotion = true;
        // The setting is expected to take effect on the next tick, ending a shake that still had
        // almost 2 s to run.
        engine.Tick(Dt);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.Equal(0, shaker.ActiveShakeCount);
        Assert.False(shaker.ShakeOnce(2f, 4f, 0f, 2f, Vector3.One, Vector3.One));
    }

    [Fact]
    public void More_shakes_than_slots_replace_the_one_nearest_its_end()
    {
        var (_, shaker) = MakeCamera();
        // The first shake has 0.2 s to run and the fillers 5 s, with no tick in between, so slot 0
        // is the one nearest its end when the slots are full.
        shaker.ShakeOnce(1f, 1f, 0f, 0.2f, Vector3.One, Vector3.One);
        for (int i = 1; i < CameraShaker.Capacity; i++)
        {
            shaker.ShakeOnce(1f, 1f, 0f, 5f, Vector3.One, Vector3.One);
        }

        Assert.True(shaker.ShakeOnce(7f, 1f, 0f, 5f, Vector3.One, Vector3.One));

        Assert.Equal(CameraShaker.Capacity, shaker.ActiveShakeCount);
        // The magnitude of 7 is used by no other shake here, so it proves that the new one took
        // slot 0.
        Assert.Equal(7f, shaker.GetShake(0).Magnitude);
    }

    [Fact]
    public void Disabling_the_shaker_mid_shake_puts_the_rest_pose_back_and_instance_follows_the_main_camera()
    {
        var (engine, shaker) = MakeCamera();
        // This shaker sits on an object without a Camera. Although added last, it becomes the
        // instance only once the main camera's shaker is disabled.
        var other = new GameObject("other").AddComponent<CameraShaker>();
        Assert.Same(shaker, CameraShaker.Instance);

        shaker.ShakeOnce(2f, 4f, 0f, 2f, Vector3.One, Vector3.One);
        engine.Tick(Dt);
        shaker.Enabled = false;

        // No tick follows the disabling, so the pose has to be restored by the disabling itself.
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.Equal(RestRotation, shaker.Transform.LocalRotation);
        Assert.Same(other, CameraShaker.Instance);
    }

    /// <summary>
    /// The cases are zero magnitude, no duration at all (both fades zero), a NaN magnitude and an
    /// infinite fade.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0.1f, 0.5f)]
    [InlineData(1f, 4f, 0f, 0f)]
    [InlineData(float.NaN, 4f, 0.1f, 0.5f)]
    [InlineData(1f, 4f, float.PositiveInfinity, 0.5f)]
    public void A_shake_that_cannot_move_anything_is_not_started(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        var (engine, shaker) = MakeCamera();
        Assert.False(shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut, Vector3.One, Vector3.One));
        engine.Tick(Dt);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
    }

    private static (Engine Engine, CameraShaker Shaker) MakeCamera()
    {
        var engine = new Engine();
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        // The pose is set before the shaker is added, so the shaker finds the camera already at
        // rest.
        go.Transform.SetLocalPositionAndRotation(Rest, RestRotation);
        var shaker = go.AddComponent<CameraShaker>();
        return (engine, shaker);
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The cap
        // at 1 keeps rounding from giving Acos an argument that yields NaN. A dot of 0.5 gives 2 ×
        // 60 = 120 degrees.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Moves its object along x every Update, as a follow camera would.</summary>
    private sealed class MovingRig : Component
    {
        public Vector3 LastSetPosition { get; private set; }

        protected override void Update()
        {
            // The x value follows the frame count, so a position kept from an earlier frame
            // differs from the latest one.
            LastSetPosition = new Vector3(Engine.Clock.FrameCount * 0.1f, Rest.Y, Rest.Z);
            Transform.LocalPosition = LastSetPosition;
        }
    }
}
