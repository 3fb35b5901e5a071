namespace Timberhaul.Game.Persistence;

/// <summary>The store's record under "STORE_PURCHASES": the completed purchases, oldest first.</summary>
public sealed class SavedPurchaseData
{
    public List<SavedPurchase> purchaseList = new();
}
