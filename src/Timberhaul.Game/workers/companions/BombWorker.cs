using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>
/// Worker 0: walks after the player and, whenever its cooldown is over, picks the nearest standing tree in
/// reach, walks up to it and throws a bomb that bursts over every tree around the point of impact. Its
/// cooldown, blast radius and damage come from its card's level (or its trial).
/// </summary>
public sealed class BombWorker : Component
{
    public enum State
    {
        Idle = 0,
        MoveToPlayer = 1,
        MoveToTarget = 2,
        Action = 3,
    }

    /// <summary>The bomb worker's card.</summary>
    public const int CardId = (int)ItemType.WorkerCardA;

    public float moveSpeed = 5f;

    /// <summary>Search radius for trees (the tree field adds its tree radius).</summary>
    public float detectRange = 5f;

    /// <summary>Throwing distance on the ground plane.</summary>
    public float attackRange = 5f;

    public float findTargetInterval = 0.5f;

    /// <summary>Stop following within x, start following beyond y.</summary>
    public Vector2 distToPlayerRange = new(3f, 6f);

    /// <summary>Wind-up before the bomb leaves the hand.</summary>
    public float actionTime = 1f;

    public float showIdleAnimTime = 2f;

    /// <summary>Its place beside the player while following (the player's frame), so two followers never walk as one.</summary>
    public Vector3 followOffset;

    /// <summary>The bomb in the hand shows again this long after a throw.</summary>
    public float showBombModelDelay = 1f;

    /// <summary>The bomb held in the hand.</summary>
    public Transform? bombModel;

    /// <summary>The thrown bomb's template.</summary>
    public Prefab? bombPrefab;

    /// <summary>The cooldown bar over the worker (shown while the cooldown runs).</summary>
    public GameObject? actionSlider;

    /// <summary>The bar's fill.</summary>
    public Image? actionFill;

    /// <summary>Seconds between throws.</summary>
    public float actionCD = 3f;

    /// <summary>Radius and damage of a throw; the positions are filled when throwing.</summary>
    public BombData bombData = new() { radius = 3f, damagePercent = 100f };

    public State state;

    private readonly List<BombController> _bombs = new();
    private Action<UpgradeType, int>? _onUpgrade;
    private LevelManager? _level;
    private PlayerController? _player;
    private WorkerFigure? _figure;
    private PathAgent? _agent;
    private bool isInited;
    private float findTargetTimer;
    private float actionTimer;
    private float skillActionTimer;
    private float playIdleTimer;
    private float _bombHiddenTimer = -1f;
    private Vector3 targetPos;

    /// <summary>Bombs thrown so far.</summary>
    public int Throws { get; private set; }

    /// <summary>The bombs this worker has made (in flight, bursting or put away).</summary>
    public IReadOnlyList<BombController> Bombs => _bombs;

    /// <summary>Where the current or last throw aims.</summary>
    public Vector3 TargetPosition => targetPos;

    public PathAgent? Agent => _agent;

    /// <summary>Takes the level and the player, applies the card's level data and starts with the cooldown over.</summary>
    public void Init()
    {
        _level = LevelManager.TryGetInstance(out var level) ? level : null;
        _player = _level?.player;
        _figure = GetComponentInChildren<WorkerFigure>();
        _figure?.SetFloat(WorkerFigure.SpeedParameter, 0f);
        if (_figure != null)
        {
            _figure.throwTime = actionTime;
        }

        _agent = GetComponent<PathAgent>();
        if (_agent != null)
        {
            _agent.speed = moveSpeed;
        }

        UpdateLevelData();
        skillActionTimer = actionCD;
        actionSlider?.SetActive(false);
        isInited = true;
        Enter(State.Idle);
    }

    /// <summary>The trial's strength: cooldown, radius and damage percent.</summary>
    public void SetTrailProp(WorkerTrialData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        actionCD = data.prop1;
        bombData.radius = data.prop2;
        bombData.damagePercent = data.prop3;
    }

    /// <summary>Warps the agent there (onto the walkable surface).</summary>
    public void SetPosition(Vector3 position) => CompanionPlacement.Warp(Transform, _agent, position);

    /// <summary>Switches the agent off and puts the object exactly there.</summary>
    public void ForceSetPosition(Vector3 position) => CompanionPlacement.Force(Transform, _agent, position);

    protected override void OnEnable()
    {
        _onUpgrade ??= OnUpgradeLevel;
        EventDispatcher.instance.AddListener(EventName.UPGRADE_LEVEL, _onUpgrade);
    }

