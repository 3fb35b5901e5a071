/*
 * Stands in for a real collector, so tests can choose where drops are picked up and see which ones
 * set off and which arrived.
 */
using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Trees;

namespace Timberhaul.Game.Tests.World;

/// <summary>A collector with a fixed position, range and capacity that records what reaches it.</summary>
internal sealed class StandInCollector : IDropCollector
{
    public Vector3 PickupCenter { get; set; }

    public float PickupRange { get; set; } = 3f;

    public int Capacity { get; set; } = int.MaxValue;

    public int PickupPriority { get; set; }

    public List<DropItemController> Started { get; } = new();

    public List<DropItemController> Reached { get; } = new();

    /// <summary>
    /// Capacity counts drops that have started flying, not those that arrived, so with a capacity
    /// of 1 the second drop is refused while the first is still in the air.
    /// </summary>
    public bool CanCollect => Started.Count < Capacity;

    public Vector3 GetFlyTarget(DropItemType type) => PickupCenter + new Vector3(0f, 2f, 0f);

    public void OnDropStartFly(DropItemController drop) => Started.Add(drop);

    public void OnDropReached(DropItemController drop) => Reached.Add(drop);
}
