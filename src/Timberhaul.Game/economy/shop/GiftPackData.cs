namespace Timberhaul.Game.Economy.Shop;

/// <summary>One gift pack: a chest sold through the store, with a purchase limit and possibly a time window.</summary>
public sealed class GiftPackData
{
    /// <summary>The pack's index in the catalogue (set on creation).</summary>
    public int id;

    public string name = string.Empty;
    public string desc = string.Empty;
    public string saleDesc = string.Empty;
    public string icon = string.Empty;

    /// <summary>Dollars, shown when the store gives no price string.</summary>
    public float price;

    /// <summary>The chest delivered.</summary>
    public int chestId;

    /// <summary>Seconds of the pack's time window; 0 for none.</summary>
    public int limitTime;

    public int limitBuyCount = 1;

    /// <summary>Refreshed on each read.</summary>
    public bool canBuy;

    /// <summary>Seconds left in the window (while the game runs).</summary>
    public int remainTime;

    /// <summary>Store product identifier (set on creation).</summary>
    public string iapKey = string.Empty;
}
