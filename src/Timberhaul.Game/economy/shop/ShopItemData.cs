namespace Timberhaul.Game.Economy.Shop;

/// <summary>One offer of the shop's chest list or gem list.</summary>
public sealed class ShopItemData
{
    public string name = string.Empty;

    /// <summary>Description; "&lt;BR&gt;" breaks the line.</summary>
    public string desc = string.Empty;

    public string icon = string.Empty;

    /// <summary>Gems for a chest; the store price in dollars for a gem pack; 0 marks the free offer.</summary>
    public float price;

    /// <summary>The chest id for a chest, the number of gems for a gem pack.</summary>
    public int value;

    /// <summary>Store product identifier (gem packs; set on creation).</summary>
    public string iapKey = string.Empty;
}
