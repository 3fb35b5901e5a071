using Timberhaul.Game.Player.Controller;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>Sits on a team truck's saw trigger and hands every tree that enters it to the truck.</summary>
public sealed class TruckSawTrigger : Component
{
    /// <summary>Layers that count as hits.</summary>
    public int layerMask = 1 << GameLayers.Tree;

    public FollowTruckController? truck;

    protected override void OnTriggerEnter(Collider other)
    {
        if (truck == null || (layerMask & (1 << other.GameObject.Layer)) == 0)
        {
            return;
        }

        truck.OnAttackTriggerEnter(other);
    }
}
