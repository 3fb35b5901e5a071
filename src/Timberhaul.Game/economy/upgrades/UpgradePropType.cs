namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>
/// The property upgrades: four machine upgrades (paid with coins, their values add up to the saw's
/// damage, their levels also shape the saw model) and three factory upgrades (paid with gems).
/// The values double as reward types of the upgrade ads.
/// </summary>
public enum UpgradePropType
{
    /// <summary>Saws across; table A1, stored as "PROP_A1_LEVEL".</summary>
    Machine_1 = 11,

    /// <summary>Saws per row or disk; table A2, stored as "PROP_A2_LEVEL".</summary>
    Machine_2 = 12,

    /// <summary>Saw size; table A3, stored as "PROP_A3_LEVEL".</summary>
    Machine_3 = 13,

    /// <summary>Spin speed; table A4, stored as "PROP_A4_LEVEL".</summary>
    Machine_4 = 14,

    /// <summary>Factory production time; table D1, stored as "PROP_D1_LEVEL".</summary>
    Factory_1 = 41,

    /// <summary>Factory product quality; table D2, stored as "PROP_D2_LEVEL".</summary>
    Factory_2 = 42,

    /// <summary>Factory capacity; table D3, stored as "PROP_D3_LEVEL".</summary>
    Factory_3 = 43,
}
