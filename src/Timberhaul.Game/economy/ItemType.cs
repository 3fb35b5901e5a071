/*
 * Inventory saves store these numbers and ItemManager classifies items by numeric range, so
 * renumbering a member breaks existing saves and can change its kind.
 */
namespace Timberhaul.Game.Economy;

/// <summary>The item ids: resources, boosters, chests and cards.</summary>
public enum ItemType
{
    None = 0,
    CoinPack = 100,
    GemPack = 101,
    MergeCoinPack = 102,
    AdCoupons = 103,
    /// <summary>
    /// Cast directly to BuffType; SpawnItem also passes id minus 1000 to ShowBuffBtn, so
    /// AttackRange gives 1.
    /// </summary>
    AttackDamage = 1000,
    AttackRange = 1001,
    InfinitePack = 1002,
    PickupRange = 1003,
    Bomb = 1100,
    Chest_00 = 1200,
    TruckCard_00 = 10000,
    TruckCard_01 = 10001,
    TruckCard_10 = 10100,
    TruckCard_20 = 10200,
    ManCard_00 = 11000,
    ManCard_01 = 11001,
    ManCard_10 = 11100,
    ManCard_20 = 11200,
    TransportCard_00 = 12000,
    TransportCard_01 = 12001,
    TransportCard_10 = 12100,
    TransportCard_20 = 12200,
    /// <summary>
    /// GetCardType has no upper bound here: every id from 13000 up counts as a worker.
    /// </summary>
    WorkerCardA = 13000,
    WorkerCardB = 13001,
    WorkerCardC = 13002,
    WorkerCardD = 13003,
}
