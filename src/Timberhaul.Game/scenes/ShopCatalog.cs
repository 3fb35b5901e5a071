/*
 * Fills a shop manager with hard-coded goods and hands it back ready to use. Build creates the
 * store object first, then the manager on an inactive object, appends the three lists, and only
 * then activates it. The goods exist only as these literals, so changing a price, an id or the
 * order here changes the shop.
 */
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The shop's catalogue as a designer authors it: the free chest first, then the chests for gems; the free
/// gem gift first, then the five gem packs; the six gift packs (packs 0–3 belong to workers 0–3); and the
/// local store stand-in that sells the store products.
/// </summary>
public static class ShopCatalog
{
    /// <summary>
    /// Each call creates two new game objects and keeps no record of them, so a second call adds a
    /// second store and shop.
    /// </summary>
    public static ShopManager Build()
    {
        new GameObject(nameof(StoreStandIn)).AddComponent<StoreStandIn>();
        var go = new GameObject(nameof(ShopManager));
        // Switched off before the component is added, so the manager first becomes active with its
        // lists already filled.
        go.SetActive(false);
        var shop = go.AddComponent<ShopManager>();
        // Here value holds a chest number, not an amount.
        shop.chestItemDataList.AddRange(new[]
        {
            new ShopItemData { name = "FREE CHEST", desc = "Coins or cash, and a card.<BR>Five a day.", icon = IconNames.Gift, price = 0, value = 10001 },
            new ShopItemData { name = "WOOD CHEST", desc = "Coins or cash and two cards.", icon = IconNames.Gift, price = 60, value = 10002 },
            new ShopItemData { name = "GOLD CHEST", desc = "Lots of coins and rare cards.", icon = IconNames.Gift, price = 180, value = 10003 },
        });
        // Here value is the gem amount, and bigger packs give more per unit of price: 80 / 1.99 is
        // about 40, 2800 / 49.99 about 56.
        shop.gemItemDataList.AddRange(new[]
        {
            new ShopItemData { name = "FREE GEMS", desc = "A daily gift.", icon = IconNames.Gem, price = 0, value = 10 },
            new ShopItemData { name = "POUCH", icon = IconNames.Gem, price = 1.99f, value = 80 },
            new ShopItemData { name = "SACK", icon = IconNames.Gem, price = 4.99f, value = 220 },
            new ShopItemData { name = "CHEST", icon = IconNames.Gem, price = 9.99f, value = 480 },
            new ShopItemData { name = "CART", icon = IconNames.Gem, price = 19.99f, value = 1000 },
            new ShopItemData { name = "VAULT", icon = IconNames.Gem, price = 49.99f, value = 2800 },
        });
        // Position matters, as the first four entries match workers by index. The chestId is 10007
        // plus the index, so index 5 gives 10012.
        shop.giftPackDataList.AddRange(new[]
        {
            new GiftPackData { name = "BOMBER PACK", desc = "Cash and bomber cards", saleDesc = "-60%", icon = IconNames.Gift, price = 4.99f, chestId = 10007, limitTime = 7200, limitBuyCount = 1 },
            new GiftPackData { name = "FOREMAN PACK", desc = "Cash and factory cards", saleDesc = "-60%", icon = IconNames.Gift, price = 4.99f, chestId = 10008, limitTime = 7200, limitBuyCount = 1 },
            new GiftPackData { name = "CAPTAIN PACK", desc = "Cash and captain cards", saleDesc = "-60%", icon = IconNames.Gift, price = 4.99f, chestId = 10009, limitTime = 7200, limitBuyCount = 1 },
            new GiftPackData { name = "HAULER PACK", desc = "Cash and hauler cards", saleDesc = "-60%", icon = IconNames.Gift, price = 4.99f, chestId = 10010, limitTime = 7200, limitBuyCount = 1 },
            new GiftPackData { name = "LUMBER BUCKET", desc = "Coins, cash and rare cards", saleDesc = "BEST", icon = IconNames.Gift, price = 9.99f, chestId = 10011, limitTime = 0, limitBuyCount = 3 },
            new GiftPackData { name = "BIG LUMBER BUCKET", desc = "Everything, lots of it", saleDesc = "MEGA", icon = IconNames.Gift, price = 19.99f, chestId = 10012, limitTime = 0, limitBuyCount = 3 },
        });
        // Must stay after the last AddRange.
        go.SetActive(true);
        return shop;
    }
}
