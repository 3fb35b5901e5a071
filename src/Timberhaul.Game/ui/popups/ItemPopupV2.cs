/*
 * Offers one coin or gem amount under a countdown and pays it at most once, single or doubled.
 * Create builds the widgets and wires the buttons; Init must follow, since the labels and the
 * payout come from the item it receives. The single button and an expired bar in Update both end
 * in SendItemToPlayer(false), while the double button goes through AdReward or the coupon path and
 * pays in OnAdRewarded. These paths and the close cross share _done: whichever finishes first sets
 * it, and the others then do nothing.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// A timed offer of coins or gems: take the single amount, or double it for a rewarded ad (or a coupon). A
/// bar runs down over <see cref="showTime"/> seconds; when it is empty the single amount is granted and the
/// popup closes. The single button appears after a short delay, so the double offer is seen first.
/// </summary>
public sealed class ItemPopupV2 : Component
{
    private static int s_nextPopupId;

    public float showOneButtonDelay = 0.5f;
    public float showTime = 3f;
    public Text? titleText;
    public Text? doubleText;
    public Text? oneText;
    public Button? oneButton;
    public Button? doubleButton;
    public Button? exitButton;
    public Image? fillImage;
    public int popupId;

    private float timer;
    private int itemId = -1;
    private ItemData? itemData;
    private int value1;
    private int value2;
    /// <summary>
    /// Held only while OnButtonDouble runs; once that returns, presses are let through again until
    /// _done is set.
    /// </summary>
    private bool isButtonBusy;
    private bool _done;
    private Action<RewardType>? _onRewarded;

    public int Value1 => value1;

    public int Value2 => value2;

    public bool IsDone => _done;

    /// <summary>
    /// Builds the popup with placeholder labels that Init replaces. Enter presses the double
    /// button, while the single button has no shortcut.
    /// </summary>
    public static ItemPopupV2 Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(ItemPopupV2)).Stretch();
        var popup = root.GameObject.AddComponent<ItemPopupV2>();
        var (_, window, band) = UiWidgets.AddModalWindow(root, new Vector2(520f, 320f), 110f, bandAtBottom: true);
        popup.titleText = UiWidgets.AddText(window.Transform, "Title", string.Empty, 36f, HudTemplates.Navy);
        popup.titleText.OutlineColor = Color.Clear;
        popup.titleText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(460f, 48f));
        var bar = UiWidgets.AddPanel(window.Transform, "Bar", Color.FromHex("#D9CBB4"), 10f);
        bar.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(420f, 22f));
        popup.fillImage = UiWidgets.AddPanel(bar.Transform, "Fill", Color.FromHex("#F2B632"), 10f);
        popup.fillImage.Rect().Stretch();
        popup.fillImage.FillMethod = FillMethod.Horizontal;
        popup.doubleButton = PopupKit.AddButton(band.Transform, "DoubleButton", IconNames.ButtonBlue, "x2", new Vector2(110f, 0f), KeyCode.Enter);
        popup.doubleText = popup.doubleButton.GetComponentInChildren<Text>();
        popup.oneButton = PopupKit.AddButton(band.Transform, "OneButton", IconNames.ButtonGreen, "x1", new Vector2(-110f, 0f), null);
        popup.oneText = popup.oneButton.GetComponentInChildren<Text>();
        popup.exitButton = PopupKit.AddCloseButton(window.Transform);
        popup.oneButton.AddListener(popup.OnButtonOne);
        popup.doubleButton.AddListener(popup.OnButtonDouble);
        popup.exitButton.AddListener(popup.OnButtonExit);
        PopupKit.AddPopClips(window.GameObject);
        return popup;
    }

    /// <summary>
    /// Both amounts are whole numbers, cut rather than rounded, and the second is worked out from
    /// the already cut first. A value of 25.9 with a factor of 1.5 gives 25 and then 37 (from
    /// 37.5), so the labels show exactly what will be paid.
    /// </summary>
    public void Init(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "ItemPopupV2 {0} {1} {2}", item.type, item.value, item.multipleFactor));
        itemData = item;
        itemId = (int)item.type;
        value1 = (int)item.value;
        value2 = (int)(item.multipleFactor * value1);
        if (titleText != null)
        {
            titleText.Value = item.descData.title;
        }

        if (oneText != null)
        {
            oneText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", value1);
        }

        if (doubleText != null)
        {
            doubleText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", value2);
        }
    }

    public void OnButtonOne()
    {
        if (_done)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        SendItemToPlayer(false);
    }

    public void OnButtonDouble()
    {
        if (_done || isButtonBusy)
        {
            return;
        }

        isButtonBusy = true;
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (AdReward.CanSkipAd)
        {
            if (ADManager.TryGetInstance(out var ads))
            {
                // No ad runs on this path, so the ad manager is given the type and number that
                // OnAdRewarded compares; without them its check would reject the call and nothing
                // would be paid.
                ads.RewardType = RewardType.Item;
                ads.ItemPopupId = popupId;
            }

            OnAdRewarded(RewardType.Item);
            AdReward.SpendSkip();
        }
        else
        {
            AdReward.Request(RewardType.Item, popupId, itemId);
        }

        isButtonBusy = false;
    }

    /// <summary>
    /// Declining pays nothing. Setting _done first also keeps the countdown from granting the
    /// single amount afterwards.
    /// </summary>
    public void OnButtonExit()
    {
        if (!_done)
        {
            _done = true;
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>
    /// The rewarded event reaches every subscribed popup, so the reward type and popup number held
    /// by the ad manager must both match before this one pays.
    /// </summary>
    public void OnAdRewarded(RewardType reward)
    {
        if (_done || !ADManager.TryGetInstance(out var ads) || reward != ads.RewardType || ads.ItemPopupId != popupId)
        {
            return;
        }

        // The request is cleared before paying, so a repeated event no longer matches this popup's
        // number.
        ads.ItemPopupId = -1;
        ads.RewardType = RewardType.None;
        SendItemToPlayer(true);
    }

    /// <summary>Grants the single or the doubled amount (coins or gems) and closes.</summary>
    public void SendItemToPlayer(bool isReward)
    {
        if (_done)
        {
            return;
        }

        // Set before the grant, so a later click, ad event or countdown tick cannot pay a second
        // time.
        _done = true;
        int amount = isReward ? value2 : value1;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "SendItemToPlayer {0} {1} {2}", itemData?.type, amount, isReward));
        // Only gem and coin packs change a balance; with another type, or before Init, the popup
        // just closes.
        if (itemData?.type == ItemType.GemPack)
        {
            PlayerPrefsManager.ChangeGemValueBy(amount);
        }
        else if (itemData?.type == ItemType.CoinPack)
        {
            PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(amount, 0));
        }

        GameObject.Destroy(GameObject);
    }

    protected override void Awake()
    {
        s_nextPopupId++;
        popupId = s_nextPopupId;
    }

    protected override void Start()
    {
        oneButton?.GameObject.SetActive(false);
        doubleButton?.GameObject.SetActive(Services.Ads.AdOffers.Shown);
        // With the defaults the single button appears after 0.5 of the 3 seconds, leaving about
        // 2.5 seconds to press it before the same amount is granted anyway.
        Invoke(() => oneButton?.GameObject.SetActive(true), showOneButtonDelay);
        if (fillImage != null)
        {
            fillImage.FillAmount = 1f;
        }
    }

    protected override void OnEnable()
    {
        // The delegate is made once and kept, so OnDisable removes the same one that was added.
        // The event is static and would otherwise go on holding and calling a popup that is gone.
        _onRewarded ??= OnAdRewarded;
        ADManager.onADManagerRewardedEvent += _onRewarded;
    }

    protected override void OnDisable()
    {
        if (_onRewarded != null)
        {
            ADManager.onADManagerRewardedEvent -= _onRewarded;
        }
    }

    protected override void Update()
    {
        if (_done)
        {
            return;
        }

        timer += Engine.Clock.DeltaTime;
        if (fillImage != null)
        {
            // With showTime at 3, a timer of 0.75 leaves the bar at 0.75 and 1.5 leaves it at 0.5;
            // the clamp keeps a last long frame from going below zero.
            fillImage.FillAmount = Math.Clamp(1f - (timer / showTime), 0f, 1f);
        }

        if (timer >= showTime)
        {
            SendItemToPlayer(false);
        }
    }
}
