/*
 * Shows one gem offer as either a claim button with a cooldown timer or a store buy button, chosen
 * by whether its price is zero or less. Init fills the texts once, and ShopPanel's clock then
 * calls Refresh(true) each second. Until the first such call the free offer shows neither the
 * claim button nor the timer.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>A gem offer: the free gift (claimed once a day) or a gem pack bought through the store.</summary>
public sealed class ShopItemWidgetV2 : Component
{
    public Text? nameText;
    public Text? valueText;
    public Text? priceText;
    public Text? timerText;
    public Button? buyButton;
    public Button? claimButton;

    private ShopItemData? _data;
    private bool _clockRead;

    public ShopItemData? Data => _data;

    public void Init(ShopItemData data)
    {
        _data = data;
        if (nameText != null)
        {
            nameText.Value = data.name;
        }

        if (valueText != null)
        {
            valueText.Value = data.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (priceText != null && ShopManager.TryGetInstance(out var shop))
        {
            priceText.Value = data.price <= 0f ? "FREE" : shop.PriceLabel(data.iapKey, data.price);
        }

        Refresh(false);
    }

    public void Refresh(bool clockRead)
    {
        // The flag only ever turns on, so the Refresh(false) calls from Init and OnFreeBtn do not
        // undo an earlier clock read.
        _clockRead |= clockRead;
        if (_data == null || !ShopManager.TryGetInstance(out var shop))
        {
            return;
        }

        bool free = _data.price <= 0f;
        buyButton?.GameObject.SetActive(!free);
        int wait = free && _clockRead ? shop.CooldownLeft(ShopManager.FreeGemTimer) : 0;
        claimButton?.GameObject.SetActive(free && _clockRead && wait <= 0);
        if (timerText != null)
        {
            // The timer is switched on before it is written, because SetCountdown skips a hidden
            // text. With 90 seconds left the claim button is hidden and the timer reads 00:01:30.
            timerText.GameObject.SetActive(free && wait > 0);
            ShopPanel.SetCountdown(timerText, wait);
        }
    }

    protected override void Awake()
    {
        buyButton?.AddListener(OnBuyBtn);
        claimButton?.AddListener(OnFreeBtn);
    }

    private void OnBuyBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (_data != null && !string.IsNullOrEmpty(_data.iapKey))
        {
            ShopManager.Instance.RequestPurchase(_data.iapKey);
        }
    }

    private void OnFreeBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        ShopManager.Instance.TryFreeGems(UIManager.Instance.CanvasPositionOf(GetComponent<RectTransform>()));
        // Redraws at once, so a cooldown started by the claim shows without waiting for the next
        // clock tick.
        Refresh(false);
    }
}
