/*
 * Offers one worker either as a one-time free trial or as a gift pack for sale, in a modal window
 * that scales open and shut. Create builds both forms at once and Init, which must follow it,
 * decides from the worker's tried state which one shows and fills in its texts. Update then drives
 * the scale and, for a pack with a time limit, the countdown. Trying, declining or running out of
 * time goes through BeginExit, and Update calls Close when the shrink is over; buying calls Close
 * directly. Close destroys the popup and then lets UIManager go on with CheckDoAction.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// A worker's trial popup: while the worker is untried it offers the one-time free trial (closing it skips the
/// trial for good); afterwards it offers the worker's gift pack for purchase. It grows out of the centre and
/// shrinks away when closed; try and buy count once.
/// </summary>
public sealed class WorkerTrialPopup : Component
{
    public Text? titleText;
    public Text? descText;
    public Image? iconImage;
    public Button? tryBtn;
    public Button? buyBtn;
    public Button? exitBtn;
    public RectTransform? window;

    /// <summary>The gift pack's remaining time window in the purchase form ("hh:mm:ss").</summary>
    public Text? timerText;
    public GameObject? timerBox;
    /// <summary>
    /// Both times count in unscaled seconds, so the animation also runs while game time is paused;
    /// zero or less skips the animation.
    /// </summary>
    public float openAnimTime = 0.3f;
    public float exitAnimTime = 0.3f;
    public float minScale = 0.1f;

    private int workerId = -1;
    private bool isExitAnim;
    private float animTimer;
    /// <summary>
    /// Set by the first try or buy and not reset, so one popup accepts only one of them.
    /// </summary>
    private bool isClicked;
    /// <summary>
    /// Stays empty in the trial form and when no gift pack is found; OnBuyBtn then requests nothing
    /// and just closes.
    /// </summary>
    private string productId = string.Empty;
    private NumberText? _timer;
    /// <summary>
    /// Non-null only while a time-limited pack is counting down; Update uses it as the switch for
    /// ShowRemaining.
    /// </summary>
    private GiftPackData? _limitedPack;

    /// <summary>The worker shown.</summary>
    public int WorkerId => workerId;

    /// <summary>Shows the trial offer (not the purchase form).</summary>
    public bool IsTrialOffer { get; private set; }

    public static WorkerTrialPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(WorkerTrialPopup)).Stretch();
        var popup = root.GameObject.AddComponent<WorkerTrialPopup>();
        var (_, window, header) = UiWidgets.AddModalWindow(root, new Vector2(620f, 460f), 84f);
        popup.window = window.Rect();
        popup.titleText = UiWidgets.AddText(header.Transform, "Title", string.Empty, 36f, Color.White);
        popup.titleText.Rect().Stretch();
        popup.exitBtn = PopupKit.AddCloseButton(window.Transform);
        popup.exitBtn.AddListener(popup.OnExitBtn);
        popup.iconImage = UiWidgets.AddIcon(window.Transform, "Icon", IconNames.Truck);
        popup.iconImage.Rect().Centered(new Vector2(0f, -70f), new Vector2(120f, 120f));
        popup.descText = UiWidgets.AddText(window.Transform, "Desc", string.Empty, 26f, Color.FromHex("#4A3B2C"));
        popup.descText.OutlineColor = Color.Clear;
        popup.descText.Wrap = true;
        popup.descText.Rect().Centered(new Vector2(0f, 50f), new Vector2(540f, 90f));
        // The try and buy buttons share one place and the Enter key, which works because Init
        // leaves just one of them active.
        popup.tryBtn = PopupKit.AddButton(window.Transform, "TryButton", IconNames.ButtonGreen, "TRY FREE", new Vector2(0f, 160f), Runtime.Input.KeyCode.Enter, 260f);
        popup.tryBtn.AddListener(popup.OnTryBtn);
        popup.buyBtn = PopupKit.AddButton(window.Transform, "BuyButton", IconNames.ButtonGreen, "$0", new Vector2(0f, 160f), Runtime.Input.KeyCode.Enter, 260f);
        popup.buyBtn.AddListener(popup.OnBuyBtn);
        var box = UiWidgets.AddRect(window.Transform, "TimerBox");
        box.Centered(new Vector2(0f, 102f), new Vector2(240f, 36f));
        UiWidgets.AddIcon(box.Transform, "Clock", IconNames.Clock).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));
        popup.timerText = UiWidgets.AddText(box.Transform, "Timer", string.Empty, 28f, Color.FromHex("#C0392B"));
        popup.timerText.OutlineColor = Color.Clear;
        popup.timerText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(-40f, 0f));
        popup.timerBox = box.GameObject;
        popup._timer = new NumberText(popup.timerText);
        // Starts the window at its smallest size, so it does not show at full size before the
        // first Update scales it.
        window.Transform.LocalScale = new Vector3(popup.minScale, popup.minScale, 1f);
        return popup;
    }

    /// <summary>
    /// Expects the id as a zero-based worker index: it is added to FirstCardId to find the card's
    /// skin and indexes WorkerNames when the skin has no name.
    /// </summary>
    public void Init(int id)
    {
        workerId = id;
        bool untried = !WorkerManager.GetIsWorkerTried(id);
        IsTrialOffer = untried;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "WorkerTrialPopup {0} {1}", id, untried));
        var skin = SkinManager.TryGetInstance(out var skins) ? skins.GetSkinData((ItemType)(WorkerManager.FirstCardId + id)) : null;
        string name = skin?.name is { Length: > 0 } known ? known : WorkerManager.WorkerNames[id];
        SetText(titleText, name.ToUpperInvariant());

        // The worker's own icon, as on its card at the worker building.
        if (iconImage != null && !string.IsNullOrEmpty(skin?.icon))
        {
            iconImage.Sprite = skin.icon;
        }

        tryBtn?.GameObject.SetActive(untried);
        buyBtn?.GameObject.SetActive(!untried);
        // Clears any countdown first, so that only a pack with a limitTime above zero, found
        // below, turns the timer on.
        timerBox?.SetActive(false);
        _limitedPack = null;
        if (untried)
        {
            // Trial time is kept in seconds and shown in minutes, so a tryTime of 300 reads "5
            // minutes". Without a roster, or with an id past the end of its list, the text shows
            // 0.
            float seconds = WorkerManager.TryGetInstance(out var roster) && id < roster.trialDataList.Count ? roster.trialDataList[id].tryTime : 0f;
            SetText(descText, string.Format(CultureInfo.InvariantCulture, "Try this worker free for {0:0} minutes!", seconds / 60f));
        }
        else if (ShopManager.TryGetInstance(out var shop) && shop.GetGiftPackData(id) is { } pack)
        {
            productId = pack.iapKey;
            SetText(descText, pack.desc);
            SetText(buyBtn?.GetComponentInChildren<Text>(includeInactive: true), shop.PriceLabel(pack.iapKey, pack.price));

            // A pack sold for a while counts its window down here and the offer goes when it is over.
            if (pack.limitTime > 0)
            {
                _limitedPack = pack;
                timerBox?.SetActive(true);
                // Fills the timer at once instead of leaving it blank until the next Update; if
                // the time is already up, this starts the exit.
                ShowRemaining(shop);
            }
        }
    }

    public void OnTryBtn()
    {
        if (isClicked || isExitAnim)
        {
            return;
        }

        isClicked = true;
        Log.Debug("OnTryBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (WorkerManager.TryGetInstance(out var roster))
        {
            roster.SpawnTrailWorker(workerId);
        }

        BeginExit();
    }

    public void OnBuyBtn()
    {
        if (isClicked || isExitAnim)
        {
            return;
        }

        isClicked = true;
        Log.Debug("OnBuyBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (ShopManager.TryGetInstance(out var shop) && productId.Length > 0)
        {
            shop.RequestPurchase(productId);
        }

        // Skips the shrink animation, so the popup is gone as soon as the purchase has been
        // requested.
        Close();
    }

    public void OnExitBtn()
    {
        // Once the window is shrinking, further presses are ignored; otherwise each would restart
        // the animation and could skip the trial again.
        if (isExitAnim)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        if (IsTrialOffer && !isClicked && WorkerManager.TryGetInstance(out var roster))
        {
            // Declining the offer skips the trial: it is not asked again at the next start.
            roster.SkipTrial(workerId);
        }

        BeginExit();
    }

    protected override void Update()
    {
        if (_limitedPack != null && !isExitAnim && ShopManager.TryGetInstance(out var shop))
        {
            ShowRemaining(shop);
        }

        animTimer += Engine.Clock.UnscaledDeltaTime;
        float t = isExitAnim ? (exitAnimTime <= 0f ? 1f : animTimer / exitAnimTime) : (openAnimTime <= 0f ? 1f : animTimer / openAnimTime);
        t = Math.Clamp(t, 0f, 1f);
        // The share of full size: it rises from 0 to 1 on opening and falls back on closing. With
        // minScale 0.1, halfway through either way gives 0.1 + 0.9 * 0.5 = 0.55. Reduced motion
        // jumps straight to the end value, yet the exit still waits for exitAnimTime before Close.
        float a = Engine.RenderSettings.ReduceMotion ? (isExitAnim ? 0f : 1f) : (isExitAnim ? 1f - t : t);
        if (window != null)
        {
            float s = minScale + ((1f - minScale) * a);
            window.Transform.LocalScale = new Vector3(s, s, 1f);
        }

        if (isExitAnim && t >= 1f)
        {
            Close();
        }
    }

    private void ShowRemaining(ShopManager shop)
    {
        // The time span is taken off the pack's limit: a limitTime of 3600 and a span of 600 leave
        // 3000.
        int remaining = (_limitedPack?.limitTime ?? 0) - shop.GiftPackGetTimeSpan(workerId);
        _timer?.SetTimer(remaining, withHours: true);
        if (remaining <= 0)
        {
            // Dropping the pack keeps later updates from coming back here and restarting the exit.
            _limitedPack = null;
            BeginExit();
        }
    }

    private void BeginExit()
    {
        isExitAnim = true;
        animTimer = 0f;
    }

    private void Close()
    {
        isExitAnim = false;
        // Disables the component before it is destroyed, so that Update does not go on with the
        // animation.
        Enabled = false;
        GameObject.Destroy(GameObject);
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.CheckDoAction();
        }
    }

    /// <summary>
    /// Does nothing without a text component, and turns the "&lt;BR&gt;" marks in names and
    /// descriptions into line breaks.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value.Replace("<BR>", "\n", StringComparison.Ordinal);
        }
    }
}
