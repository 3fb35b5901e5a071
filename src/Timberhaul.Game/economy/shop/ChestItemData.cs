namespace Timberhaul.Game.Economy.Shop;

/// <summary>One candidate of a chest's pool, copied from its table row.</summary>
public sealed record ChestItemData(ItemType itemId, float minNum, float maxNum, int weight);
