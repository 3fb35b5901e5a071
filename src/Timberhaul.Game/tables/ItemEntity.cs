namespace Timberhaul.Game.Tables;

/// <summary>One row of the item table (content/tables/ItemTable.csv).</summary>
public sealed class ItemEntity
{
    /// <summary>The item's ItemType value.</summary>
    public int id;
    public string nameZH = string.Empty;
    public string nameEN = string.Empty;
    public string desc = string.Empty;
    public string iconName = string.Empty;
    public int quality;

    /// <summary>Gems for one unit when the player tops up a lacking resource.</summary>
    public int changeGemValue;
}
