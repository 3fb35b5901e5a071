using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player;

// The load: the trunk count against the capacity, the stack shown on the load bed, and the pickups.
public sealed partial class PlayerController : IDropCollector
{
    /// <summary>Load anchor on the truck body; its first two children are the load's side pieces.</summary>
    public Transform? packTrans;

    /// <summary>Size of one trunk slot.</summary>
    public Vector3 trunkSize = new(0.8f, 0.4f, 0.4f);

    /// <summary>Slots: X across, Y layers high, Z rows deep.</summary>
    public (int X, int Y, int Z) packCapacity = (2, 20, 3);

    /// <summary>Landings per shown trunk object.</summary>
    public int packedTrunkRatio = 1;

    /// <summary>Landings so far.</summary>
    public int trunkReachCount;

    /// <summary>Trunks carried, counting those still flying here.</summary>
    public int packedTrunkAmount;

    /// <summary>The infinite-pack booster runs: the capacity does not stop pickups.</summary>
    public bool isInfinitePack;

    /// <summary>Least seconds between two pickup sounds.</summary>
    public float pickupAudioInterval = 0.3f;

    /// <summary>Seconds since the last pickup sound.</summary>
    public float pickupAudioTimer;

    /// <summary>Height above the truck where coins and gems fly to.</summary>
    public float collectItemHeight = 3f;

    /// <summary>Cap of the load's top height.</summary>
    public float maxCollectItemHeight = 30f;

    /// <summary>Height scale of the load's side pieces.</summary>
    public float vfxHeightRatio = 3.95f;

    /// <summary>Template of a trunk object, used when the pool has no trunk entry.</summary>
    public Prefab? packedTrunkPrefab;

    /// <summary>The shown trunk objects, top last.</summary>
    public Stack<GameObject> packedTrunkStack = new();

    // Trunks put away while the pool has no trunk entry, reused before a new one is made.
    private readonly Stack<GameObject> _spareTrunks = new();

    /// <summary>The load has reached the truck's capacity.</summary>
    public bool IsPackFull => packedTrunkAmount >= TruckCapacity;

    /// <summary>More wood can be picked up: the load is not full, or the infinite pack runs.</summary>
    public bool CanCollectWood => !IsPackFull || isInfinitePack;

    /// <summary>No trunk to sell.</summary>
    public bool NotEnoughWood => packedTrunkAmount <= 0;

    /// <summary>Trunks carried over capacity (above 1 with the infinite pack).</summary>
    public float PackFillAmount => TruckCapacity > 0 ? (float)packedTrunkAmount / TruckCapacity : 0f;

    /// <summary>Most trunk objects shown.</summary>
    public int MaxPackSize => packCapacity.X * packCapacity.Y * packCapacity.Z;

    /// <summary>Trunk objects shown on the load bed.</summary>
    public int ShownTrunkCount => packedTrunkStack.Count;

    /// <summary>Trunks the truck carries at most.</summary>
    public int TruckCapacity => _prop?.TruckCapacity ?? 0;

    /// <summary>Where landing wood aims: above the shown stack, over the middle of the rows (behind the anchor as the truck faces).</summary>
    public Vector3 CurrTrunkPackTopPos
    {
        get
        {
            var anchor = packTrans ?? Transform;
            int layer = packedTrunkStack.Count / Math.Max(packCapacity.X * packCapacity.Z, 1);
            float height = MathF.Min(trunkSize.Y * layer, maxCollectItemHeight);
            var back = Vector3.Transform(new Vector3(0f, 0f, -trunkSize.X * packCapacity.X / 2f), anchor.Rotation);
            return anchor.Position + new Vector3(0f, height, 0f) + back;
        }
    }

    private readonly LoadWoodSources _woodSources = new();

    /// <summary>The workers' wood on the load, credited to them when it is sold.</summary>
    public LoadWoodSources WoodSources => _woodSources;

    Vector3 IDropCollector.PickupCenter => Transform.Position;

    float IDropCollector.PickupRange => _prop?.PickupRange ?? 0f;

    bool IDropCollector.CanCollect => CanCollectWood;

    /// <summary>Local position of trunk slot <paramref name="index"/> under <see cref="packTrans"/>: layers of X × Z slots, rows going back.</summary>
    public Vector3 GetTrunkPos(int index)
    {
        int perLayer = Math.Max(packCapacity.X * packCapacity.Z, 1);
        int level = index / perLayer;
        int r = index % perLayer;
        int row = r / Math.Max(packCapacity.X, 1);
        int col = r % Math.Max(packCapacity.X, 1);
        return new Vector3(trunkSize.X * (col - (packCapacity.X / 4f)), trunkSize.Y * level, -trunkSize.Z * row);
    }

    /// <summary>
    /// Builds the load at the start with the saved trunk count. Stored wood below 1 is repaired first
    /// (a negative value is raised to 0, then 10 is added), so the load always has some value to sell.
    /// </summary>
    public void InitTrunkPack(int initTrunkAmount)
    {
        var wood = PlayerPrefsManager.WoodValue;
        if (wood < new BigFloat(1f, 0))
        {
            if (wood < new BigFloat(0f, 0))
            {
                PlayerPrefsManager.ChangeWoodValueBy(-wood);
            }

            PlayerPrefsManager.ChangeWoodValueBy(new BigFloat(10f, 0));
        }

        packedTrunkAmount = Math.Max(initTrunkAmount, 0);

        // A full load's trunks and a sale burst's pass through the load's children: room for them now, so the
        // first load of a size never had before does not grow the list in play.
        packTrans?.EnsureChildCapacity(packTrans.ChildCount + MaxPackSize + maxFlyTrunkShowNum);
        AddPackedTrunk(Math.Min(packedTrunkAmount, MaxPackSize));
        OnTrunkPackChanged();
    }

