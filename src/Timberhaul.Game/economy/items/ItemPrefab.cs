using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Economy.Items;

/// <summary>One item that can lie on the ground: its template and its spawn timer.</summary>
public sealed class ItemPrefab
{
    public ItemType type;
    public Prefab? prefab;

    /// <summary>Its spawn timer runs.</summary>
    public bool enableTimer;

    /// <summary>Seconds between timed spawns; 0 never spawns by timer.</summary>
    public float autoSpawnInterval;

    public float spawnTimer;

    /// <summary>Pickups of this type alive (counted, not read).</summary>
    public int instanceCount;
}
