using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers;

/// <summary>
/// Worker 3 of the roster: a walker who tows a train of carts. It walks to the nearest felled tree, the trunks
/// lying around it fly into its carts (the tree field serves it before the truck), and when the carts are full,
/// or no felled tree is left, it walks to the sell shop, sells the load while the trunks fly off into the
/// hopper, and walks back to work, or to its rest point by the shop. The carts follow its path; their number is
/// its card's strength (or its trial's). Steady walking and collecting make no garbage.
/// </summary>
public sealed partial class TransportWorker : Component, IDropCollector
{
    public enum State
    {
        Idle = 0,
        MoveToTarget = 1,
        MoveToSell = 2,
        Sell = 3,
        Return = 4,
    }

    /// <summary>The worker's roster id.</summary>
    public const int WorkerId = 3;

    /// <summary>Its card, whose level data's <c>prop1</c> is the number of carts.</summary>
    public const int CardId = (int)ItemType.WorkerCardD;

    /// <summary>Served before the truck by the pickup check.</summary>
    public const int CollectorPriority = 1;

    public float moveSpeed = 5f;
    public float pickupRange = 4f;

    /// <summary>Ground distance to the tree at which the worker stands and waits for its trunks.</summary>
    public float targetStopDistance = 0.5f;

    /// <summary>Ground distance to the sell and rest points that counts as arrived.</summary>
    public float arriveDistance = 0.1f;

    public State state = State.Idle;

    /// <summary>The felled tree it works at.</summary>
    public TreeController? target;

    private PathAgent? _agent;
    private TransportWorkerMotion? _motion;
    private bool _isInited;
    private bool _hasTarget;
    private TreeManager? _collectorOf;
    private Vector3 _spawnPos;
    private Quaternion _spawnRotation = Quaternion.Identity;
    private Vector3 _restPos;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _sellPos;
    private readonly List<TreeController> targetList = new(64);
    private bool _haveSnapshot;

    /// <summary>Init has run.</summary>
    public bool IsInited => _isInited;

    /// <summary>The point on the sell shop's pad it sells from.</summary>
    public Vector3 SellPos => _sellPos;

    /// <summary>Its rest point beside the sell shop.</summary>
    public Vector3 RestPos => _restPos;

    /// <inheritdoc/>
    public int PickupPriority => CollectorPriority;

    Vector3 IDropCollector.PickupCenter => Transform.Position;

    float IDropCollector.PickupRange => pickupRange;

    bool IDropCollector.CanCollect => CanCollectWood;

    private static LevelManager? Level => LevelManager.TryGetInstance(out var level) ? level : null;

    /// <summary>
    /// Sets the worker up once (called by the roster right after it made the worker): the sell, spawn and rest
    /// points from the base ship, the worker on its spawn point, the path record, the carts of its card's level,
    /// and a first look for a felled tree.
    /// </summary>
    public void Init()
    {
        if (_isInited)
        {
            return;
        }

        _isInited = true;
        _agent = GetComponent<PathAgent>();
        _motion = GetComponentInChildren<TransportWorkerMotion>();
        var level = Level;
        coinFactor = level?.GetCurrCoinFactorAB() ?? 1f;
        var ship = level?.baseShip;
        if (ship?.SellReceivePoint is { } receive)
        {
            receiveWoodPos = receive.Position;
        }

        _sellPos = OnSurface(ship?.SellTrigger?.Position ?? Transform.Position);
        _spawnPos = ship?.workerSpawnPosD?.Position ?? Transform.Position;
        _spawnRotation = ship?.workerSpawnPosD?.Rotation ?? Quaternion.Identity;
        _restPos = OnSurface(ship?.workerPosD?.Position ?? _spawnPos);
        _restRotation = ship?.workerPosD?.Rotation ?? Quaternion.Identity;

        if (_agent != null)
        {
            _agent.speed = moveSpeed;

            // Arrival at the shop is judged by this worker, a little closer than the agent's own stop.
            _agent.stoppingDistance = MathF.Min(_agent.stoppingDistance, arriveDistance * 0.5f);
        }

        Transform.SetPositionAndRotation(_spawnPos, _spawnRotation);
        if (_agent != null)
        {
            Companions.CompanionPlacement.WarpOnGround(Transform, _agent, _spawnPos);
        }

        ReservePool();
        InitPosRecord();
        UpdateLevelData();
        FindTarget();
        RegisterCollector();
    }

