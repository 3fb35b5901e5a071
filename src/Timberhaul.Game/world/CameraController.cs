using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>
/// The level camera rig. The camera under it carries the <see cref="FollowCamera"/>, which works out the
/// follow view every frame; this rig decides what is shown instead of it or on top of it:
/// <list type="bullet">
/// <item>the opening fly-in (state <see cref="CameraState.Start"/>): for <see cref="startCameraTime"/> seconds the
/// camera swoops from high above and behind the truck down into the follow view, which takes over exactly at the end;</item>
/// <item>the ship/land blend: the truck sets <see cref="targetLerp"/> (1 on the ship, 0 on the island) as it crosses the
/// boarding line and <see cref="CurrentLerp"/> closes on it by <see cref="camLerpSpeed"/> of the gap per frame;</item>
/// <item>timed moves to anchors (state <see cref="CameraState.AtBuilding"/>): a zoom-in to an anchor when a building
/// panel opens, a building unlocks or a game box is played, a switch between anchors, and a zoom-out back into
/// the follow view.</item>
/// </list>
/// Every move starts from the pose on the screen, so a request that cuts another one short never jumps. The
/// zoom-out heads for the live follow view rather than the pose the zoom-in left, so a truck that was parked
/// meanwhile is picked up without a cut. The stick is relative to the rig (the follow view's heading), never to
/// the moving camera, and it is held while the camera is away at an anchor (<see cref="HoldsInput"/>).
/// All timers run on unscaled time: panels that pause the game still get their move.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>Seconds of the fly-in.</summary>
    public float startCameraTime = 2f;

    /// <summary>Where the fly-in starts, from the first follow pose: up and back, looking down more steeply.</summary>
    public Vector3 startOffset = new(0f, 38f, -26f);

    /// <summary>Extra downward pitch at the fly-in's start, in degrees.</summary>
    public float startExtraPitch = 22f;

    /// <summary>The fly-in's progress over its time.</summary>
    public AnimationCurve startAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Seconds of a zoom-in to an anchor.</summary>
    public float zoomInTime = 1f;

    /// <summary>Seconds of the zoom-out back into the follow view.</summary>
    public float zoomOutTime = 1f;

    /// <summary>Seconds of a switch from one anchor to another.</summary>
    public float zoomSwitchTime = 1f;

    /// <summary>Progress of the moves that look at a point, of switches and of the zoom-out.</summary>
    public AnimationCurve zoomAnimCurve = AnimationCurve.Linear();

    /// <summary>Progress of a zoom-in without a look-at point (a building's unlock show).</summary>
    public AnimationCurve unlockAnimCurve = AnimationCurve.EaseInOut();

    /// <summary>Share of the gap between the ship/land blend and its target closed per frame at 60 frames a second (1 jumps).</summary>
    public float camLerpSpeed = 1f;

    /// <summary>Where the ship/land blend is heading: 1 the ship view, 0 the land view.</summary>
    public float targetLerp = 1f;

    public CameraState state = CameraState.Start;

    private const float LerpSnap = 0.001f;

    // A long frame (the level's own start runs in the fly-in's first one) advances a move by no more than
    // this, so the motion never skips ahead.
    private const float MaxMoveStep = 1f / 30f;

    private float _startTimer;
    private bool _startPoseTaken;
    private Vector3 _startPosition;
    private Quaternion _startRotation;

    private float _currLerp = 1f;

    private Move _move;
    private float _zoomTimer;
    private float _moveTime;
    private AnimationCurve? _moveCurve;
    private Vector3 _beginPosition;
    private Quaternion _beginRotation = Quaternion.Identity;
    private Transform? _anchor;
    private Transform? _lookAt;
    private Vector3 _anchorPosition;
    private Quaternion _anchorRotation = Quaternion.Identity;
    private Vector3 _lookAtPoint;
    private bool _shown;
    private Vector3 _shownPosition;
    private Quaternion _shownRotation = Quaternion.Identity;

    private enum Move
    {
        None,
        ZoomIn,
        Switch,
        ZoomOut,
    }

    /// <summary>Seconds the fly-in has run.</summary>
    public float StartTimer => _startTimer;

    /// <summary>The ship/land blend in use: 1 the ship view, 0 the land view.</summary>
    public float CurrentLerp => _currLerp;

    /// <summary>A timed move is running (zoom-in, switch or zoom-out).</summary>
    public bool IsMoving => _move != Move.None;

    /// <summary>The camera is at an anchor or on its way there: the stick is held meanwhile.</summary>
    public bool HoldsInput => state == CameraState.AtBuilding && _move != Move.ZoomOut;

    /// <summary>The anchor the camera is at or heading for, while it is away from the follow view.</summary>
    public Transform? Anchor => state == CameraState.AtBuilding && _move != Move.ZoomOut ? _anchor : null;

    public void ChangeState(CameraState next) => state = next;

    /// <summary>The truck crossed the boarding line: 1 heads for the ship view, 0 for the land view.</summary>
    public void SetTargetLerp(float value) => targetLerp = Math.Clamp(value, 0f, 1f);

    /// <summary>Sets the blend and its target at once (level start, teleports).</summary>
    public void SnapLerp(float value)
    {
        SetTargetLerp(value);
        _currLerp = targetLerp;
    }

    /// <summary>
    /// Moves the camera to <paramref name="anchor"/>'s pose over <see cref="zoomInTime"/> seconds (or
    /// <paramref name="seconds"/> when given); with a look-at point it faces that point all the way and at the
    /// anchor. It stays there, following the anchor, until <see cref="BeginZoomOut"/>. Without an anchor nothing happens.
    /// </summary>
    public void BeginZoomIn(Transform? anchor, Transform? lookAt, float seconds = -1f)
    {
        if (anchor == null)
        {
            return;
        }

        state = CameraState.AtBuilding;
        BeginMove(Move.ZoomIn, seconds >= 0f ? seconds : zoomInTime, lookAt != null ? zoomAnimCurve : unlockAnimCurve);
        _anchor = anchor;
        _lookAt = lookAt;
        TrackAnchor();
    }

    /// <summary>From the anchor the camera is at to another one (a panel's page change); only while away at an anchor.</summary>
    public void BeginZoomSwitch(Transform? anchor, float seconds = -1f)
    {
        if (anchor == null || state != CameraState.AtBuilding || _move == Move.ZoomOut)
        {
            return;
        }

        BeginMove(Move.Switch, seconds >= 0f ? seconds : zoomSwitchTime, zoomAnimCurve);
        _anchor = anchor;
        _lookAt = null;
        TrackAnchor();
    }

    /// <summary>Back into the follow view over <see cref="zoomOutTime"/> seconds (or <paramref name="seconds"/>); nothing while following already.</summary>
    public void BeginZoomOut(float seconds = -1f)
    {
        if (state != CameraState.AtBuilding || _move == Move.ZoomOut)
        {
            return;
        }

        BeginMove(Move.ZoomOut, seconds >= 0f ? seconds : zoomOutTime, zoomAnimCurve);
        _lookAt = null;
    }

    /// <summary>
    /// Called by the follow camera with the follow pose it worked out: bends it by the fly-in or replaces it by
    /// the anchor moves; false when the follow pose stands as it is.
    /// </summary>
    public bool ApplyPose(ref Vector3 position, ref Quaternion rotation)
    {
        bool changed = state switch
        {
            CameraState.Start => ApplyFlyIn(ref position, ref rotation),
            CameraState.AtBuilding => ApplyMove(ref position, ref rotation),
            _ => false,
        };

        _shown = true;
        _shownPosition = position;
        _shownRotation = rotation;
        return changed;
    }

    protected override void Start()
    {
        if (DevTools.DebugManager.TryGetInstance(out var debug) && debug.skipStartAnim && state == CameraState.Start)
        {
            state = CameraState.Follow;
        }
    }

    protected override void Update()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        float step = MathF.Min(dt, MaxMoveStep);
        if (state == CameraState.Start)
        {
            _startTimer += step;
        }

        if (_move != Move.None)
        {
            _zoomTimer += step;
        }

        StepLerp(dt);
    }

    private void StepLerp(float dt)
    {
        if (_currLerp == targetLerp || dt <= 0f)
        {
            return;
        }

        // The per-frame share at 60 frames a second, the same gap closed per second at any frame rate.
        float speed = Math.Clamp(camLerpSpeed, 0f, 1f);
        float share = speed >= 1f ? 1f : 1f - MathF.Pow(1f - speed, dt * 60f);
        _currLerp += (targetLerp - _currLerp) * share;
        if (MathF.Abs(targetLerp - _currLerp) < LerpSnap)
        {
            _currLerp = targetLerp;
        }
    }

    private void BeginMove(Move move, float seconds, AnimationCurve curve)
    {
        _move = move;
        _zoomTimer = 0f;
        _moveTime = seconds;
        _moveCurve = curve;
        _beginPosition = _shownPosition;
        _beginRotation = _shownRotation;
    }

    // The anchor's pose is read every frame while it lives, so a moving anchor is followed; a destroyed one
    // leaves its last pose.
    private void TrackAnchor()
    {
        if (_anchor != null && GameObject.IsAlive(_anchor.GameObject))
        {
            _anchorPosition = _anchor.Position;
            _anchorRotation = _anchor.Rotation;
        }

        if (_lookAt != null && GameObject.IsAlive(_lookAt.GameObject))
        {
            _lookAtPoint = _lookAt.Position;
        }

        if (!_shown)
        {
            // Asked before the first frame was shown: there is nothing to move from.
            _beginPosition = _anchorPosition;
            _beginRotation = _anchorRotation;
        }
    }

    private bool ApplyMove(ref Vector3 position, ref Quaternion rotation)
    {
        float t = _move == Move.None || _moveTime <= 0f ? 1f : Math.Clamp(_zoomTimer / _moveTime, 0f, 1f);
        float g = Math.Clamp(_moveCurve?.Evaluate(t) ?? t, 0f, 1f);
        if (_move == Move.ZoomOut)
        {
            if (t >= 1f)
            {
                _move = Move.None;
                state = CameraState.Follow;
                return false;
            }

            position = Vector3.Lerp(_beginPosition, position, g);
            rotation = Quaternion.Slerp(_beginRotation, rotation, g);
            return true;
        }

        TrackAnchor();
        if (t >= 1f)
        {
            _move = Move.None;
        }

        // With a look-at point the camera faces it from wherever it is; the turn towards it is eased in with
        // the move, so the first frame does not snap round.
        position = Vector3.Lerp(_beginPosition, _anchorPosition, g);
        var facing = _lookAt != null ? MathUtil.LookRotation(_lookAtPoint - position, Vector3.UnitY) : _anchorRotation;
        rotation = Quaternion.Slerp(_beginRotation, facing, g);
        return true;
    }

    private bool ApplyFlyIn(ref Vector3 position, ref Quaternion rotation)
    {
        if (!_startPoseTaken)
        {
            _startPoseTaken = true;
            _startPosition = position + startOffset;
            _startRotation = MathUtil.Euler(startExtraPitch, 0f, 0f) * rotation;
        }

        if (_startTimer >= startCameraTime || startCameraTime <= 0f)
        {
            state = CameraState.Follow;
            return false;
        }

        float g = startAnimCurve.Evaluate(_startTimer / startCameraTime);
        position = Vector3.Lerp(_startPosition, position, Math.Clamp(g, 0f, 1f));
        rotation = Quaternion.Slerp(_startRotation, rotation, Math.Clamp(g, 0f, 1f));
        return true;
    }
}
