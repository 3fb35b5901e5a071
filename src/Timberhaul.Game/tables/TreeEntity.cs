namespace Timberhaul.Game.Tables;

/// <summary>
/// One row of the "TreeEntitySettings" table: the balancing of one tree template, keyed by the template's name.
/// Health and yield are big-number texts so late islands can grow past what a float holds.
/// </summary>
public sealed class TreeEntity
{
    /// <summary>Key: the name of the tree template that uses this row.</summary>
    public string name = string.Empty;

    /// <summary>Full health, a big-number text.</summary>
    public string maxHealth = "100";

    /// <summary>Wood carried by each trunk, a big-number text.</summary>
    public string trunkValue = "10";

    /// <summary>Trunks the tree drops when felled.</summary>
    public int trunkAmount = 4;

    /// <summary>Coin value written into each trunk's drop description, a big-number text.</summary>
    public string coinValue = "10";

    /// <summary>Carried with the tree.</summary>
    public int coinAmount;

    /// <summary>Carried with the tree.</summary>
    public float coinProp;
}
