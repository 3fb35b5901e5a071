namespace Timberhaul.Game.Services.Store;

/// <summary>Why a purchase did not complete.</summary>
public enum PurchaseFailureReason
{
    None = 0,
    UserCancelled = 1,
    ProductUnavailable = 2,
    ExistingPurchasePending = 3,
}
