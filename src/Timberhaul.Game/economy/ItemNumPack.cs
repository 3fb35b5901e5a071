namespace Timberhaul.Game.Economy;

/// <summary>A number of one item (what a card level still lacks, a reward).</summary>
public sealed record ItemNumPack(ItemType type, int num);
