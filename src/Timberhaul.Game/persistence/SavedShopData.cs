namespace Timberhaul.Game.Persistence;

/// <summary>The shop record under "SHOP_DATA": one entry per gift pack in catalogue order.</summary>
public sealed class SavedShopData
{
    public List<SavedGiftPackData> giftPackDataList = new();
}
