using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Economy;

/// <summary>
/// Items and pickups. For now it places the drops of felled trees and takes the level start; the
/// inventory, its record and the pickup spawn machinery join it with the items.
/// </summary>
public sealed class ItemManager : MonoSingleton<ItemManager>
{
    /// <summary><see cref="Init"/> has run for this level.</summary>
    public bool isInited;

    /// <summary>Level start: called by the level manager before the first frame.</summary>
    public void Init()
    {
        isInited = true;
        Log.Debug("[ItemManager] Init");
    }

    /// <summary>A tree that died from damage may leave a pickup at <paramref name="pos"/>; pickups arrive with the items.</summary>
    public void CheckSpawnItem(Vector3 pos)
    {
        _ = pos;
    }

    /// <summary>
    /// Makes sure <paramref name="count"/> drops of the type can be placed later without building anything:
    /// the pool holds that many and this manager has room for them as children.
    /// </summary>
    public void ReserveDrops(DropItemType type, int count)
    {
        if (count <= 0 || !PoolManager.HasInstance)
        {
            return;
        }

        PoolManager.Instance.Reserve(DropItemController.PoolTypeOf(type), count);
        Transform.EnsureChildCapacity(Transform.ChildCount + count);
    }

    /// <summary>
    /// A pooled drop object of the type's kind under this manager, at <paramref name="pos"/> with a random turn
    /// about the vertical axis; its drop component's object is switched off and returned. Null (with an error
    /// line) when the pool has no such kind or the object has no drop component.
    /// </summary>
    public DropItemController? SpawnDropItem(DropItemType type, Vector3 pos)
    {
        var kind = DropItemController.PoolTypeOf(type);
        var go = PoolManager.Instance.DequeueOne(kind, Transform);
        if (go == null)
        {
            return null;
        }

        go.Transform.SetPositionAndRotation(pos, MathUtil.Euler(0f, TreeRandom.Shared.Range(0f, 360f), 0f));
        var item = go.GetComponentInChildren<DropItemController>(includeInactive: true);
        if (item == null)
        {
            Log.Error($"[ItemManager] {go.Name} has no drop item");
            PoolManager.Instance.RecycleOne(kind, go);
            return null;
        }

        item.GameObject.SetActive(false);
        return item;
    }
}
