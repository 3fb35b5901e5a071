/*
 * Offers a gem pack to a player who is short of gems and follows the purchase through to its
 * result. Create builds the widgets and wires the buttons, and Init then picks the pack and fills
 * in the texts; until Init has stored an offer, the buy button does nothing. Buying hides the
 * popup without destroying it, so its store subscription, held from Awake to OnDestroy, can still
 * deliver the outcome to OnPurchase. That handler either destroys the popup or switches it back
 * on.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Services.Store;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// When gems are missing: how many, and the gem pack that covers them with its name and price. Buy asks
/// the store for it and steps aside for the store's dialog; it closes once the purchase completes (the shop
/// credits the gems) and comes back when it did not, saying so unless it was cancelled.
/// </summary>
public sealed class RecommendItemPopup : Component
{
    public const string PurchaseFailHint = "Purchase Failed!";

    public Text? missingValueText;
    public Text? itemNameText;
    public Text? itemPriceText;
    public Image? iconImage;
    public Button? buyButton;
    public Button? exitButton;
    public ClipPlayer? clip;

    /// <summary>
    /// Null until Init finds a shop. OnBuyBtn and OnPurchase both return early while it is null.
    /// </summary>
    private ShopItemData? _offer;
    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate that Awake added.
    /// </summary>
    private Action<bool, string, PurchaseFailureReason>? _onPurchase;
    /// <summary>
    /// The store subscribed to in Awake, remembered so that unsubscribing needs no new lookup
    /// during teardown.
    /// </summary>
    private StoreStandIn? _store;

    /// <summary>The offered gem pack (after <see cref="Init"/>).</summary>
    public ShopItemData? Offer => _offer;

    /// <summary>Builds the popup's template under a layer.</summary>
    public static RecommendItemPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(RecommendItemPopup)).Stretch();
        var popup = root.GameObject.AddComponent<RecommendItemPopup>();
        var (_, window, header) = UiWidgets.AddModalWindow(root, new Vector2(560f, 440f), 84f);
        UiWidgets.AddText(header.Transform, "Title", "NOT ENOUGH GEMS", 36f, Color.White).Rect().Stretch();
        popup.exitButton = PopupKit.AddCloseButton(window.Transform);
        popup.exitButton.AddListener(popup.OnExitBtn);

        var missing = UiWidgets.AddText(window.Transform, "MissingLabel", "MISSING", 24f, Color.FromHex("#6B5A48"));
        missing.OutlineColor = Color.Clear;
        // Offsets are from the window's centre with y growing downwards: the missing row at -110,
        // the icon at -20, the name at 60 and the button at 150.
        missing.Rect().Centered(new Vector2(-60f, -110f), new Vector2(200f, 40f));
        UiWidgets.AddIcon(window.Transform, "MissingGem", IconNames.Gem).Rect().Centered(new Vector2(50f, -110f), new Vector2(40f, 40f));
        popup.missingValueText = UiWidgets.AddText(window.Transform, "Missing", "0", 30f, HudTemplates.Navy, TextAlignment.Left);
        popup.missingValueText.OutlineColor = Color.Clear;
        popup.missingValueText.Rect().Centered(new Vector2(140f, -110f), new Vector2(120f, 40f));

        popup.iconImage = UiWidgets.AddIcon(window.Transform, "Icon", IconNames.Gem);
        popup.iconImage.Rect().Centered(new Vector2(0f, -20f), new Vector2(96f, 96f));
        popup.itemNameText = UiWidgets.AddText(window.Transform, "Name", string.Empty, 30f, HudTemplates.Navy);
        popup.itemNameText.OutlineColor = Color.Clear;
        popup.itemNameText.Rect().Centered(new Vector2(0f, 60f), new Vector2(480f, 40f));
        popup.buyButton = PopupKit.AddButton(window.Transform, "BuyButton", IconNames.ButtonGreen, "$0", new Vector2(0f, 150f), Runtime.Input.KeyCode.Enter, 260f);
        // The price is the button's own label, so Init replaces the "$0" given above.
        popup.itemPriceText = popup.buyButton.GetComponentInChildren<Text>();
        popup.buyButton.AddListener(popup.OnBuyBtn);
        popup.clip = PopupKit.AddPopClips(window.GameObject);
        return popup;
    }

    /// <summary>Shows the missing gems and the pack that covers them.</summary>
    public void Init(int missingValue)
    {
        if (missingValueText != null)
        {
            missingValueText.Value = missingValue.ToString(CultureInfo.InvariantCulture);
        }

        // Without a shop the missing amount is already shown, but the offer, name and price stay
        // as they were.
        if (!ShopManager.TryGetInstance(out var shop))
        {
            return;
        }

        _offer = shop.GetRecommandGemItem(missingValue);
        if (itemNameText != null)
        {
            // A pack named "Pouch" with value 500 reads "POUCH (500 GEMS)".
            itemNameText.Value = string.Format(CultureInfo.InvariantCulture, "{0} ({1} GEMS)", _offer.name.ToUpperInvariant(), _offer.value);
        }

        if (itemPriceText != null)
        {
            itemPriceText.Value = shop.PriceLabel(_offer.iapKey, _offer.price);
        }
    }

    public void OnBuyBtn()
    {
        if (_offer == null || !ShopManager.TryGetInstance(out var shop))
        {
            return;
        }

        Log.Debug("OnBuyBtn " + _offer.iapKey);
        PopupKit.PlayClick(AudioType.ClickBtn);
        // Hidden before the request: a failure reported during the call itself switches the popup
        // back on, and hiding afterwards would undo that.
        GameObject.SetActive(false);
        shop.RequestPurchase(_offer.iapKey);
    }

    public void OnExitBtn()
    {
        PopupKit.PlayClick(AudioType.ClickNoBtn);
        GameObject.Destroy(GameObject);
    }

    // Listening lasts while the popup lives: it is hidden while the store's dialog is up.
    protected override void Awake()
    {
        if (StoreStandIn.TryGetInstance(out var store))
        {
            _store = store;
            _onPurchase ??= OnPurchase;
            store.PurchaseCompleted += _onPurchase;
        }
    }

    /// <summary>
    /// Plays again when a failed purchase brings the popup back; clip is null until Create assigns
    /// it near its end.
    /// </summary>
    protected override void OnEnable() => clip?.Play(PopupKit.ShowClip);

    protected override void OnDestroy()
    {
        // The reference can outlive the store's own destruction, hence the alive check as well as
        // the null check.
        if (_store != null && Component.IsAlive(_store))
        {
            _store.PurchaseCompleted -= _onPurchase;
        }

        _store = null;
    }

    private void OnPurchase(bool purchased, string productId, PurchaseFailureReason reason)
    {
        // The event carries a product id, so results for other products are ignored, as is one
        // arriving after the popup was marked for destruction.
        if (_offer == null || productId != _offer.iapKey || GameObject.IsDestroyPending)
        {
            return;
        }

        if (purchased)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        // Runs for a cancelled purchase too; only the hint below depends on the reason.
        GameObject.SetActive(true);
        if (reason != PurchaseFailureReason.UserCancelled && UIManager.TryGetInstance(out var ui))
        {
            ui.ShowHintText(PurchaseFailHint);
        }
    }
}
