using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>
/// The level camera rig. The camera under it carries the <see cref="FollowCamera"/>, which does the follow
/// view with its ship and land poses; this rig opens the level with the fly-in: for the first
/// <see cref="startCameraTime"/> seconds the camera swoops from high above and behind the truck down into
/// the follow view, which takes over exactly when the time is up. The building zooms come later.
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

    public CameraState state = CameraState.Start;

    private float _startTimer;
    private bool _startPoseTaken;
    private Vector3 _startPosition;
    private Quaternion _startRotation;

    /// <summary>Seconds the fly-in has run.</summary>
    public float StartTimer => _startTimer;

    public void ChangeState(CameraState next) => state = next;

    /// <summary>
    /// Bends the follow camera's pose during the fly-in: from the start pose to the follow pose along the
    /// curve; false once the fly-in is over (the follow pose stands).
    /// </summary>
    public bool ApplyFlyIn(ref Vector3 position, ref Quaternion rotation)
    {
        if (state != CameraState.Start)
        {
            return false;
        }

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

    /// <summary>What the rig follows (the truck).</summary>
    public Transform? target;

    /// <summary>The camera object, a child of the rig.</summary>
    public Transform? cameraTrans;

    /// <summary>Camera pitch in degrees (down from the horizon).</summary>
    public float pitch = 50f;

    /// <summary>Distance from the followed point along the view.</summary>
    public float distance = 34f;

    /// <summary>Seconds the rig takes to catch up with its target (0 jumps).</summary>
    public float followSmoothTime = 0.25f;

    private Vector3 _velocity;

    protected override void Update()
    {
        if (state == CameraState.Start)
        {
            _startTimer += Engine.Clock.UnscaledDeltaTime;
        }
    }

    protected override void Start()
    {
        if (DevTools.DebugManager.TryGetInstance(out var debug) && debug.skipStartAnim)
        {
            state = CameraState.Follow;
        }

        PlaceCamera();
        if (target != null)
        {
            Transform.Position = target.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }

        float dt = Engine.Clock.UnscaledDeltaTime;
        Transform.Position = followSmoothTime <= 0f
            ? target.Position
            : MathUtil.SmoothDamp(Transform.Position, target.Position, ref _velocity, followSmoothTime, dt);
    }

    // The camera hangs behind (−Z) and above the rig, looking down at the pitch.
    private void PlaceCamera()
    {
        if (cameraTrans == null)
        {
            return;
        }

        float rad = pitch * MathUtil.Deg2Rad;
        cameraTrans.LocalPosition = new Vector3(0f, MathF.Sin(rad) * distance, -MathF.Cos(rad) * distance);
        cameraTrans.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
    }
}
