/*
 * Builds the starter pack window in Create and sells one of two products depending on the device
 * time. Start loads the first-launch stamp and the two price labels; after that, Update compares
 * InWindow with the state last drawn and swaps the price and the limit texts only when it changed.
 * OnShow clears that remembered state, so the next Update draws them again. OnPurchaseBtn asks
 * InWindow once more at the press and requests the matching product.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>
/// The starter pack window: for a while after the first launch it sells the pack at half price with a
/// countdown, afterwards at the full price. Neither product delivers anything yet; the panel is registered
/// but nothing in the game opens it.
/// </summary>
public sealed class GiftPacksPanel : UIPanel
{
    public const string HalfPriceProduct = "com.tornveil.qz.package1";
    public const string FullPriceProduct = "com.tornveil.qz.package2";

    public string purchaseSuccHint = "Purchase Successed!";
    public string purchaseFailHint = "Purchase Failed!";
    public string alreadyPurchasedHint = "ADs already removed!";
    /// <summary>
    /// A label set before Start is kept; an empty one is filled from the shop's price label.
    /// </summary>
    public string harfLocalPrice = string.Empty;
    public string localPrice = string.Empty;
    public Text? limitTimeTipText;
    public Text? limitTimeText;
    public Text? priceText;
    public Button? buyButton;
    public Button? exitButton;

    /// <summary>Seconds after the first launch during which the half price holds.</summary>
    public int limitTimeSecond = 3 * 24 * 3600;

    private int _firstLaunch;
    /// <summary>
    /// Seconds last printed; -1 is never a rest inside the window, so the first one is printed.
    /// </summary>
    private int _shownRest = -1;
    /// <summary>
    /// Null means nothing is drawn yet. It differs from both true and false, so the next Update
    /// draws whichever state holds.
    /// </summary>
    private bool? _shownInWindow;

    public override PanelType Type => PanelType.GiftPacks;

    /// <summary>The half price still holds at the device time.</summary>
    public bool InWindow
    {
        get
        {
            long now = GameServices.NowStamp;
            // The start counts and the end does not: with the default 259200 seconds, 259199 after
            // the first launch is inside and 259200 is outside. A device time before the stamp is
            // outside too. The cast to long keeps the sum from overflowing int.
            return now >= _firstLaunch && now < (long)_firstLaunch + limitTimeSecond;
        }
    }

    public static GiftPacksPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(GiftPacksPanel)).Stretch();
        UiWidgets.KeepRoom(root, UiWidgets.FullScreenRoom);
        UiWidgets.AddFocusScope(root);
        var panel = root.GameObject.AddComponent<GiftPacksPanel>();
        var mask = root.GameObject.AddComponent<Image>();
        mask.Color = new Color(10, 20, 35, 150);
        // The mask covers the screen and takes the clicks, so they do not reach the UI beneath the
        // window.
        mask.RaycastTarget = true;
        var window = UiWidgets.AddPanel(root.Transform, "Window", Color.FromHex("#FFF8EC"), 28f, dropShadow: true);
        window.Rect().Centered(Vector2.Zero, new Vector2(640f, 420f));
        UiWidgets.AddText(window.Transform, "Title", "STARTER PACK", 40f, HudTemplates.BannerGold).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(560f, 52f));
        UiWidgets.AddIcon(window.Transform, "Icon", IconNames.Gift).Rect().Centered(new Vector2(0f, -40f), new Vector2(140f, 140f));
        panel.limitTimeTipText = UiWidgets.AddText(window.Transform, "LimitTip", "HALF PRICE ENDS IN", 24f, HudTemplates.Navy);
        panel.limitTimeTipText.OutlineColor = Color.Clear;
        panel.limitTimeTipText.Rect().Centered(new Vector2(0f, 60f), new Vector2(400f, 32f));
        panel.limitTimeText = UiWidgets.AddText(window.Transform, "LimitTime", string.Empty, 28f, Color.FromHex("#E84A3C"));
        panel.limitTimeText.OutlineColor = Color.Clear;
        panel.limitTimeText.Rect().Centered(new Vector2(0f, 96f), new Vector2(300f, 36f));
        panel.buyButton = PopupKit.AddButton(window.Transform, "BuyButton", IconNames.ButtonGreen, string.Empty, new Vector2(0f, 160f), KeyCode.Enter, 240f);
        // The button's own label serves as the price text; it is created empty and Update fills
        // it.
        panel.priceText = panel.buyButton.GameObject.GetComponentInChildren<Text>();
        panel.exitButton = PopupKit.AddCloseButton(window.Transform);
        PopupKit.AddPopClips(window.GameObject);
        return panel;
    }

    protected override void Awake()
    {
        buyButton?.AddListener(OnPurchaseBtn);
        exitButton?.AddListener(OnExitBtn);
    }

    protected override void Start()
    {
        _firstLaunch = PlayerPrefsManager.FirstLaunchTimeStamp;
        if (ShopManager.TryGetInstance(out var shop))
        {
            harfLocalPrice = string.IsNullOrEmpty(harfLocalPrice) ? shop.PriceLabel(HalfPriceProduct, 0.99f) : harfLocalPrice;
            localPrice = string.IsNullOrEmpty(localPrice) ? shop.PriceLabel(FullPriceProduct, 1.99f) : localPrice;
        }
    }

    protected override void Update()
    {
        bool inWindow = InWindow;
        if (_shownInWindow != inWindow)
        {
            _shownInWindow = inWindow;
            limitTimeTipText?.GameObject.SetActive(inWindow);
            limitTimeText?.GameObject.SetActive(inWindow);
            if (priceText != null)
            {
                priceText.Value = inWindow ? harfLocalPrice : localPrice;
            }
        }

        // The countdown text changes once a second, so it is printed only then.
        int rest = inWindow ? (int)((long)_firstLaunch + limitTimeSecond - GameServices.NowStamp) : 0;
        if (inWindow && rest != _shownRest && limitTimeText != null)
        {
            _shownRest = rest;
            // The parts are not padded: 7265 seconds reads 2:1:5, and the full default window
            // reads 72:0:0.
            limitTimeText.Value = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", rest / 3600, rest / 60 % 60, rest % 60);
        }
    }

    public void OnPurchaseBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        ShopManager.Instance.RequestPurchase(InWindow ? HalfPriceProduct : FullPriceProduct);
    }

    public override void OnExitBtn()
    {
        // A press while the panel is not open does nothing, so the click sound and the close do
        // not run twice.
        if (!IsOpen)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        base.OnExitBtn();
    }

    protected override void OnShow() => _shownInWindow = null;
}
