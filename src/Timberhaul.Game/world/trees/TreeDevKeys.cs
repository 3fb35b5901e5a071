using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// Developer keys for the tree field: H hits every tree within <see cref="hitRadius"/> of the truck with
/// <see cref="hitDamage"/> (a first-island tree falls after two or three presses); L spawns the whole field.
/// Only with the developer keys switched on.
/// </summary>
public sealed class TreeDevKeys : Component
{
    public float hitRadius = 6f;

    public float hitDamage = 50f;

    protected override void Update()
    {
        if (!DebugManager.DevKeysOn || !LevelManager.HasInstance)
        {
            return;
        }

        var level = LevelManager.Instance;
        if (Input.GetKeyDown(KeyCode.H) && level.player != null)
        {
            level.DamageTreesAround(level.player.Transform.Position, hitRadius, new BigFloat(hitDamage, 0));
        }

        if (Input.GetKeyDown(KeyCode.L))
        {
            level.mapManager?.LoadAllTrees();
        }
    }
}
