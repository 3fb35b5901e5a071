using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// Sits on the saw's trigger volume and hands every collider that enters it, on one of the masked
/// layers, to the truck's <see cref="PlayerController.OnAttackTriggerEnter"/>.
/// </summary>
public sealed class AttackTriggerForwarder : Component
{
    /// <summary>Layers that count as hits.</summary>
    public int layerMask = GameLayers.SawTargetMask;

    /// <summary>The truck that receives the hits.</summary>
    public PlayerController? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (player == null || (layerMask & (1 << other.GameObject.Layer)) == 0)
        {
            return;
        }

        player.OnAttackTriggerEnter(other);
    }
}
