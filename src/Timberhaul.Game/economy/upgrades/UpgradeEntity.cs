namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>
/// One row of a property upgrade table; the row index is the level. All three cells are big-number
/// texts ("250", "1.5E+6").
/// </summary>
public sealed class UpgradeEntity
{
    /// <summary>The price of reaching this level (coins for machines, gems for the factory).</summary>
    public string cost = "0";

    /// <summary>What the level gives (damage for machines; seconds, percent or capacity for the factory).</summary>
    public string value = "0";

    /// <summary>The number shown to the player for this level.</summary>
    public string showValue = "0";
}
