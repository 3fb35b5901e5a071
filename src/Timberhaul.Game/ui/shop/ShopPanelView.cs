namespace Timberhaul.Game.UI.Shop;

/// <summary>The shop's rows, top to bottom, for scroll requests.</summary>
public enum ShopPanelView
{
    PackA = 0,
    PackB = 1,
    PackC = 2,
    PackD = 3,
    PackE = 4,
    PackF = 5,
    GiftPack = 6,
    AdCoupon = 7,
    Buff = 8,
    Chest = 9,
    Cash = 10,
    Gem = 11,
}