    /// <summary>Places the worker through its path agent (snapped onto the walkable ground).</summary>
    public void SetPosition(Vector3 position)
    {
        if (_agent != null)
        {
            Companions.CompanionPlacement.WarpOnGround(Transform, _agent, position);
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Places the worker exactly where asked, with its path agent switched off.</summary>
    public void ForceSetPosition(Vector3 position)
    {
        if (_agent != null)
        {
            _agent.Enabled = false;
        }

        Transform.Position = position;
    }

    /// <summary>The roster removes the worker: its load is paid out first, then the carts and the worker go.</summary>
    public void HandleDeath()
    {
        if (_isInited)
        {
            SellWoodAndClearCart();
            DestroyCarts();
        }

        UnregisterCollector();
        GameObject.Destroy(GameObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A load is never lost to a closed game.
        if (paused && _isInited)
        {
            SellWoodAndClearCart();
        }
    }

    protected override void OnDestroy()
    {
        UnregisterCollector();
        DestroyCarts();
    }

    protected override void Update()
    {
        if (!_isInited)
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        UpdateRipple(dt);
        if (state is State.MoveToTarget or State.MoveToSell or State.Return)
        {
            UpdateCartsPosition(dt);
        }

        if (state == State.Sell)
        {
            Selling(dt);
            sellTimer += dt;
            if (sellTimer > sellTime)
            {
                sellTimer = 0f;
                SellWoodAndClearCart();
                ChangeState(TargetExists() ? State.MoveToTarget : State.Return);
            }
        }
        else
        {
            Decide();
            Act();
        }

        _motion?.SetSpeed(_agent != null && moveSpeed > 0f ? _agent.Velocity.Length() / moveSpeed : 0f);
    }

    // Full carts go to the sale; otherwise to the felled tree, else the load goes to the sale, else home.
    private void Decide()
    {
        if (IsPackFull)
        {
            ChangeState(State.MoveToSell);
            return;
        }

        if (!TargetExists())
        {
            FindTarget();
        }

        if (TargetExists())
        {
            ChangeState(State.MoveToTarget);
        }
        else if (packedTrunkAmount > 0)
        {
            ChangeState(State.MoveToSell);
        }
        else
        {
            ChangeState(State.Return);
        }
    }

    private void Act()
    {
        switch (state)
        {
            case State.MoveToTarget when target != null:
            {
                var at = target.Transform.Position;
                if (MyUtils.DistanceXZ(Transform.Position, at) < targetStopDistance)
                {
                    ChangeState(State.Idle);
                }

                Steer(at);
                break;
            }

            case State.MoveToSell:
                Steer(_sellPos);
                if (MyUtils.DistanceXZ(Transform.Position, _sellPos) < arriveDistance)
                {
                    ChangeState(State.Sell);
                    BeginSell();
                }

                break;
            case State.Return:
                Steer(_restPos);
                if (MyUtils.DistanceXZ(Transform.Position, _restPos) < arriveDistance)
                {
                    ChangeState(State.Idle);
                    Transform.SetPositionAndRotation(_restPos, _restRotation);
                    InitPosRecord();
                    SnapCartsToPoses();
                }

                break;
        }
    }

    /// <summary>Enters a state: the agent stands for <see cref="State.Idle"/> and <see cref="State.Sell"/> and walks for the others.</summary>
    public void ChangeState(State next)
    {
        if (next != state)
        {
            _motion?.Play(next == State.Sell ? TransportWorkerMotion.SellState : next == State.Idle ? TransportWorkerMotion.IdleState : TransportWorkerMotion.LocomotionState);
        }

        state = next;
        if (_agent == null)
        {
            return;
        }

        if (next is State.Idle or State.Sell)
        {
            _agent.Stop();
        }
        else
        {
            _agent.Resume();
        }
    }

    // Back onto the walkable ground first if it has left it; the way is searched again only when the goal moved.
    private void Steer(Vector3 destination)
    {
        if (_agent == null || !_agent.Enabled)
        {
            return;
        }

        if (!_agent.IsOnSurface)
        {
            _agent.Warp(Transform.Position);
        }
        else if (_agent.HasPath && MyUtils.DistanceSquareXZ(_agent.Destination, destination) < 0.01f)
        {
            return;
        }
        else if (!_agent.HasPath && MyUtils.DistanceSquareXZ(_agent.Destination, destination) < 0.01f && _agent.Status != PathStatus.Invalid)
        {
            // Already walked as close as the ground allows.
            return;
        }

        _agent.SetDestination(destination);
    }

    private bool TargetExists()
    {
        if (!_hasTarget)
        {
            return false;
        }

        if (target != null && IsAlive(target) && target.GameObject.ActiveInHierarchy)
        {
            return true;
        }

        target = null;
        _hasTarget = false;
        return false;
    }

    /// <summary>
    /// Picks the nearest felled tree of its snapshot that still stands felled and shown (the earlier on a tie).
    /// A fresh snapshot is taken only when none of the old one is left; without a tree field the target stays.
    /// </summary>
    public void FindTarget()
    {
        if (!_haveSnapshot || !AnyLeft(targetList))
        {
            var trees = Level?.treeManager;
            if (trees == null)
            {
                return;
            }

            trees.GetDeathTrees(targetList);
            _haveSnapshot = true;
        }

        TreeController? best = null;
        float bestSq = float.MaxValue;
        var here = Transform.Position;
        for (int i = 0; i < targetList.Count; i++)
        {
            var tree = targetList[i];
            if (!Usable(tree))
            {
                continue;
            }

            float dSq = MyUtils.DistanceSquareXZ(tree.Transform.Position, here);
            if (dSq < bestSq)
            {
                best = tree;
                bestSq = dSq;
            }
        }

        target = best;
        _hasTarget = best != null;
    }

    private static bool AnyLeft(List<TreeController> trees)
    {
        for (int i = 0; i < trees.Count; i++)
        {
            if (Usable(trees[i]))
            {
                return true;
            }
        }

        return false;
    }

    // A tree hidden by the view window has its trunks hidden too: nothing there to collect.
    private static bool Usable(TreeController tree) => IsAlive(tree) && tree.GameObject.ActiveInHierarchy;

    private Vector3 OnSurface(Vector3 point)
    {
        if (_agent != null && _agent.TryGetClosestPoint(point, _agent.snapDistance, out var closest))
        {
            return new Vector3(closest.X, point.Y, closest.Z);
        }

        return point;
    }

    private void RegisterCollector()
    {
        var trees = Level?.treeManager;
        if (trees == null || ReferenceEquals(trees, _collectorOf))
        {
            return;
        }

        UnregisterCollector();
        _collectorOf = trees;
        trees.AddCollector(this);
    }

    private void UnregisterCollector()
    {
        if (_collectorOf != null && IsAlive(_collectorOf))
        {
            _collectorOf.RemoveCollector(this);
        }

        _collectorOf = null;
    }
}
