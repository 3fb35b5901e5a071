using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Economy.Factory;

/// <summary>
/// The factory's worker: walks to and fro along the factory's worker waypoints, stops at each to face the
/// belt and work a moment, then walks on. Its legs swing while it walks and its arms work while it stands,
/// all by procedure; it only decorates (its card's capacity bonus is counted by the factory).
/// </summary>
public sealed class FactoryWorker : Component
{
    public enum State
    {
        Idle = 0,
        Move = 1,
        Action = 2,
    }

    public float moveSpeed = 5f;
    public Vector2 idleTimeRange = new(2f, 5f);
    public State state;

    /// <summary>Limbs the walk and the work swing (set by the model).</summary>
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;

    private const float ActionSeconds = 0.5f;
    private float idleTime;
    private float moveTime;
    private float timer;
    private float _phase;
    private Transform? lookAt;
    private readonly List<Transform> pathPosList = new();
    private bool isDirForward = true;
    private int currPosId;
    private Vector3 beginPos;
    private Vector3 endPos;

    /// <summary>The waypoint the worker walks to (or last reached).</summary>
    public int CurrentWaypoint => currPosId;

    protected override void Start()
    {
        if (!FactoryManager.TryGetInstance(out var factory) || factory.workerPathPosList.Count == 0)
        {
            return;
        }

        lookAt = factory.workerLookAt;
        pathPosList.AddRange(factory.workerPathPosList);
        Transform.Position = pathPosList[0].Position;
        currPosId = 0;
        if (pathPosList.Count > 1)
        {
            PickNext();
            Enter(State.Move);
        }
        else
        {
            Enter(State.Idle);
        }
    }

    protected override void Update()
    {
        if (pathPosList.Count == 0)
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        timer += dt;
        if (state == State.Move)
        {
            Transform.Position = Vector3.Lerp(beginPos, endPos, moveTime > 0f ? Math.Clamp(timer / moveTime, 0f, 1f) : 1f);
            _phase += dt * moveSpeed * 6f;
            Swing(MathF.Sin(_phase) * 0.6f, 0f);
            if (timer >= moveTime)
            {
                timer = 0f;
                Enter(State.Idle);
            }

            return;
        }

        // Working at the belt for the first moment of the stop, then standing.
        float work = timer < ActionSeconds ? MathF.Sin(timer / ActionSeconds * MathF.PI) : 0f;
        Swing(0f, work * 1.1f);
        if (pathPosList.Count > 1 && timer >= idleTime)
        {
            timer = 0f;
            PickNext();
            Enter(State.Move);
        }
    }

    private void Enter(State next)
    {
        state = next;
        if (next == State.Idle)
        {
            var random = Engine.Services.TryGet<IRandomSource>() ?? GameServices.Random;
            idleTime = random.Range(idleTimeRange.X, idleTimeRange.Y);
            if (lookAt != null)
            {
                Face(lookAt.Position);
            }
        }
    }

    // The next waypoint in the walking direction; the walk turns back at either end.
    private void PickNext()
    {
        beginPos = Transform.Position;
        int next = isDirForward ? currPosId + 1 : currPosId - 1;
        next = Math.Clamp(next, 0, pathPosList.Count - 1);
        endPos = pathPosList[next].Position;
        moveTime = moveSpeed > 0f ? Vector3.Distance(beginPos, endPos) / moveSpeed : 0f;
        Face(endPos);
        currPosId = next;
        if (currPosId >= pathPosList.Count - 1)
        {
            isDirForward = false;
        }
        else if (currPosId <= 0)
        {
            isDirForward = true;
        }
    }

    // Turns about the vertical axis only, towards a point on the ground plane.
    private void Face(Vector3 point)
    {
        var d = point - Transform.Position;
        if ((d.X * d.X) + (d.Z * d.Z) < 1e-6f)
        {
            return;
        }

        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    private void Swing(float legs, float arms)
    {
        Turn(leftLeg, legs);
        Turn(rightLeg, -legs);
        Turn(leftArm, -legs - arms);
        Turn(rightArm, legs - arms);
    }

    private static void Turn(Transform? limb, float angle)
    {
        if (limb != null)
        {
            limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        }
    }
}
