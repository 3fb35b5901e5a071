namespace Timberhaul.Game.Player;

/// <summary>The truck's effect objects; each value is an index into <see cref="PlayerController.effectList"/>.</summary>
public enum EffectType
{
    /// <summary>A booster was collected.</summary>
    GetBuff = 0,

    /// <summary>Kept for the list's layout; never shown.</summary>
    BuffLast = 1,

    /// <summary>Dust behind the wheels, from the start of play on.</summary>
    Trail = 2,

    /// <summary>The load is full.</summary>
    FullPack = 3,

    /// <summary>A bomb item was collected.</summary>
    Bomb = 4,

    /// <summary>Smoke from the chimney while the saw bites into a tree that is strong for it.</summary>
    ChimneySmoke = 5,
}
