namespace Timberhaul.Game.Persistence;

/// <summary>The item record under "ITEM_DATA".</summary>
public sealed class SavedItemData
{
    public List<SavedItem> itemList = new();
}
