using System.Numerics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers;

/// <summary>
/// The transport worker's clips as procedural motion on its figure: "Locomotion" (a leaning, pulling stride
/// whose pace follows the speed, with a bob), "Idle" (breathing, a glance to either side now and then) and
/// "Sell" (both arms up in a cheer while the load flies off). Limbs swing from hip and shoulder.
/// </summary>
public sealed class TransportWorkerMotion : Component
{
    public const string IdleState = "Idle";
    public const string LocomotionState = "Locomotion";
    public const string SellState = "Sell";

    /// <summary>The body that bobs, leans and turns (its children move with it).</summary>
    public Transform? model;
    public Transform? head;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;

    /// <summary>Strides per second at full speed.</summary>
    public float strideRate = 2.6f;

    private const float GlanceEvery = 4f;
    private Vector3 _modelRest;
    private float _speed;
    private float _phase;
    private float _time;

    /// <summary>The state playing.</summary>
    public string State { get; private set; } = IdleState;

    /// <summary>Speed as a share of the walking speed (0 stands, 1 walks).</summary>
    public float Speed => _speed;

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
            case SellState:
                State = SellState;
                break;
            default:
                Log.Warning("[TransportWorkerMotion] no state " + state);
                return;
        }

        _time = 0f;
    }

    public void SetSpeed(float speed) => _speed = Math.Clamp(speed, 0f, 2f);

    protected override void Awake()
    {
        _modelRest = model?.LocalPosition ?? Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        _time += dt;
        float legs = 0f, leftSwing = 0f, rightSwing = 0f, raise = 0f, bob = 0f, lean = 0f, glance = 0f;

        // A walking state with no speed (waiting on a tree that is out of reach) stands like idle.
        bool walking = State == LocomotionState && _speed > 0.02f;
        if (walking)
        {
            _phase += dt * strideRate * MathF.Tau * MathF.Min(_speed, 1.5f) * 0.5f;
            float s = MathF.Sin(_phase);
            float amount = MathF.Min(_speed, 1f);
            legs = s * 0.75f * amount;

            // Both hands stay forward on the tow bar and pump a little with the stride.
            leftSwing = -0.9f - (s * 0.15f * amount);
            rightSwing = -0.9f + (s * 0.15f * amount);
            bob = MathF.Abs(s) * 0.08f * amount;
            lean = 0.18f * amount;
        }
        else if (State == SellState)
        {
            // Arms up, waving with the bursts.
            raise = 2.6f + (0.25f * MathF.Sin(_time * 10f));
            bob = MathF.Abs(MathF.Sin(_time * 5f)) * 0.06f;
        }
        else
        {
            float breath = MathF.Sin(_time * 2.2f);
            bob = breath * 0.012f;
            leftSwing = -0.1f + (breath * 0.04f);
            rightSwing = -0.1f - (breath * 0.04f);

            // Every few seconds a look to one side and the other.
            float u = (_time % GlanceEvery) / GlanceEvery;
            glance = u > 0.6f ? MathF.Sin((u - 0.6f) / 0.4f * MathF.Tau) * 0.6f : 0f;
        }

        Turn(leftLeg, Quaternion.CreateFromAxisAngle(Vector3.UnitX, legs));
        Turn(rightLeg, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -legs));
        Turn(leftArm, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -raise) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, leftSwing));
        Turn(rightArm, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, raise) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rightSwing));
        Turn(head, Quaternion.CreateFromAxisAngle(Vector3.UnitY, glance));
        if (model != null)
        {
            model.LocalPosition = _modelRest + new Vector3(0f, bob, 0f);
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
        }
    }

    private static void Turn(Transform? limb, Quaternion rotation)
    {
        if (limb != null)
        {
            limb.LocalRotation = rotation;
        }
    }
}
