using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Player;

/// <summary>
/// A dropped item (a trunk of a felled tree) on a child of a pooled drop object. Its tree makes it in
/// advance, switched off; on the tree's death it tumbles out (<see cref="OnDrop"/>), lies pickable after a
/// short delay, flies to a collector when the tree field's pickup check hands it over
/// (<see cref="StartFly"/>), and on landing tells the collector and its tree and goes back to the pool.
/// </summary>
public sealed class DropItemController : Component
{
    /// <summary>Height of the flight's arc above the straight line, in world units.</summary>
    private const float FlyArcHeight = 1.5f;

    public DropItemType type = DropItemType.Wood;

    /// <summary>Seconds after the drop motion before the item may be picked up.</summary>
    public float collectableDelay = 0.2f;

    /// <summary>Lying and pickable.</summary>
    public bool isIdle;

    public bool isFlying;

    public float flyTimer;

    public DropItemData? itemData;

    /// <summary>The tree that dropped it.</summary>
    public TreeController? tree;

    /// <summary>Where the flight started.</summary>
    public Vector3 beginPos;

    private IDropCollector? _collector;
    private DropClip _clip;
    private float _phaseTimer;

    public DropItemPhase Phase { get; private set; } = DropItemPhase.Hidden;

    /// <summary>The collector it flies to, once flying.</summary>
    public IDropCollector? Collector => _collector;

    /// <summary>Name of the drop motion last played ("Item_Drop_0" … "Item_Drop_2").</summary>
    public string? ClipName { get; private set; }

    /// <summary>Set while the tree field's pickup list holds it, so it is listed once.</summary>
    internal bool InPickupList { get; set; }

    /// <summary>Takes the description and the tree; the item is back to its hidden start state.</summary>
    public void Init(DropItemData data, TreeController? owner)
    {
        itemData = data;
        tree = owner;
        isIdle = false;
        isFlying = false;
        flyTimer = 0f;
        _collector = null;
        _phaseTimer = 0f;
        Phase = DropItemPhase.Hidden;
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Switches the item on and plays drop motion <paramref name="animId"/> (−1: a random one of the three).</summary>
    public void OnDrop(int animId)
    {
        GameObject.SetActive(true);
        if (animId < 0)
        {
            animId = Random().Next(0, DropClip.All.Length);
        }

        _clip = DropClip.Get(animId);
        ClipName = _clip.Name;
        _phaseTimer = 0f;
        isIdle = false;
        isFlying = false;
        Phase = DropItemPhase.Dropping;
        _clip.Sample(0f, out var position, out var rotation);
        Transform.SetLocalPositionAndRotation(position, rotation);
        Enabled = true;
    }

    /// <summary>Starts the flight to <paramref name="collector"/>, which counts the item at once.</summary>
    public void StartFly(IDropCollector collector)
    {
        ArgumentNullException.ThrowIfNull(collector);
        _collector = collector;
        collector.OnDropStartFly(this);
        isIdle = false;
        isFlying = true;
        flyTimer = 0f;
        beginPos = Transform.Position;
        Phase = DropItemPhase.Flying;
        Enabled = true;
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        switch (Phase)
        {
            case DropItemPhase.Dropping:
                _phaseTimer += dt;
                _clip.Sample(_phaseTimer, out var position, out var rotation);
                Transform.SetLocalPositionAndRotation(position, rotation);
                if (_phaseTimer >= _clip.Length)
                {
                    _phaseTimer = 0f;
                    Phase = DropItemPhase.Settling;
                }

                break;
            case DropItemPhase.Settling:
                _phaseTimer += dt;
                if (_phaseTimer >= collectableDelay)
                {
                    isIdle = true;
                    Phase = DropItemPhase.Lying;

                    // Lying items need no frame work until they are handed to a collector.
                    Enabled = false;
                }

                break;
            case DropItemPhase.Flying:
                Fly(dt);
                break;
            default:
                Enabled = false;
                break;
        }
    }

    private static IRandomSource Random() => TreeRandom.Shared;

    private void Fly(float dt)
    {
        var collector = _collector;
        if (collector == null || itemData == null)
        {
            Land();
            return;
        }

        flyTimer += dt;
        var target = collector.GetFlyTarget(type);
        if (flyTimer < itemData.flyTime)
        {
            float t = Math.Clamp(flyTimer / itemData.flyTime, 0f, 1f);
            var point = beginPos + ((target - beginPos) * t);
            point.Y += 4f * FlyArcHeight * t * (1f - t);
            Transform.Position = point;
            Transform.LocalRotation *= MathUtil.Euler(0f, 360f * dt, 0f);
            return;
        }

        Transform.Position = target;
        collector.OnDropReached(this);
        Land();
    }

    private void Land()
    {
        isFlying = false;
        isIdle = false;
        Phase = DropItemPhase.Landed;
        Enabled = false;
        var owner = tree;
        tree = null;
        if (owner != null && Component.IsAlive(owner))
        {
            owner.AddItemDieCount();
        }

        var pooled = Transform.Parent?.GameObject ?? GameObject;
        var poolType = PoolTypeOf(type);
        if (PoolManager.HasInstance && PoolManager.Instance.Contains(poolType))
        {
            PoolManager.Instance.RecycleOne(poolType, pooled);
        }
        else
        {
            GameObject.Destroy(pooled);
        }
    }

    /// <summary>The pool kind of a drop type: coins and gems have their own objects, cash shares the gem's.</summary>
    public static PrefabType PoolTypeOf(DropItemType dropType) => dropType switch
    {
        DropItemType.Coin => PrefabType.CoinItem,
        DropItemType.Gem or DropItemType.MergeCoin => PrefabType.GemItem,
        _ => PrefabType.WoodItem,
    };
}
