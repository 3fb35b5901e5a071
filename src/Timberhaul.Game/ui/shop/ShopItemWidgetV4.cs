/*
 * Sells one permanent booster, swapping the buy button for a check mark according to the saved
 * ownership flag. Refresh runs whenever the widget is enabled, and ShopPanel calls it again after
 * a completed purchase or a restore.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>A permanent booster sold through the store: the buy button until it is owned, then a check mark.</summary>
public sealed class ShopItemWidgetV4 : Component
{
    public ShopBuffType type = ShopBuffType.AttackRange;
    public float price = 9.99f;
    public Text? priceText;
    public Button? buyButton;
    public GameObject? checkMark;

    /// <summary>
    /// The enum's number is the key of the saved flag, so renumbering ShopBuffType would change
    /// which booster counts as owned.
    /// </summary>
    public bool IsOwned => type != ShopBuffType.None && PlayerPrefsManager.GetIsRemoveBuffAd((int)type);

    public void Refresh()
    {
        if (priceText != null && ShopManager.TryGetInstance(out var shop))
        {
            // The same number indexes the product list, so the list's order must follow the enum.
            priceText.Value = shop.PriceLabel(ShopManager.iapKeyBuffList[(int)type], price);
        }

        buyButton?.GameObject.SetActive(!IsOwned);
        checkMark?.SetActive(IsOwned);
    }

    protected override void Awake() => buyButton?.AddListener(OnBuyBtn);

    protected override void OnEnable() => Refresh();

    private void OnBuyBtn()
    {
        Log.Debug("OnBuyBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (type == ShopBuffType.None)
        {
            Log.Error("type == ShopBuffType.None");
            return;
        }

        ShopManager.Instance.RequestPurchase(ShopManager.iapKeyBuffList[(int)type]);
    }
}
