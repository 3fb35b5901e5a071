namespace Timberhaul.Game.Player;

/// <summary>Where a dropped item is in its life.</summary>
public enum DropItemPhase
{
    /// <summary>Made in advance by its tree, switched off.</summary>
    Hidden = 0,

    /// <summary>Tumbling out of the felled tree.</summary>
    Dropping = 1,

    /// <summary>On the ground, not yet pickable (the short collectable delay).</summary>
    Settling = 2,

    /// <summary>On the ground and pickable.</summary>
    Lying = 3,

    /// <summary>On its way to a collector.</summary>
    Flying = 4,

    /// <summary>Arrived and handed back to the pool.</summary>
    Landed = 5,
}
