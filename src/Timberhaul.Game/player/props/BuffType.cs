namespace Timberhaul.Game.Player.Props;

/// <summary>
/// The keys of every factor of the player's properties. The booster values (1000 to 1003 and 1100)
/// equal the item ids of the booster items.
/// </summary>
public enum BuffType
{
    None = 0,

    /// <summary>No property reads it.</summary>
    AttackSpeed = 1,

    /// <summary>No property reads it; the factor dump shows its two raw values.</summary>
    CriticalChance = 3,

    /// <summary>No property reads it.</summary>
    CriticalFactor = 4,

    /// <summary>Truck speed.</summary>
    MoveSpeed = 5,

    /// <summary>Attack damage (timed booster).</summary>
    AttackDamage = 1000,

    /// <summary>Width of the saw's cut (timed booster).</summary>
    AttackRange = 1001,

    /// <summary>Booster with no factor: the load has no limit while it runs.</summary>
    InfinitePack = 1002,

    /// <summary>Pickup range (timed booster).</summary>
    PickupRange = 1003,

    /// <summary>Instant booster with no factor.</summary>
    Bomb = 1100,
}
