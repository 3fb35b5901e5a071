namespace Timberhaul.Game.Persistence;

/// <summary>One completed store purchase: its product and whether its contents were delivered.</summary>
public sealed class SavedPurchase
{
    public string productId = string.Empty;

    /// <summary>1 once delivered; 0 while the contents still wait (a kill right after the purchase).</summary>
    public int delivered;
}
