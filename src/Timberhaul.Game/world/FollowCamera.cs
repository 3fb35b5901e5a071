using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World;

/// <summary>
/// A follow view above and behind the truck: pitched down, with a fixed heading so the joystick's
/// "up" stays "up the screen". On the island (the land view) it aims a little ahead of the truck, along
/// its smoothed heading, so the cut in front of the saw stays in view. While the truck is on the base
/// ship (the ship view) it stands further back and aims past the truck at the building row, so every
/// building reads; the rig's ship/land blend (<see cref="CameraController.CurrentLerp"/>, which the truck steers as it
/// crosses the boarding line) eases from one pose to the other. Position and look-ahead
/// are spring-damped after the truck has moved (late update), which keeps the picture steady at any
/// frame rate. Narrow windows (portrait) pull the view back, since the field of view is vertical, and aim
/// further up the screen, so the tall picture is filled with the deck and the island ahead rather than the
/// open sea behind the stern. The light distance fog is kept just past the truck, so it hides the far edge of
/// the tree window in every pose.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>What it follows (the truck).</summary>
    public Transform? target;

    /// <summary>The truck's controller: whether it is on the ship picks the pose. Without one the land view holds.</summary>
    public PlayerController? player;

    /// <summary>Land view: degrees down from the horizon.</summary>
    public float pitch = 47f;

    /// <summary>Heading of the view in degrees about the vertical axis (0 looks along +Z).</summary>
    public float yaw;

    /// <summary>Land view: distance from the aimed point along the view.</summary>
    public float distance = 28f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 40f;

    /// <summary>Land view: how far ahead of the truck the view aims, along its heading.</summary>
    public float lookAhead = 3.2f;

    /// <summary>Ship view: degrees down from the horizon.</summary>
    public float shipPitch = 50f;

    /// <summary>Ship view: distance from the aimed point along the view.</summary>
    public float shipDistance = 30f;

    /// <summary>Ship view: how far ahead of the truck the view aims, along its heading.</summary>
    public float shipLookAhead = 1f;

    /// <summary>Ship view: where the view aims relative to the truck, in world units (towards the building row).</summary>
    public Vector3 shipFocusOffset = new(0f, 0f, 4f);

    /// <summary>Width over height below which the view pulls back (wider windows keep the set distance).</summary>
    public float narrowAspect = 1.3f;

    /// <summary>Most the view pulls back for a narrow window, as a factor on the distance.</summary>
    public float maxNarrowScale = 2f;

    /// <summary>At the most narrow window, how far up the screen (along the heading) the view aims past its usual point.</summary>
    public float narrowLead = 8f;

    /// <summary>Seconds the view takes to catch up with the truck.</summary>
    public float followSmoothTime = 0.2f;

    /// <summary>Seconds the look-ahead takes to swing round after a turn.</summary>
    public float lookAheadSmoothTime = 0.6f;

    /// <summary>A jump of the truck longer than this in one frame (a teleport) moves the view at once.</summary>
    public float snapDistance = 20f;

    /// <summary>Sets the scene's fog from the view distance, so the haze starts just past the truck in every pose and window.</summary>
    public bool followFog = true;

    /// <summary>Where the fog starts, past the aimed point along the view.</summary>
    public float fogStartPastFocus = 6f;

    /// <summary>Where the fog is full, past the aimed point along the view.</summary>
    public float fogEndPastFocus = 92f;

    private Vector3 _focus;
    private Vector3 _focusVelocity;
    private Vector3 _ahead;
    private Vector3 _aheadVelocity;
    private Vector3 _lastTargetPosition;
    private bool _placed;
    private CameraController? _rig;

    /// <summary>The point the view is aimed at, after smoothing.</summary>
    public Vector3 Focus => _focus;

    /// <summary>0 in the land view, 1 in the ship view, eased in between; without a rig the truck's place decides.</summary>
    public float ShipBlend => SmoothStep(_rig != null ? _rig.CurrentLerp : OnShip ? 1f : 0f);

    /// <summary>The heading's rotation about the vertical axis: turns stick input into world directions.</summary>
    public Quaternion HeadingRotation => MathUtil.Euler(0f, yaw, 0f);

    /// <summary>The distance factor for a window of <paramref name="screenSize"/>: 1 when wide enough, more when narrow.</summary>
    public float NarrowScale(Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return 1f;
        }

        // Pull back by a little more than the square root of how much narrower the window is: a portrait
        // phone-shaped window then still shows the deck's two first buildings and room beside the truck,
        // without the truck shrinking to a dot.
        float aspect = screenSize.X / screenSize.Y;
        return aspect >= narrowAspect ? 1f : Math.Clamp(MathF.Pow(narrowAspect / aspect, 0.7f), 1f, maxNarrowScale);
    }

    /// <summary>How far up the screen a window of <paramref name="screenSize"/> moves the aimed point: none when wide, up to <see cref="narrowLead"/>.</summary>
    public float NarrowLead(Vector2 screenSize)
    {
        float pull = NarrowScale(screenSize);
        return maxNarrowScale > 1f ? narrowLead * Math.Clamp((pull - 1f) / (maxNarrowScale - 1f), 0f, 1f) : 0f;
    }

    /// <summary>Jumps to the target with no smoothing (level start, teleports), in the pose its place calls for.</summary>
    public void SnapToTarget()
    {
        if (target == null)
        {
            return;
        }

        _rig?.SnapLerp(OnShip ? 1f : 0f);
        _ahead = GroundForward(target) * CurrentLookAhead;
        _aheadVelocity = Vector3.Zero;
        _focus = AimPoint();
        _focusVelocity = Vector3.Zero;
        _lastTargetPosition = target.Position;
        _placed = true;
        Place();
    }

    protected override void Awake() => _rig = GetComponentInParent<CameraController>();

    protected override void Start()
    {
        _rig ??= GetComponentInParent<CameraController>();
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

        if (!_placed || Vector3.DistanceSquared(target.Position, _lastTargetPosition) > snapDistance * snapDistance)
        {
            SnapToTarget();
            return;
        }

        _lastTargetPosition = target.Position;
        float dt = Engine.Clock.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        _ahead = MathUtil.SmoothDamp(_ahead, GroundForward(target) * CurrentLookAhead, ref _aheadVelocity, lookAheadSmoothTime, dt);
        _focus = MathUtil.SmoothDamp(_focus, AimPoint(), ref _focusVelocity, followSmoothTime, dt);
        Place();
    }

    private bool OnShip => player != null && player.isPlayerOnShip;

    private float CurrentLookAhead => MathUtil.LerpUnclamped(lookAhead, shipLookAhead, ShipBlend);

    private Vector3 AimPoint() => target!.Position + _ahead + (shipFocusOffset * ShipBlend);

    private static float SmoothStep(float t) => t * t * (3f - (2f * t));

    private static Vector3 GroundForward(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        float len = f.Length();
        return len > 1e-5f ? f / len : Vector3.Zero;
    }

    private void Place()
    {
        float blend = ShipBlend;
        float viewPitch = MathUtil.LerpUnclamped(pitch, shipPitch, blend);
        var screen = Engine.Input.ScreenSize;
        float viewDistance = MathUtil.LerpUnclamped(distance, shipDistance, blend) * NarrowScale(screen);
        var rotation = MathUtil.Euler(viewPitch, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var lead = Vector3.Transform(Vector3.UnitZ, HeadingRotation) * NarrowLead(screen);
        var position = _focus + lead + (back * viewDistance);

        // The rig's fly-in bends this pose, its anchor moves replace it.
        _rig?.ApplyPose(ref position, ref rotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (followFog)
        {
            var look = Engine.RenderSettings;
            look.FogStart = viewDistance + fogStartPastFocus;
            look.FogEnd = viewDistance + fogEndPastFocus;
        }
    }
}
