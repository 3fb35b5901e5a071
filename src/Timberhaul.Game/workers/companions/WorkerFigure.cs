using System.Numerics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>
/// The companions' animator as procedural motion on their low-poly figures: the states "Idle" (a short
/// look around, then standing), "Locomotion" (a walk whose stride follows the float "Speed", with a bob),
/// "Throw" (the arm winds back over the shoulder and whips forward) and "Waving" (the arm raised, waving
/// until another state plays). The limbs swing from hip and shoulder.
/// </summary>
public sealed class WorkerFigure : Component
{
    public const string IdleState = "Idle";
    public const string LocomotionState = "Locomotion";
    public const string ThrowState = "Throw";
    public const string WavingState = "Waving";
    public const string SpeedParameter = "Speed";

    /// <summary>The body that bobs and twists (its children move with it).</summary>
    public Transform? model;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;

    /// <summary>Steps per second at "Speed" 1.</summary>
    public float stepRate = 2.4f;

    /// <summary>Seconds of the throw from wind-up to release (the worker's action time).</summary>
    public float throwTime = 1f;

    private const float IdleClipTime = 1.4f;
    private const float ThrowRecoverTime = 0.35f;
    private Vector3 _modelRest;
    private float _speed;
    private float _phase;
    private float _time;

    /// <summary>The state playing.</summary>
    public string State { get; private set; } = IdleState;

    /// <summary>The float "Speed": 0 stands, 1 walks.</summary>
    public float Speed => _speed;

    /// <summary>Seconds into the state playing.</summary>
    public float StateTime => _time;

    /// <summary>Plays a state from its start; an unknown name is reported and ignored.</summary>
    public void Play(string state)
    {
        switch (state)
        {
            case IdleState:
                State = IdleState;
                break;
            case LocomotionState:
                State = LocomotionState;
                break;
            case ThrowState:
                State = ThrowState;
                break;
            case WavingState:
                State = WavingState;
                break;
            default:
                Log.Warning("[WorkerFigure] no state " + state);
                return;
        }

        _time = 0f;
    }

    /// <summary>Sets an animator float; only "Speed" exists.</summary>
    public void SetFloat(string name, float value)
    {
        if (name == SpeedParameter)
        {
            _speed = value;
        }
    }

    protected override void Awake()
    {
        _modelRest = model?.LocalPosition ?? Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        _time += dt;
        float legs = 0f;
        float leftArmAngle = 0f;
        float rightArmAngle = 0f;
        float rightArmRaise = 0f;
        float bob = 0f;
        float twist = 0f;
        switch (State)
        {
            case LocomotionState when _speed > 0.01f:
                _phase += dt * stepRate * MathF.PI * MathF.Min(_speed, 2f);
                legs = MathF.Sin(_phase) * 0.7f * MathF.Min(_speed, 1f);
                leftArmAngle = -legs;
                rightArmAngle = legs;
                bob = MathF.Abs(MathF.Sin(_phase)) * 0.07f;
                break;
            case IdleState when _time < IdleClipTime:
                // A look to either side with a little bounce on the toes.
                float u = _time / IdleClipTime;
                twist = MathF.Sin(u * MathF.Tau) * 0.45f;
                bob = MathF.Sin(u * MathF.PI * 2f) * 0.03f;
                leftArmAngle = MathF.Sin(u * MathF.PI) * -0.3f;
                break;
            case ThrowState:
                rightArmAngle = ThrowAngle(_time);
                leftArmAngle = -0.6f * MathF.Sin(Math.Clamp(_time / throwTime, 0f, 1f) * MathF.PI);
                twist = -0.35f * MathF.Sin(Math.Clamp(_time / throwTime, 0f, 1f) * MathF.PI);
                break;
            case WavingState:
                rightArmRaise = 2.5f + (0.35f * MathF.Sin(_time * 9f));
                bob = MathF.Abs(MathF.Sin(_time * 4.5f)) * 0.03f;
                break;
        }

        Turn(leftLeg, Quaternion.CreateFromAxisAngle(Vector3.UnitX, legs));
        Turn(rightLeg, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -legs));
        Turn(leftArm, Quaternion.CreateFromAxisAngle(Vector3.UnitX, leftArmAngle));
        Turn(rightArm, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rightArmRaise) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rightArmAngle));
        if (model != null)
        {
            model.LocalPosition = _modelRest + new Vector3(0f, bob, 0f);
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist);
        }
    }

    // The arm hangs at 0 and turns backwards through overhead: wound back at 2.4, released over the head
    // at about 4.2, then it comes down the front to hang again (a full turn).
    private float ThrowAngle(float t)
    {
        float windUp = throwTime * 0.8f;
        if (t < windUp)
        {
            float u = t / windUp;
            return 2.4f * u * u * (3f - (2f * u));
        }

        if (t < throwTime)
        {
            float u = (t - windUp) / (throwTime - windUp);
            return 2.4f + (1.8f * u);
        }

        float back = Math.Clamp((t - throwTime) / ThrowRecoverTime, 0f, 1f);
        return 4.2f + ((MathF.Tau - 4.2f) * back);
    }

    private static void Turn(Transform? limb, Quaternion rotation)
    {
        if (limb != null)
        {
            limb.LocalRotation = rotation;
        }
    }
}
