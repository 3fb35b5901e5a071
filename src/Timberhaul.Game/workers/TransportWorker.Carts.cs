using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers;

// The cart train: the path record the carts follow, the piles of trunks on them, and the ripple that runs
// down the train when a new cart starts to fill.
public sealed partial class TransportWorker
{
    /// <summary>Length of the path record beyond which it is trimmed to its newest entries.</summary>
    public const int MaxRecordLength = 100;

    /// <summary>One cart.</summary>
    public Prefab? cartPrefab;

    /// <summary>The tow point behind the worker whose path the carts follow.</summary>
    public Transform? startCartPos;

    public int cartCapacity = 200;
    public float cartInterval = 2f;
    public float cartLerpSpeed = 1f;
    public int cartMoveResolution = 2;

    /// <summary>Cart spacings the path record keeps; also the most carts the train can hold.</summary>
    public int maxPosRecord = 10;

    public float cartAnimInterval = 0.3f;
    public Vector3 trunkSize = new(0.8f, 0.4f, 0.4f);

    /// <summary>Columns (X) and rows (Z) of a cart's pile layer; Y is not used.</summary>
    public (int X, int Y, int Z) packCapacity = (2, 20, 3);

    /// <summary>Layers of trunks a cart shows at most; the rest of its load is counted, not shown.</summary>
    public int maxShownLayers = 4;

    /// <summary>Set: the card's level data does not build the carts (a test worker builds its own).</summary>
    public bool isDebug;

    /// <summary>Trunks loaded or flying towards the carts.</summary>
    public int packedTrunkAmount;

    private readonly List<TransportCart> transportCartList = new(16);
    private readonly List<PathPose> recordPoseList = new(MaxRecordLength + 2);
    private Vector3 lastCartPos;
    private int currCartId;
    private int _rippleNext = -1;
    private float _rippleIn;

    /// <summary>The carts in train order.</summary>
    public IReadOnlyList<TransportCart> Carts => transportCartList;

    /// <summary>The path record, oldest first.</summary>
    public IReadOnlyList<PathPose> PathRecord => recordPoseList;

    /// <summary>Index of the cart being filled.</summary>
    public int CurrentCartId => currCartId;

    /// <summary>Trunks the carts hold at most (loaded and in flight); 0 without carts, which counts as full.</summary>
    public int TotalCapacity => cartCapacity * transportCartList.Count;

    public bool IsPackFull => packedTrunkAmount >= TotalCapacity;

    public bool IsPackEmpty => packedTrunkAmount <= 0;

    public bool NotEnoughWood => packedTrunkAmount <= 0;

    /// <summary>More trunks may fly to it.</summary>
    public bool CanCollectWood => !IsPackFull;

    /// <summary>Trunks a cart shows at most.</summary>
    public int MaxShownPerCart => Math.Max(packCapacity.X, 1) * Math.Max(packCapacity.Z, 1) * Math.Max(maxShownLayers, 1);

    /// <summary>Where a trunk flying to the worker lands: above the pile of the cart being filled.</summary>
    public Vector3 CurrTrunkPackTopPos
    {
        get
        {
            var cart = CurrentCart;
            var anchor = cart?.packPos ?? cart?.Transform ?? Transform;
            int layer = Math.Max(packCapacity.X, 1) * Math.Max(packCapacity.Z, 1);
            int shown = cart?.ShownCount ?? 0;
            return anchor.Position + new Vector3(0f, trunkSize.Y * (shown / layer), -trunkSize.X * packCapacity.X * 0.5f);
        }
    }

    private TransportCart? CurrentCart => currCartId >= 0 && currCartId < transportCartList.Count ? transportCartList[currCartId] : null;

    /// <summary>The local position of pile slot <paramref name="index"/> on a cart (the station's rule).</summary>
    public Vector3 GetTrunkPos(int index)
    {
        int x = Math.Max(packCapacity.X, 1);
        int layer = Math.Max(x * Math.Max(packCapacity.Z, 1), 1);
        int j = index % layer;
        return new Vector3((trunkSize.X * (j % x)) - (trunkSize.X * x * 0.25f), trunkSize.Y * (index / layer), -trunkSize.Z * (j / x));
    }

