namespace Timberhaul.Game.Tables;

/// <summary>One product of the local store stand-in (content/tables/StoreProducts.csv).</summary>
public sealed class StoreProductEntity
{
    public string productId = string.Empty;

    public string title = string.Empty;

    /// <summary>The price string the store shows ("$4.99").</summary>
    public string price = string.Empty;

    /// <summary>1 for a product bought again and again, 0 for one that is owned for good (restored on every start).</summary>
    public int consumable = 1;
}
