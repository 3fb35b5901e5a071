/*
 * Shows one gift pack for sale in a window that flies out of a button and back into it. Create
 * builds the window at scale zero, Init fills it from the shop's data and starts the opening
 * flight, and Start shows it in place if no flight was begun. Update then drives whichever flight
 * is flagged through Place, with one timer shared by both directions. Buying and leaving both end
 * in OnExitBtn, which flies the window back or goes straight to Close; Close destroys the popup
 * and announces it.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// Gift packs 4 and 5 from the main panel's pack buttons: the pack's icon, name, description, sale text and
/// price. It flies out of its button (growing from <see cref="minScale"/> while it moves to the middle over
/// <see cref="openAnimTime"/>) and back into it when closed; buying asks the store for the pack and closes.
/// </summary>
public sealed class CommonPackPopup : Component
{
    public Text? nameText;
    public Text? descText;
    public Text? saleText;
    public Text? priceText;
    public Image? iconImage;
    public Image? bgImage;
    public GameObject? lightVFX;
    public Button? buyButton;
    public Button? exitButton;
    public RectTransform? window;
    public float openAnimTime = 0.5f;
    public float exitAnimTime = 0.5f;
    public float minScale = 0.1f;
    /// <summary>
    /// Both curves map elapsed share to travelled share, so they should end at 1: otherwise the
    /// window stops short of its place, or of the button on the way back.
    /// </summary>
    public AnimationCurve openCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve exitCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// Decides how OnExitBtn leaves: by flight while true, at once after Start has cleared it.
    /// </summary>
    private bool isFlyAnim = true;
    private bool isOpenAnim;
    private bool isExitAnim;
    private float animTimer;
    /// <summary>
    /// The button's end of the path, used by both flights; initPos is the resting place, so the
    /// opening flight ends there rather than starts.
    /// </summary>
    private Vector2 targetPos;
    private Vector2 initPos;
    private GiftPackData? packData;

    /// <summary>The pack shown (after <see cref="Init"/>).</summary>
    public GiftPackData? Pack => packData;

    /// <summary>The popup is flying back into its button or gone.</summary>
    public bool IsClosing => isExitAnim || GameObject.IsDestroyPending;

    /// <summary>Builds the popup's template under a layer.</summary>
    public static CommonPackPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(CommonPackPopup)).Stretch();
        var popup = root.GameObject.AddComponent<CommonPackPopup>();
        var (_, window, header) = UiWidgets.AddModalWindow(root, new Vector2(620f, 520f), 84f);
        popup.window = window.Rect();
        popup.nameText = UiWidgets.AddText(header.Transform, "Name", string.Empty, 36f, Color.White);
        popup.nameText.Rect().Stretch();
        popup.exitButton = PopupKit.AddCloseButton(window.Transform);
        popup.exitButton.AddListener(popup.OnExitBtn);

        popup.bgImage = UiWidgets.AddPanel(window.Transform, "Glow", HudTemplates.BannerGold.WithAlpha(0.35f), 80f);
        popup.bgImage.Rect().Centered(new Vector2(0f, -60f), new Vector2(220f, 180f));
        popup.lightVFX = UiWidgets.AddIcon(window.Transform, "Light", IconNames.Star).GameObject;
        popup.lightVFX.GetComponent<RectTransform>()!.Centered(new Vector2(80f, -120f), new Vector2(48f, 48f));
        popup.iconImage = UiWidgets.AddIcon(window.Transform, "Icon", IconNames.Gift);
        popup.iconImage.Rect().Centered(new Vector2(0f, -60f), new Vector2(130f, 130f));
        popup.descText = UiWidgets.AddText(window.Transform, "Desc", string.Empty, 24f, Color.FromHex("#4A3B2C"));
        popup.descText.OutlineColor = Color.Clear;
        popup.descText.Wrap = true;
        popup.descText.Rect().Centered(new Vector2(0f, 60f), new Vector2(540f, 70f));
        popup.saleText = UiWidgets.AddText(window.Transform, "Sale", string.Empty, 26f, Color.FromHex("#C0392B"));
        popup.saleText.OutlineColor = Color.Clear;
        popup.saleText.Rect().Centered(new Vector2(0f, 120f), new Vector2(540f, 40f));
        popup.buyButton = PopupKit.AddButton(window.Transform, "BuyButton", IconNames.ButtonGreen, "$0", new Vector2(0f, 195f), Runtime.Input.KeyCode.Enter, 260f);
        popup.priceText = popup.buyButton.GetComponentInChildren<Text>();
        popup.buyButton.AddListener(popup.OnBuyBtn);
        // Zero scale keeps the window unseen until Init places it or Start shows it.
        window.Transform.LocalScale = Vector3.Zero;
        return popup;
    }

    /// <summary>Shows gift pack <paramref name="packId"/>, flying out of <paramref name="target"/> (canvas units from the centre).</summary>
    public void Init(int packId, Vector2 target)
    {
        // Without a shop or a pack of this id nothing is set: packData stays null, which makes
        // OnBuyBtn do nothing.
        if (!ShopManager.TryGetInstance(out var shop) || shop.GetGiftPackData(packId) is not { } pack)
        {
            return;
        }

        packData = pack;
        // Pack 5 gets the glow and the star; other ids have both switched off.
        bool big = packId == 5;
        bgImage?.GameObject.SetActive(big);
        lightVFX?.SetActive(big);
        SetText(nameText, pack.name.ToUpperInvariant());
        SetText(descText, pack.desc);
        SetText(saleText, pack.saleDesc);
        SetText(priceText, shop.PriceLabel(pack.iapKey, pack.price));
        targetPos = target;
        // Must be read before Place(0f) below moves the window onto the button, or the resting
        // place would be lost.
        initPos = window?.AnchoredPosition ?? Vector2.Zero;
        isOpenAnim = true;
        animTimer = 0f;
        Place(0f);
    }

    public void OnBuyBtn()
    {
        // The IsClosing test stops a second press during the exit flight from requesting the
        // purchase again.
        if (packData == null || IsClosing || !ShopManager.TryGetInstance(out var shop))
        {
            return;
        }

        Log.Debug("OnBuyBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        // The popup does not wait for the store's answer; it starts leaving as soon as the request
        // is made.
        shop.RequestPurchase(packData.iapKey);
        OnExitBtn();
    }

    public void OnExitBtn()
    {
        if (IsClosing)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        if (isFlyAnim)
        {
            // Clearing the open flag matters when leaving mid-flight, since Update tests it first
            // and would go on opening.
            isOpenAnim = false;
            isExitAnim = true;
            animTimer = 0f;
            return;
        }

        Close();
    }

    /// <summary>
    /// Takes a set open flag as the sign that Init has already run, so Init has to come before
    /// Start for the window to fly.
    /// </summary>
    protected override void Start()
    {
        if (!isOpenAnim && window != null)
        {
            // Opened without a button to fly from: straight in its place.
            isFlyAnim = false;
            window.Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (!isOpenAnim && !isExitAnim)
        {
            return;
        }

        // Unscaled time keeps the window moving while the game's time scale is zero.
        animTimer += Engine.Clock.UnscaledDeltaTime;
        if (isOpenAnim)
        {
            // A duration of zero or less counts as finished, which also avoids dividing by zero.
            // With 0.5 s, 0.125 s elapsed gives t = 0.25.
            float t = openAnimTime <= 0f ? 1f : Math.Clamp(animTimer / openAnimTime, 0f, 1f);
            // Reduced motion puts the window in place on the first update, though the open flag
            // stays set until the time has run out.
            Place(Engine.RenderSettings.ReduceMotion ? 1f : openCurve.Evaluate(t));
            isOpenAnim = t < 1f;
        }
        else
        {
            float t = exitAnimTime <= 0f ? 1f : Math.Clamp(animTimer / exitAnimTime, 0f, 1f);
            // Runs the path backwards: with the linear curve, t = 0.25 places the window at 0.75,
            // and t = 1 puts it on the button.
            Place(1f - exitCurve.Evaluate(t));
            if (t >= 1f)
            {
                Close();
            }
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            // The match is case-sensitive, so only an upper-case BR marker becomes a line break;
            // the name is upper-cased before it gets here.
            text.Value = value.Replace("<BR>", "\n", StringComparison.Ordinal);
        }
    }

    // a = 0 at the button, small; a = 1 in its place, full size.
    private void Place(float a)
    {
        if (window == null)
        {
            return;
        }

        window.AnchoredPosition = Vector2.Lerp(targetPos, initPos, a);
        // Scales from minScale to 1: with 0.1, a = 0.5 gives 0.1 + 0.9 × 0.5 = 0.55. Nothing
        // clamps a, so a curve that rises above 1 carries the window past its place and size.
        float s = minScale + ((1f - minScale) * a);
        window.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Close()
    {
        // From here IsClosing rests on the pending destroy instead of the flag, so later presses
        // are still ignored.
        isExitAnim = false;
        GameObject.Destroy(GameObject);
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.AdCoupons);
    }
}
