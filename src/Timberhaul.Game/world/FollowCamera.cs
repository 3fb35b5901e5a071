using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World;

/// <summary>
/// A follow view above and behind the truck: pitched down, with a fixed heading so the joystick's
/// "up" stays "up the screen". It aims a little ahead of the truck, along its smoothed heading, so the
/// cut in front of the saw stays in view. Position and look-ahead are spring-damped after the truck
/// has moved (late update), which keeps the picture steady at any frame rate.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>What it follows (the truck).</summary>
    public Transform? target;

    /// <summary>Degrees down from the horizon.</summary>
    public float pitch = 50f;

    /// <summary>Heading of the view in degrees about the vertical axis (0 looks along +Z).</summary>
    public float yaw;

    /// <summary>Distance from the aimed point along the view.</summary>
    public float distance = 26f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 40f;

    /// <summary>How far ahead of the truck the view aims, along its heading.</summary>
    public float lookAhead = 2.5f;

    /// <summary>Seconds the view takes to catch up with the truck.</summary>
    public float followSmoothTime = 0.2f;

    /// <summary>Seconds the look-ahead takes to swing round after a turn.</summary>
    public float lookAheadSmoothTime = 0.6f;

    private Vector3 _focus;
    private Vector3 _focusVelocity;
    private Vector3 _ahead;
    private Vector3 _aheadVelocity;
    private bool _placed;

    /// <summary>The point the view is aimed at, after smoothing.</summary>
    public Vector3 Focus => _focus;

    /// <summary>The heading's rotation about the vertical axis: turns stick input into world directions.</summary>
    public Quaternion HeadingRotation => MathUtil.Euler(0f, yaw, 0f);

    /// <summary>Jumps to the target with no smoothing (level start, teleports).</summary>
    public void SnapToTarget()
    {
        if (target == null)
        {
            return;
        }

        _ahead = GroundForward(target) * lookAhead;
        _aheadVelocity = Vector3.Zero;
        _focus = target.Position + _ahead;
        _focusVelocity = Vector3.Zero;
        _placed = true;
        Place();
    }

    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera != null)
        {
            camera.FieldOfView = fieldOfView;
        }

        SnapToTarget();
    }

    protected override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }

        if (!_placed)
        {
            SnapToTarget();
            return;
        }

        float dt = Engine.Clock.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        _ahead = MathUtil.SmoothDamp(_ahead, GroundForward(target) * lookAhead, ref _aheadVelocity, lookAheadSmoothTime, dt);
        _focus = MathUtil.SmoothDamp(_focus, target.Position + _ahead, ref _focusVelocity, followSmoothTime, dt);
        Place();
    }

    private static Vector3 GroundForward(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        float len = f.Length();
        return len > 1e-5f ? f / len : Vector3.Zero;
    }

    private void Place()
    {
        var rotation = MathUtil.Euler(pitch, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        Transform.SetPositionAndRotation(_focus + (back * distance), rotation);
    }
}