    protected override void OnDisable()
    {
        if (_onUpgrade != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.UPGRADE_LEVEL, _onUpgrade);
        }
    }

    protected override void OnDestroy()
    {
        // Bombs in the air or bursting finish on their own; the ones put away go with the worker.
        for (int i = 0; i < _bombs.Count; i++)
        {
            if (Component.IsAlive(_bombs[i]) && !_bombs[i].IsBusy)
            {
                GameObject.Destroy(_bombs[i].GameObject);
            }
        }

        _bombs.Clear();
    }

    protected override void Update()
    {
        if (!isInited || _player == null)
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        StepHandBomb(dt);
        var position = Transform.Position;
        // Distances and steering go to the worker's own place beside the player.
        var playerPos = CompanionMoves.FollowPoint(_player.Transform, followOffset);
        if (state is State.Idle or State.MoveToPlayer)
        {
            bool follow = CompanionMoves.ShouldFollow(state == State.MoveToPlayer, position, playerPos, distToPlayerRange);
            if (follow != (state == State.MoveToPlayer))
            {
                Enter(follow ? State.MoveToPlayer : State.Idle);
            }
        }

        skillActionTimer += dt;
        float charge = actionCD > 0f ? MathF.Min(skillActionTimer / actionCD, 1f) : 1f;
        if (actionSlider != null)
        {
            bool show = charge < 1f;
            if (actionSlider.ActiveSelf != show)
            {
                actionSlider.SetActive(show);
            }

            if (show && actionFill != null)
            {
                actionFill.FillAmount = charge;
            }
        }

        switch (state)
        {
            case State.Idle:
                playIdleTimer += dt;
                if (playIdleTimer >= showIdleAnimTime)
                {
                    playIdleTimer = 0f;
                    _figure?.Play(WorkerFigure.IdleState);
                }

                if (skillActionTimer >= actionCD)
                {
                    LookForTarget(dt, position);
                }

                break;
            case State.MoveToPlayer:
                if (_agent != null)
                {
                    CompanionMoves.Steer(_agent, playerPos);
                }

                // A worker following a truck that never stops would never throw: it looks for trees on the way too.
                if (skillActionTimer >= actionCD)
                {
                    LookForTarget(dt, position);
                }

                break;
            case State.MoveToTarget:
                if (CompanionMoves.GroundDistance(position, targetPos) < attackRange)
                {
                    Enter(State.Action);
                }
                else if (_agent != null)
                {
                    CompanionMoves.Steer(_agent, targetPos);
                }

                break;
            case State.Action:
                actionTimer += dt;
                if (actionTimer > actionTime)
                {
                    Throw();
                    skillActionTimer = 0f;
                    Enter(State.Idle);
                }

                break;
        }
    }

    private void LookForTarget(float dt, Vector3 position)
    {
        findTargetTimer += dt;
        if (findTargetTimer <= findTargetInterval)
        {
            return;
        }

        findTargetTimer = 0f;
        var tree = _level?.FindNearestTree(position, detectRange);
        if (tree == null)
        {
            return;
        }

        targetPos = tree.Transform.Position;
        Enter(CompanionMoves.GroundDistance(position, targetPos) < attackRange ? State.Action : State.MoveToTarget);
    }

    private void Enter(State next)
    {
        state = next;
        findTargetTimer = findTargetInterval;
        playIdleTimer = 0f;
        switch (next)
        {
            case State.Idle:
                CompanionMoves.StandStill(_agent, _figure);
                break;
            case State.MoveToPlayer:
            case State.MoveToTarget:
                CompanionMoves.StartWalking(_agent, _figure);
                break;
            case State.Action:
                CompanionMoves.StandStill(_agent, _figure);
                actionTimer = 0f;
                _figure?.Play(WorkerFigure.ThrowState);
                FaceTarget();
                break;
        }
    }

    private void FaceTarget()
    {
        var d = targetPos - Transform.Position;
        if ((d.X * d.X) + (d.Z * d.Z) > 1e-6f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        }
    }

    private void Throw()
    {
        var from = bombModel?.Position ?? (Transform.Position + new Vector3(0f, 1.5f, 0f));
        if (bombModel != null)
        {
            bombModel.GameObject.SetActive(false);
            _bombHiddenTimer = showBombModelDelay;
        }

        var bomb = TakeBomb();
        if (bomb == null)
        {
            return;
        }

        bombData.beginPos = from;
        bombData.endPos = targetPos;
        bomb.Init(bombData);
        Throws++;
    }

    // A bomb put away is thrown again; a new one is made only while all of them are still in the air or bursting.
    private BombController? TakeBomb()
    {
        for (int i = 0; i < _bombs.Count; i++)
        {
            var kept = _bombs[i];
            if (Component.IsAlive(kept) && !kept.IsBusy)
            {
                kept.GameObject.SetActive(true);
                return kept;
            }
        }

        if (bombPrefab == null)
        {
            return null;
        }

        var bomb = Engine.Instantiate(bombPrefab).GetComponent<BombController>();
        if (bomb != null)
        {
            bomb.owner = this;
            _bombs.Add(bomb);
        }

        return bomb;
    }

    private void StepHandBomb(float dt)
    {
        if (_bombHiddenTimer < 0f)
        {
            return;
        }

        _bombHiddenTimer -= dt;
        if (_bombHiddenTimer < 0f && bombModel != null)
        {
            bombModel.GameObject.SetActive(true);
        }
    }

    private void OnUpgradeLevel(UpgradeType type, int id)
    {
        if (type == UpgradeType.Worker)
        {
            UpdateLevelData();
        }
    }

    // Any worker card's upgrade re-reads this card's row; without a row the values stay as they are.
    private void UpdateLevelData()
    {
        Log.Info("UpdateLevelData");
        if (!UpgradeManager.TryGetInstance(out var upgrades) || upgrades.GetCurrLevelData(CardId) is not { } data)
        {
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "UpdateLevelData {0}", data.prop1));
        actionCD = data.prop1;
        bombData.radius = data.prop2;
        bombData.damagePercent = data.prop3;
    }
}
