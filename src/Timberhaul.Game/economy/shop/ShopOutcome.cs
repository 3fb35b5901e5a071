namespace Timberhaul.Game.Economy.Shop;

/// <summary>What a shop action did; the panel says why when nothing happened.</summary>
public enum ShopOutcome
{
    Done = 0,
    NotEnoughGems = 1,
    CoolingDown = 2,
    DailyLimit = 3,
    WaitingForAd = 4,
    Unavailable = 5,
}