    /// <summary>The card's level decides the train: <c>prop1</c> carts (none while the card is locked).</summary>
    public void UpdateLevelData()
    {
        Log.Debug("UpdateLevelData");
        if (isDebug || !UpgradeManager.TryGetInstance(out var upgrades) || upgrades.GetCurrLevelData(CardId) is not { } data)
        {
            return;
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "UpdateLevelData {0}", data.prop1));
        InitTransportCarts((int)data.prop1);
    }

    /// <summary>A trial worker's strength: <c>prop1</c> carts.</summary>
    public void SetTrailProp(WorkerTrialData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        InitTransportCarts((int)data.prop1);
    }

    /// <summary>
    /// Builds a train of <paramref name="count"/> carts (at most <see cref="maxPosRecord"/>): a load on the old
    /// train is sold first, the old carts go, and the new ones stand on their places along the path record.
    /// </summary>
    public void InitTransportCarts(int count)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "InitTransportCarts {0} {1} {2}", count, currWoodValue, transportCartList.Count));
        if (count > maxPosRecord)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[TransportWorker] {0} carts asked for; the path record holds {1}", count, maxPosRecord));
            count = maxPosRecord;
        }

        count = Math.Max(count, 0);
        if (transportCartList.Count == count)
        {
            return;
        }

        if (currWoodValue > default(BigFloat))
        {
            SellWood();
        }

        DestroyCarts();
        if (cartPrefab == null)
        {
            return;
        }

        var parent = Transform.Parent;
        for (int i = 0; i < count; i++)
        {
            var go = Engine.Instantiate(cartPrefab, parent);
            var cart = go.GetComponent<TransportCart>();
            if (cart == null)
            {
                GameObject.Destroy(go);
                continue;
            }

            cart.Reserve(MaxShownPerCart);
            transportCartList.Add(cart);
        }

        SnapCartsToPoses();
        currCartId = 0;
        ReservePool();
        GetComponent<TransportTrainSkin>()?.ApplySkin();
    }

    /// <summary>The path record starts as a straight line behind the tow point, so the carts stand in a row.</summary>
    public void InitPosRecord()
    {
        var tow = startCartPos ?? Transform;
        int n = Math.Max(cartMoveResolution, 1) * Math.Max(maxPosRecord, 1);
        float d = SpacingStep;
        var at = tow.Position;
        var rotation = tow.Rotation;
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        lastCartPos = at;
        recordPoseList.Clear();
        recordPoseList.Add(new PathPose(at, rotation));
        for (int k = n - 1; k >= 1; k--)
        {
            recordPoseList.Add(new PathPose(at + (back * (k * d)), rotation));
        }
    }

    /// <summary>Every cart on its record pose at once.</summary>
    public void SnapCartsToPoses()
    {
        for (int i = 0; i < transportCartList.Count; i++)
        {
            var pose = PoseOf(i);
            transportCartList[i].Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        }
    }

    /// <summary>A drop started flying here: it counts at once, so the pickup check sees the carts fill.</summary>
    public void OnTrunkStartFly()
    {
        packedTrunkAmount++;
        if (IsPackFull)
        {
            Log.Debug("IsPackFull");
        }
    }

    /// <summary>A trunk landed: its wood joins the load (not the stored wood) and it lies on the cart being filled.</summary>
    public void OnTrunkReached(BigFloat woodValue)
    {
        currWoodValue += woodValue;
        var cart = CurrentCart;
        if (cart == null)
        {
            return;
        }

        if (cart.Loaded >= cartCapacity && currCartId + 1 < transportCartList.Count)
        {
            currCartId++;
            cart = transportCartList[currCartId];
            StartRipple();
        }

        cart.Loaded++;
        if (cart.ShownCount < MaxShownPerCart && PoolManager.TryGetInstance(out var pool) && cart.packPos != null)
        {
            var trunk = pool.DequeueOne(PrefabType.PackedTrunk, cart.packPos);
            if (trunk != null)
            {
                trunk.Transform.SetLocalPositionAndRotation(GetTrunkPos(cart.ShownCount), Quaternion.Identity);
                trunk.Transform.LocalScale = Vector3.One;
                cart.Push(trunk);
            }
        }
    }

    Vector3 IDropCollector.GetFlyTarget(DropItemType type) => CurrTrunkPackTopPos;

    void IDropCollector.OnDropStartFly(DropItemController drop) => OnTrunkStartFly();

    void IDropCollector.OnDropReached(DropItemController drop)
    {
        if (!IsAlive(this) || drop.type != DropItemType.Wood || drop.itemData == null)
        {
            return;
        }

        OnTrunkReached(drop.itemData.woodValue);
    }

    // The newest record is appended whenever the tow point has moved a step; each cart eases towards its own
    // record entry, one cart spacing further back per cart.
    private void UpdateCartsPosition(float dt)
    {
        var tow = startCartPos ?? Transform;
        var at = tow.Position;
        float d = SpacingStep;
        if (MyUtils.DistanceSquareXZ(at, lastCartPos) > d * d)
        {
            recordPoseList.Add(new PathPose(at, tow.Rotation));
            lastCartPos = at;
            if (recordPoseList.Count > MaxRecordLength)
            {
                int keep = Math.Max(cartMoveResolution, 1) * Math.Max(maxPosRecord, 1);
                recordPoseList.RemoveRange(0, recordPoseList.Count - keep);
            }
        }

        float t = Math.Clamp(cartLerpSpeed * dt, 0f, 1f);
        for (int i = 0; i < transportCartList.Count; i++)
        {
            var cart = transportCartList[i].Transform;
            var pose = PoseOf(i);
            var rotation = Quaternion.Normalize(Quaternion.Lerp(cart.Rotation, pose.Rotation, t));
            var position = cart.Position + ((pose.Position - cart.Position) * t);
            cart.SetPositionAndRotation(position, rotation);
        }
    }

    private float SpacingStep => cartInterval / Math.Max(cartMoveResolution, 1);

    private PathPose PoseOf(int cart)
    {
        if (recordPoseList.Count == 0)
        {
            return new PathPose(Transform.Position, Transform.Rotation);
        }

        int index = recordPoseList.Count - 1 - (cart * Math.Max(cartMoveResolution, 1));
        return recordPoseList[Math.Clamp(index, 0, recordPoseList.Count - 1)];
    }

    // A new cart starts to fill: the carts pop one after another down the train.
    private void StartRipple()
    {
        for (int i = 0; i < transportCartList.Count; i++)
        {
            transportCartList[i].Transform.LocalScale = Vector3.One;
        }

        _rippleNext = 0;
        _rippleIn = 0f;
    }

    private void UpdateRipple(float dt)
    {
        if (_rippleNext < 0)
        {
            return;
        }

        _rippleIn -= dt;
        while (_rippleNext >= 0 && _rippleIn <= 0f)
        {
            if (_rippleNext >= transportCartList.Count)
            {
                _rippleNext = -1;
                return;
            }

            transportCartList[_rippleNext].PlayAnim();
            _rippleNext++;
            _rippleIn += cartAnimInterval;
        }
    }

    /// <summary>Whether the ripple is running down the train.</summary>
    public bool IsRippling => _rippleNext >= 0;

    private void ClearCarts()
    {
        PoolManager.TryGetInstance(out var pool);
        for (int i = 0; i < transportCartList.Count; i++)
        {
            transportCartList[i].ClearPile(pool);
            transportCartList[i].SetPileShown(true);
        }

        currCartId = 0;
    }

    private void DestroyCarts()
    {
        PoolManager.TryGetInstance(out var pool);
        for (int i = 0; i < transportCartList.Count; i++)
        {
            var cart = transportCartList[i];
            if (IsAlive(cart))
            {
                cart.ClearPile(pool);
                GameObject.Destroy(cart.GameObject);
            }
        }

        transportCartList.Clear();
        currCartId = 0;
        _rippleNext = -1;
    }

    // Trunks for every shown pile and a sale's flying ones come from the pool's queue, so steady play builds none.
    private void ReservePool()
    {
        if (PoolManager.TryGetInstance(out var pool))
        {
            pool.Reserve(PrefabType.PackedTrunk, pool.CachedCount(PrefabType.PackedTrunk) + (MaxShownPerCart * transportCartList.Count) + maxFlyTrunkShowNum);
        }
    }
}
