using System.Numerics;
using Timberhaul.Game.Player;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// Something that picks up lying drops (the truck, the transport worker). The tree field's pickup check
/// starts the flight of every lying drop within <see cref="PickupRange"/> of <see cref="PickupCenter"/>
/// while <see cref="CanCollect"/> holds; the drop then follows <see cref="GetFlyTarget"/> and reports its landing.
/// </summary>
public interface IDropCollector
{
    /// <summary>Where pickup distances are measured from (only x and z count).</summary>
    Vector3 PickupCenter { get; }

    /// <summary>
    /// Collectors with a higher priority are served first by the pickup check, whatever the order they joined
    /// in (the transport worker before the truck); equal ones keep their joining order.
    /// </summary>
    int PickupPriority => 0;

    /// <summary>Pickup radius in world units.</summary>
    float PickupRange { get; }

    /// <summary>Whether the collector can take one more drop now (drops in flight already count).</summary>
    bool CanCollect { get; }

    /// <summary>Where a flying drop of this type aims; read every frame, so the drop follows a moving collector.</summary>
    Vector3 GetFlyTarget(DropItemType type);

    /// <summary>A drop has started flying here: count it at once, so the capacity check sees drops in flight.</summary>
    void OnDropStartFly(DropItemController drop);

    /// <summary>A drop has landed: take its values (the truck adds the wood to the stored wood).</summary>
    void OnDropReached(DropItemController drop);
}
