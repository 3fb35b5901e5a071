namespace Timberhaul.Game.Economy.Items;

/// <summary>What an item pickup or a timed item popup offers.</summary>
public sealed class ItemData
{
    public ItemType type;
    public float value;
    public float multipleFactor = 2f;
    public ItemDescData descData = new();
}
