/*
 * Builds and runs the window that sells the ad coupon pack. Create assembles the mask, window,
 * texts and buttons in code and stores the parts in the panel's fields; Init then opens the
 * window, and Start fills in the price. Both buttons end in OnExitBtn, buying just sends the
 * purchase request first. From there Close runs either directly or as the callback of the fly-out,
 * and destroys the object, so showing the pack again takes a new Create and Init.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Ads;

/// <summary>
/// The large ad coupon pack: a window that flies out of the HUD's coupon button (or appears in place from
/// the shop's details button), sells the pack through the store, and is destroyed on every close, which
/// moves the start-up queue on.
/// </summary>
public sealed class AdCouponsPackPanel : UIPanel
{
    public const string Product = "com.tornveil.qz.package5";

    public Text? priceText;
    public Button? buyButton;
    public Button? exitButton;
    public FlyInWindow? fly;

    private bool isFlyAnim;
    /// <summary>
    /// Set when an exit begins and not reset: it makes IsOpen false while the fly-out still plays,
    /// so a second press cannot request another purchase or close twice.
    /// </summary>
    private bool _closing;

    public override PanelType Type => PanelType.AdCoupons;

    public override bool IsOpen => base.IsOpen && !_closing;

    public static AdCouponsPackPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(AdCouponsPackPanel)).Stretch();
        UiWidgets.KeepRoom(root, UiWidgets.FullScreenRoom);
        UiWidgets.AddFocusScope(root);
        var panel = root.GameObject.AddComponent<AdCouponsPackPanel>();
        var mask = root.GameObject.AddComponent<Image>();
        mask.Color = new Color(10, 20, 35, 150);
        // Lets the full-screen mask take pointer hits, so that they do not reach what lies behind
        // it.
        mask.RaycastTarget = true;
        var window = UiWidgets.AddPanel(root.Transform, "Window", Color.FromHex("#FFF8EC"), 28f, dropShadow: true);
        window.Rect().Centered(Vector2.Zero, new Vector2(620f, 460f));
        var title = UiWidgets.AddPanel(window.Transform, "Header", HudTemplates.Navy, 28f);
        title.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 84f));
        UiWidgets.AddText(title.Transform, "Title", "AD COUPONS", 40f, HudTemplates.BannerGold).Rect().Stretch();
        UiWidgets.AddIcon(window.Transform, "Icon", IconNames.Ticket).Rect().Centered(new Vector2(-150f, -40f), new Vector2(150f, 150f));
        var count = UiWidgets.AddText(window.Transform, "Amount", "x70", 56f, HudTemplates.Navy);
        count.OutlineColor = Color.Clear;
        count.Rect().Centered(new Vector2(90f, -70f), new Vector2(260f, 70f));
        var desc = UiWidgets.AddText(window.Transform, "Desc", "Each coupon skips one ad and still pays its reward.\nA bonus chest comes with the pack.", 22f, HudTemplates.Navy);
        desc.Wrap = true;
        desc.Bold = false;
        desc.OutlineColor = Color.Clear;
        desc.Rect().Centered(new Vector2(0f, 70f), new Vector2(540f, 70f));
        panel.buyButton = PopupKit.AddButton(window.Transform, "BuyButton", IconNames.ButtonGreen, string.Empty, new Vector2(0f, 160f), KeyCode.Enter, 240f);
        // The button is made with an empty label; its child text is kept here so that Start can
        // write the store's price into it.
        panel.priceText = panel.buyButton.GameObject.GetComponentInChildren<Text>();
        panel.exitButton = PopupKit.AddCloseButton(window.Transform);
        panel.fly = root.GameObject.AddComponent<FlyInWindow>();
        panel.fly.window = window.Rect();
        return panel;
    }

    /// <summary>Shows the pack: flying out of <paramref name="target"/> (a canvas point), or in place.</summary>
    public void Init(bool flyAnim, Vector2 target)
    {
        // Kept for OnExitBtn, so that a window opened in place also closes without the flight.
        isFlyAnim = flyAnim;
        fly?.Open(flyAnim, target);
    }

    public override void OnExitBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        _closing = true;
        if (isFlyAnim && fly != null)
        {
            fly.Exit(Close);
        }
        else
        {
            Close();
        }
    }

    public void OnPurchaseBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        // The request goes out while the panel is still open, and the panel closes without waiting
        // for the outcome.
        ShopManager.Instance.RequestPurchase(Product);
        OnExitBtn();
    }

    protected override void Awake()
    {
        fly?.HideWindow();
        buyButton?.AddListener(OnPurchaseBtn);
        exitButton?.AddListener(OnExitBtn);
    }

    protected override void Start()
    {
        if (priceText != null && ShopManager.TryGetInstance(out var shop))
        {
            priceText.Value = shop.PriceLabel(Product, 9.99f);
        }
    }

    private void Close()
    {
        // Deactivating first takes the window off the screen at once; CLOSE_PANEL goes last, so
        // its listeners find the panel already inactive and marked for destruction.
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.AdCoupons);
    }
}
