using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>
/// Worker 2 on the base ship: walks after the player while the truck is aboard. When the truck drives off
/// the ship the captain waves and the roster hands over to the truck team; when it comes back the captain
/// gets off where the first truck stood. Its card's level sets the team's size, not anything of its own.
/// </summary>
public sealed class CaptainWorker : Component
{
    public enum State
    {
        Idle = 0,
        MoveToPlayer = 1,
    }

    public float moveSpeed = 5f;

    /// <summary>Stop following within x, start following beyond y.</summary>
    public Vector2 distToPlayerRange = new(3f, 6f);

    public float showIdleAnimTime = 2f;

    /// <summary>Its place beside the player while following (the player's frame), so two followers never walk as one.</summary>
    public Vector3 followOffset;

    public State state;

    /// <summary>Set by the roster: this captain is on trial.</summary>
    public bool isTrial;

    private PlayerController? _player;
    private WorkerFigure? _figure;
    private PathAgent? _agent;
    private bool isInited;
    private bool disableAI;
    private float playIdleTimer;

    /// <summary>Waving for the trucks: the walking rule is off.</summary>
    public bool IsSummoning => disableAI;

    public void Init()
    {
        _player = LevelManager.TryGetInstance(out var level) ? level.player : null;
        _figure = GetComponentInChildren<WorkerFigure>();
        _figure?.SetFloat(WorkerFigure.SpeedParameter, 0f);
        _agent = GetComponent<PathAgent>();
        if (_agent != null)
        {
            _agent.speed = moveSpeed;
        }

        isInited = true;
        Enter(State.Idle);
    }

    /// <summary>Warps the agent there (onto the walkable surface).</summary>
    public void SetPosition(Vector3 position) => CompanionPlacement.Warp(Transform, _agent, position);

    /// <summary>Switches the agent off and puts the object exactly there.</summary>
    public void ForceSetPosition(Vector3 position) => CompanionPlacement.Force(Transform, _agent, position);

    /// <summary>Stops walking, waves and faces the island (world forward).</summary>
    public void SummonTrucks()
    {
        disableAI = true;
        _agent?.Stop();
        _figure?.SetFloat(WorkerFigure.SpeedParameter, 0f);
        _figure?.Play(WorkerFigure.WavingState);
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Walks again, put down at <paramref name="position"/> unless it is the zero vector.</summary>
    public void GetOffTruck(Vector3 position)
    {
        disableAI = false;
        _agent?.Resume();
        if (position.LengthSquared() >= 1e-10f)
        {
            SetPosition(position);
        }

        Enter(State.Idle);
        _figure?.Play(WorkerFigure.IdleState);
    }

    protected override void Update()
    {
        if (!isInited || disableAI || _player == null)
        {
            return;
        }

        // Distances and steering go to the worker's own place beside the player.
        var playerPos = CompanionMoves.FollowPoint(_player.Transform, followOffset);
        bool follow = CompanionMoves.ShouldFollow(state == State.MoveToPlayer, Transform.Position, playerPos, distToPlayerRange);
        if (follow != (state == State.MoveToPlayer))
        {
            Enter(follow ? State.MoveToPlayer : State.Idle);
        }

        if (state == State.MoveToPlayer)
        {
            if (_agent != null)
            {
                CompanionMoves.Steer(_agent, playerPos);
            }

            return;
        }

        playIdleTimer += Engine.Clock.DeltaTime;
        if (playIdleTimer >= showIdleAnimTime)
        {
            playIdleTimer = 0f;
            _figure?.Play(WorkerFigure.IdleState);
        }
    }

    private void Enter(State next)
    {
        state = next;
        playIdleTimer = 0f;
        if (next == State.MoveToPlayer)
        {
            CompanionMoves.StartWalking(_agent, _figure);
        }
        else
        {
            CompanionMoves.StandStill(_agent, _figure);
        }
    }
}