    /// <summary>A drop has started flying here: it counts at once, so the pickup check sees trunks in flight.</summary>
    public void OnTrunkStartFly()
    {
        bool wasFull = IsPackFull;
        packedTrunkAmount++;
        if (!IsPackFull || isInfinitePack)
        {
            return;
        }

        if (!wasFull)
        {
            Log.Debug("[PlayerController] FULL LOAD");
        }

        LinkNotifyPackFull();
        _levelManager?.CheckShowGuide(0);
        EnableEffect(EffectType.FullPack);
    }

    /// <summary>A drop has landed: plays the pickup sound now and then and stacks a trunk (every <see cref="packedTrunkRatio"/> landings).</summary>
    public void OnTrunkReached(BigFloat trunkValue)
    {
        _ = trunkValue;
        if (pickupAudioTimer > pickupAudioInterval)
        {
            pickupAudioTimer = 0f;
            LinkPlaySound(AudioType.WoodPickup);
        }

        if (packedTrunkStack.Count >= MaxPackSize)
        {
            return;
        }

        trunkReachCount++;
        if (trunkReachCount % Math.Max(packedTrunkRatio, 1) == 0)
        {
            AddPackedTrunk(1);
            if (packedTrunkStack.TryPeek(out var top))
            {
                top.GetComponent<TrunkSquash>()?.Play();
            }
        }

        OnTrunkPackChanged();
    }

    /// <summary>Shows <paramref name="amount"/> more trunk objects, stopping once every slot is shown.</summary>
    public void AddPackedTrunk(int amount)
    {
        if (packTrans == null)
        {
            return;
        }

        for (int i = 0; i < amount && packedTrunkStack.Count < MaxPackSize; i++)
        {
            var trunk = TakeTrunk(packTrans);
            if (trunk == null)
            {
                return;
            }

            trunk.Transform.SetLocalPositionAndRotation(GetTrunkPos(packedTrunkStack.Count), Quaternion.Identity);
            packedTrunkStack.Push(trunk);
        }
    }

    /// <summary>Puts away up to <paramref name="amount"/> shown trunk objects from the top, then rescales the side pieces.</summary>
    public void ConsumePackedTrunk(int amount)
    {
        for (int i = 0; i < amount && packedTrunkStack.Count > 0; i++)
        {
            RecycleTrunk(packedTrunkStack.Pop());
        }

        OnTrunkPackChanged();
    }

    /// <summary>Scales the load's two side pieces to the height of the shown stack.</summary>
    public void OnTrunkPackChanged()
    {
        if (packTrans == null)
        {
            return;
        }

        float height = vfxHeightRatio * packedTrunkStack.Count / Math.Max(packCapacity.X * packCapacity.Y, 1);
        var scale = new Vector3(0.8f, height, 0.8f);
        int sides = Math.Min(2, packTrans.ChildCount);
        for (int i = 0; i < sides; i++)
        {
            packTrans.GetChild(i).LocalScale = scale;
        }
    }

    /// <summary>Puts a trunk object away: into the pool when it has a trunk entry, else into the truck's own spares.</summary>
    public void RecycleTrunk(GameObject? trunk)
    {
        if (!GameObject.IsAlive(trunk))
        {
            return;
        }

        trunk!.GetComponent<TrunkSquash>()?.StopAtRest();
        var pool = PoolManager.Instance;
        if (pool.Contains(PrefabType.PackedTrunk))
        {
            pool.RecycleOne(PrefabType.PackedTrunk, trunk);
            return;
        }

        trunk.SetActive(false);
        _spareTrunks.Push(trunk);
    }

    Vector3 IDropCollector.GetFlyTarget(DropItemType type) =>
        type == DropItemType.Wood ? CurrTrunkPackTopPos : Transform.Position + new Vector3(0f, collectItemHeight, 0f);

    void IDropCollector.OnDropStartFly(DropItemController drop) => OnTrunkStartFly();

    void IDropCollector.OnDropReached(DropItemController drop)
    {
        if (drop.type != DropItemType.Wood || drop.itemData == null)
        {
            return;
        }

        var value = drop.itemData.woodValue;
        OnTrunkReached(value);
        _woodSources.Collect(drop.tree != null ? drop.tree.felledBy : WoodSoldLedger.TruckSource, value);
        PlayerPrefsManager.ChangeWoodValueBy(value);
    }

    private GameObject? TakeTrunk(Transform parent)
    {
        var pool = PoolManager.Instance;
        if (pool.Contains(PrefabType.PackedTrunk))
        {
            return pool.DequeueOne(PrefabType.PackedTrunk, parent);
        }

        while (_spareTrunks.Count > 0)
        {
            var spare = _spareTrunks.Pop();
            if (GameObject.IsAlive(spare))
            {
                spare.Transform.SetParent(parent, false);
                spare.SetActive(true);
                return spare;
            }
        }

        return packedTrunkPrefab != null ? Engine.Instantiate(packedTrunkPrefab, parent) : null;
    }
}
