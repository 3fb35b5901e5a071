namespace Timberhaul.Game.Economy.Shop;

/// <summary>The permanent boosters sold in the shop.</summary>
public enum ShopBuffType
{
    None = 0,
    AttackRange = 1,
    InfinitePack = 2,
    PickupRange = 3,
}
