/*
 * Runs the shop window: OnShow fills the offers, lays out the rows, starts the clock and
 * subscribes to store and currency events, and OnDisable stops the clock and unsubscribes.
 * UpdateRowUI decides which gift packs show and rebuilds rowDataList, which SetViewPos then
 * searches, so the layout must run before a scroll request. Each second ClockRoutine refreshes the
 * chest and gem offers. Scrolling from keys and row requests goes through ClampScroll, which turns
 * a distance from the top into a negative content offset.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>
/// The shop: a vertical scroll list of rows (gift packs, no ads, ad coupon packs, permanent boosters,
/// chests, the gem-to-cash exchange and gem packs) under the three currency counters. It scrolls by drag,
/// wheel, keyboard (arrows, Page Up/Down, Home/End) and gamepad (d-pad, shoulders), follows the button
/// focus, scrolls to a row on request, keeps its clock for the free offers and reports purchase results.
/// </summary>
public sealed class ShopPanel : UIPanel
{
    public string purchaseSuccHint = "Purchase Successed!";
    public string purchaseFailHint = "Purchase Failed!";
    public string alreadyPurchasedHint = "ADs already removed!";

    public GameObject? checkMark;
    public Button? noAdsButton;
    public Button? restoreButton;
    public Button? couponSmallButton;
    public Button? couponMediumButton;
    public Button? couponLargeButton;
    public List<Text> adCouponsPriceTextList = new();
    public Text? coinText;
    public Text? gemText;
    public Text? cashText;
    /// <summary>
    /// Gap above the first row, between rows and below the last one.
    /// </summary>
    public float rowSpace = 20f;
    /// <summary>
    /// Taken off a row's position when scrolling to it: a row at 300 with an offset of 20 scrolls
    /// to 280, leaving 20 units above the row.
    /// </summary>
    public float rowViewOffset;
    public RectTransform? svContent;
    public ScrollRect? scroll;
    public Button? exitButton;

    /// <summary>Canvas units one arrow press scrolls.</summary>
    public float keyScrollStep = 120f;

    /// <summary>
    /// Matched by index with the shop's giftPackDataList, so the order of the widgets matters.
    /// </summary>
    public List<GiftPackWidget> giftPackList = new();
    public List<ShopItemWidget> chestItemList = new();
    public List<ShopItemWidgetV2> gemItemList = new();
    public List<ShopItemWidgetV3> cashItemList = new();
    public List<ShopItemWidgetV4> buffItemList = new();

    /// <summary>The panel's clock (shop seconds) when last read; 0 while hidden.</summary>
    public int networkTimeSeconds;

    /// <summary>The rows' object names, by <see cref="ShopPanelView"/>.</summary>
    public static readonly string[] RowNames = Enum.GetNames<ShopPanelView>().Select(n => "Row_" + n).ToArray();

    private static readonly WaitForSecondsRealtime ClockDelay = new(0.2f);
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);
    private readonly List<RectTransform> rowDataList = new();
    /// <summary>
    /// Set at the first show; the chest, gem and cash offers and the coupon prices are filled only
    /// then.
    /// </summary>
    private bool _inited;
    private bool _listening;
    private int posIndex;
    private Routine? _clock;
    /// <summary>
    /// The store subscribed to, kept so that Listen(false) unsubscribes from the same one.
    /// </summary>
    private StoreStandIn? _store;
    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs an equal delegate; a lambda
    /// written anew at that point would not match the one added.
    /// </summary>
    private Action<bool, string, PurchaseFailureReason>? _onPurchase;
    private Action<BigFloat>? _onCoins;
    private Action<int>? _onGems;
    private Action<int>? _onCash;

    public override PanelType Type => PanelType.Shop;

    /// <summary>Rows shown, top to bottom.</summary>
    public IReadOnlyList<RectTransform> Rows => rowDataList;

    /// <summary>
    /// Shows a countdown as "hh:mm:ss" on a timer text that is shown. The offers redraw every second, so a
    /// text that is hidden or already reads the value is left alone, and earlier values reuse their strings.
    /// </summary>
    public static void SetCountdown(Text text, int seconds)
    {
        // Sixteen characters are enough for any int: the largest value has 596523 hours, six
        // digits, plus six characters for minutes, seconds and colons.
        Span<char> chars = stackalloc char[16];
        SetIfChanged(text, chars[..FormatCountdown(seconds, chars)]);
    }

    /// <summary>Sets a shown text to these characters (no string is made; nothing happens when it already reads them).</summary>
    public static void SetIfChanged(Text text, ReadOnlySpan<char> chars)
    {
        // A hidden text keeps its old characters, so callers must activate it before they write.
        if (text.GameObject.ActiveSelf)
        {
            text.SetChars(chars);
        }
    }

    /// <summary>
    /// Writes the digits into the buffer and returns how many characters were used. For example,
    /// 3725 gives 01:02:05, while a negative value gives 00:00:00. Hours are padded to two digits
    /// but may grow beyond them: 360000 gives 100:00:00.
    /// </summary>
    private static int FormatCountdown(int seconds, Span<char> into)
    {
        seconds = Math.Max(0, seconds);
        int hours = seconds / 3600;
        int n = 0;
        if (hours < 10)
        {
            into[n++] = '0';
        }

        hours.TryFormat(into[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        into[n++] = ':';
        // Tens of minutes: 600 seconds make ten minutes, and the remainder by 6 drops whole hours.
        into[n++] = (char)('0' + (seconds / 600 % 6));
        into[n++] = (char)('0' + (seconds / 60 % 10));
        into[n++] = ':';
        into[n++] = (char)('0' + (seconds % 60 / 10));
        into[n++] = (char)('0' + (seconds % 10));
        return n;
    }

    /// <summary>Scrolls so row <paramref name="view"/> (clamped to the rows) sits just below the top; the chest row can shake its offers.</summary>
    public void SetViewPos(ShopPanelView view, int animId)
    {
        if (svContent == null || rowDataList.Count == 0)
        {
            return;
        }

        // The row of that name when it is shown (hidden gift packs must not shift the others); otherwise the
        // index clamped to the rows shown.
        int index = Math.Clamp((int)view, 0, rowDataList.Count - 1);
        // The unsigned comparison also rejects a negative view, which would turn into a very large
        // number.
        string? wanted = (uint)view < (uint)RowNames.Length ? RowNames[(int)view] : null;
        for (int i = 0; i < rowDataList.Count; i++)
        {
            if (wanted != null && rowDataList[i].GameObject.Name == wanted)
            {
                index = i;
                break;
            }
        }

        var row = rowDataList[index];
        // Stops any scroll still in motion first, so that it does not carry the content away from
        // the row.
        scroll?.StopMovement();
        svContent.AnchoredPosition = new Vector2(svContent.AnchoredPosition.X, ClampScroll(row.AnchoredPosition.Y - rowViewOffset));
        if (rowDataList[index].GameObject.Name == RowNames[(int)ShopPanelView.Chest] && chestItemList.Count > 0)
        {
            // 1 shakes only the last chest and 0 shakes them all; other values, such as the -1
            // passed by SendGem, only scroll.
            if (animId == 1)
            {
                chestItemList[^1].PlayAnimEffect(false);
            }
            else if (animId == 0)
            {
                foreach (var chest in chestItemList)
                {
                    chest.PlayAnimEffect(false);
                }
            }
        }
    }

    /// <summary>Shows the gift packs that are on offer and lays the shown rows out, top to bottom.</summary>
    public void UpdateRowUI()
    {
        var shop = ShopManager.Instance;
        // This only reports: the loop below stops at the end of the shorter list, so a short one
        // leaves some packs untouched instead of failing.
        if (giftPackList.Count <= 5 || shop.giftPackDataList.Count <= 5)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "礼包个数配置错误 {0} {1}", giftPackList.Count, shop.giftPackDataList.Count));
        }

        for (int i = 0; i < giftPackList.Count && i < shop.giftPackDataList.Count; i++)
        {
            var pack = shop.GetGiftPackData(i)!;
            // The first four packs each wait for the worker of the same index to have been tried.
            // Later ones wait until all worker packs are done. Either way the pack must still be
            // buyable.
            bool show = i < 4 ? ShopManager.GetIsWorkerTried(i) && pack.canBuy : shop.AllWorkerPacksDone() && pack.canBuy;
            // The whole row is switched, not just the widget, since the layout below skips
            // inactive children of the content.
            var row = RowOf(giftPackList[i].Transform);
            row?.GameObject.SetActive(show);
            if (show)
            {
                // Init reads the time span afresh, so each row update also restarts a timed pack's
                // countdown from the shop's value.
                giftPackList[i].Init(pack, false);
            }
        }

        // Cleared before the content check, so without a content Rows is empty rather than out of
        // date.
        rowDataList.Clear();
        float y = rowSpace;
        if (svContent == null)
        {
            return;
        }

        for (int i = 0; i < svContent.Transform.ChildCount; i++)
        {
            var row = svContent.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (row == null || !row.GameObject.ActiveSelf)
            {
                continue;
            }

            // Y grows downwards. With a gap of 20 and rows 200 and 300 high, the rows land at 20
            // and 240 and the content becomes 560 high.
            row.AnchoredPosition = new Vector2(0f, y);
            y += rowSpace + row.SizeDelta.Y;
            rowDataList.Add(row);
        }

        svContent.SizeDelta = new Vector2(svContent.SizeDelta.X, y);
    }

    /// <summary>The gems of a bought gem pack arrive and the list shows the gem row.</summary>
    public void SendGem(int gemId)
    {
        _ = gemId;
        // Only scrolls; the gem counter follows through the GemValueChanged event.
        SetViewPos(ShopPanelView.Gem, -1);
    }

    public override void OnExitBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        base.OnExitBtn();
    }

    /// <summary>The large ad coupon pack's details: its own window, in place over the shop.</summary>
    public void OnAdVoucherLargeDetail()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        UIManager.Instance.OpenAdCouponsPack(false);
    }

    public void OnNoAdBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        ShopManager.RequestAdRemoval(alreadyPurchasedHint);
    }

    /// <summary>Switches the products owned for good on again; nothing is bought.</summary>
    public void OnRestorePurchaseBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        ShopManager.Instance.RestorePurchases();
        // Read after RestorePurchases, so that whatever it has already switched on is shown.
        checkMark?.SetActive(PlayerPrefsManager.IsRemovedAd);
        noAdsButton?.GameObject.SetActive(!PlayerPrefsManager.IsRemovedAd);
        foreach (var buff in buffItemList)
        {
            buff.Refresh();
        }
    }

    protected override void Awake()
    {
        noAdsButton?.AddListener(OnNoAdBtn);
        restoreButton?.AddListener(OnRestorePurchaseBtn);
        couponSmallButton?.AddListener(() => Buy("com.tornveil.qz.package3"));
        couponMediumButton?.AddListener(() => Buy("com.tornveil.qz.package4"));
        // Unlike the small and medium packs, this button opens a details window and requests no
        // purchase itself.
        couponLargeButton?.AddListener(OnAdVoucherLargeDetail);
        exitButton?.AddListener(OnExitBtn);
    }

    protected override void OnShow()
    {
        var shop = ShopManager.Instance;
        // Gift packs are left out here because UpdateRowUI fills them at each show, and the
        // boosters refresh themselves when enabled.
        if (!_inited)
        {
            _inited = true;
            for (int i = 0; i < chestItemList.Count && i < shop.chestItemDataList.Count; i++)
            {
                chestItemList[i].Init(shop.chestItemDataList[i]);
            }

            for (int i = 0; i < gemItemList.Count && i < shop.gemItemDataList.Count; i++)
            {
                gemItemList[i].Init(shop.gemItemDataList[i]);
            }

            for (int i = 0; i < cashItemList.Count; i++)
            {
                cashItemList[i].Init(i);
            }

            for (int i = 0; i < adCouponsPriceTextList.Count; i++)
            {
                adCouponsPriceTextList[i].Value = shop.GetAdCouponsLocalPrice(i);
            }
        }

        checkMark?.SetActive(PlayerPrefsManager.IsRemovedAd);
        noAdsButton?.GameObject.SetActive(!PlayerPrefsManager.IsRemovedAd);
        UpdateRowUI();
        ShowCounters();
        // The old clock is stopped before a new one starts, so that showing the panel again does
        // not leave two loops refreshing the offers.
        StopCoroutine(_clock);
        _clock = StartCoroutine(ClockRoutine());
        Listen(true);
    }

    protected override void OnDisable()
    {
        networkTimeSeconds = 0;
        StopCoroutine(_clock);
        _clock = null;
        Listen(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsOpen)
        {
            return;
        }

        StopCoroutine(_clock);
        // On resume the clock starts over, so the offers are redrawn from a new reading soon after
        // the game returns.
        _clock = paused ? null : StartCoroutine(ClockRoutine());
    }

    protected override void Update()
    {
        if (!IsOpen || svContent == null)
        {
            return;
        }

        var focus = UiEventSystem.For(Engine).Focus;
        float step = 0f;
        // The arrows and d-pad scroll only while no button focus is active; Page, Home and End
        // keys work either way.
        if (!focus.IsActive)
        {
            if (Input.GetKey(KeyCode.Up) || Engine.Input.GetButton(GamepadButton.DpadUp))
            {
                // A held key scrolls six steps a second: 720 units with the default step, or 12 in
                // a frame of 1/60 second. Unscaled time keeps this independent of the game's time
                // scale.
                step -= keyScrollStep * 6f * Engine.Clock.UnscaledDeltaTime;
            }

            if (Input.GetKey(KeyCode.Down) || Engine.Input.GetButton(GamepadButton.DpadDown))
            {
                step += keyScrollStep * 6f * Engine.Clock.UnscaledDeltaTime;
            }
        }

        // A page is 80 percent of the visible height, so a 1000-unit view moves 800 and keeps some
        // of the old rows in sight. Without a viewport it is 400.
        float page = scroll?.Viewport?.CurrentCanvasSize is { } size && scroll.Viewport != null ? scroll.Viewport.GetCanvasRect(size).Height * 0.8f : 400f;
        if (Input.GetKeyDown(KeyCode.PageDown) || Engine.Input.GetButtonDown(GamepadButton.RightShoulder))
        {
            step += page;
        }

        if (Input.GetKeyDown(KeyCode.PageUp) || Engine.Input.GetButtonDown(GamepadButton.LeftShoulder))
        {
            step -= page;
        }

        if (Input.GetKeyDown(KeyCode.Home))
        {
            // Home and End replace the step gathered so far. The full content height is more than
            // the list can scroll, and ClampScroll cuts it to the top or bottom.
            step = -svContent.SizeDelta.Y;
        }

        if (Input.GetKeyDown(KeyCode.End))
        {
            step = svContent.SizeDelta.Y;
        }

        if (step != 0f)
        {
            scroll?.StopMovement();
            // The offset is negated to get the distance from the top: at -300 a step of 120 gives
            // 420, stored as -420.
            svContent.AnchoredPosition = new Vector2(svContent.AnchoredPosition.X, ClampScroll(-svContent.AnchoredPosition.Y + step));
        }

        // A button reached by Tab or the d-pad is scrolled into view.
        if (focus.IsActive && focus.Current is { } current && current.GameObject.GetComponent<RectTransform>() is { } rect
            && current.Transform.IsChildOf(svContent.Transform))
        {
            // Only a focused control inside the content moves the list; focus elsewhere leaves it
            // in place.
            scroll?.ScrollTo(rect);
        }

        // Developer key: each Space shows the next row.
        if (DebugManager.TryGetInstance(out var debug) && debug.devKeys && Input.GetKeyDown(KeyCode.Space))
        {
            // Advances before it scrolls, so the first press goes to view 1, and view 11 is
            // followed by 0.
            posIndex = (posIndex + 1) % 12;
            SetViewPos((ShopPanelView)posIndex, -1);
        }
    }

    // ------------------------------------------------------------------ helpers

    // The content's offset for a scroll distance from the top, kept within the list.
    private float ClampScroll(float distance)
    {
        if (svContent == null || scroll?.Viewport == null)
        {
            // Without a viewport the bottom limit is unknown, so only the top is enforced.
            return -Math.Max(0f, distance);
        }

        float view = scroll.Viewport.GetCanvasRect(scroll.Viewport.CurrentCanvasSize).Height;
        // A list 2000 high in a view of 1200 can scroll 800, so a distance of 900 returns -800. A
        // list shorter than the view stays at 0.
        float max = Math.Max(0f, svContent.SizeDelta.Y - view);
        return -Math.Clamp(distance, 0f, max);
    }

    /// <summary>
    /// Climbs from the item to the ancestor directly under the content, which is its row. An item
    /// that is already a direct child is returned as its own row, and so is any item when there is
    /// no content.
    /// </summary>
    private RectTransform? RowOf(Transform item)
    {
        var at = item;
        while (at.Parent != null && svContent != null && at.Parent != svContent.Transform)
        {
            at = at.Parent;
        }

        return at.GameObject.GetComponent<RectTransform>();
    }

    private void Buy(string product)
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        ShopManager.Instance.RequestPurchase(product);
    }

    private void Listen(bool on)
    {
        // Repeated calls with the same value do nothing; subscribing twice would run each handler
        // twice per event.
        if (on == _listening)
        {
            return;
        }

        _listening = on;
        _onPurchase ??= OnPurchase;
        _onCoins ??= _ => ShowCounters();
        _onGems ??= _ => ShowCounters();
        _onCash ??= _ => ShowCounters();
        if (on)
        {
            _store = StoreStandIn.TryGetInstance(out var store) ? store : null;
            if (_store != null)
            {
                _store.PurchaseCompleted += _onPurchase;
            }

            GameEvents.CoinValueChanged += _onCoins;
            GameEvents.GemValueChanged += _onGems;
            GameEvents.MergeCoinChanged += _onCash;
        }
        else
        {
            // The store may be destroyed before this panel is disabled, so it is checked before it
            // is touched.
            if (Component.IsAlive(_store))
            {
                _store!.PurchaseCompleted -= _onPurchase;
            }

            GameEvents.CoinValueChanged -= _onCoins;
            GameEvents.GemValueChanged -= _onGems;
            GameEvents.MergeCoinChanged -= _onCash;
        }
    }

    private void ShowCounters()
    {
        if (coinText != null)
        {
            coinText.Value = PlayerPrefsManager.CoinValue.ToString(4);
        }

        if (gemText != null)
        {
            gemText.Value = PlayerPrefsManager.GemValue.ToString(CultureInfo.InvariantCulture);
        }

        if (cashText != null)
        {
            cashText.Value = PlayerPrefsManager.MergeCoin.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnPurchase(bool purchased, string productId, PurchaseFailureReason reason)
    {
        Log.Debug("[SettingsPanel] OnIAPEvent: " + purchased.ToString() + " " + productId);
        if (purchased)
        {
            if (productId == ShopManager.RemoveAdsProduct)
            {
                checkMark?.SetActive(true);
                noAdsButton?.GameObject.SetActive(false);
            }
            else
            {
                // Another product can change which gift packs are on offer, so the rows are laid
                // out again before any scroll below.
                UpdateRowUI();
            }

            foreach (var buff in buffItemList)
            {
                buff.Refresh();
            }

            // IndexOf gives -1 for a product not in the list; only index 1 and above scrolls to
            // the gem row.
            if (ShopManager.Instance.iapKeyList.IndexOf(productId) > 0)
            {
                SendGem(ShopManager.Instance.iapKeyList.IndexOf(productId));
            }

            UIManager.Instance.ShowHintText(purchaseSuccHint);
        }
        else if (reason != PurchaseFailureReason.UserCancelled)
        {
            // A purchase the player cancelled shows no hint; other failures do.
            UIManager.Instance.ShowHintText(purchaseFailHint);
        }
    }

    private IEnumerator ClockRoutine()
    {
        // The first reading comes 0.2 seconds after the start, and until a first Refresh(true) the
        // free offers hold back their timers.
        yield return ClockDelay;
        while (true)
        {
            networkTimeSeconds = ShopManager.Clock;
            // Runs before the refreshes, so the offers are drawn from the state the day check
            // leaves behind.
            ShopManager.Instance.CheckNewDay();
            foreach (var chest in chestItemList)
            {
                chest.Refresh(true);
            }

            foreach (var gem in gemItemList)
            {
                gem.Refresh(true);
            }

            // The loop has no end of its own: it runs until OnDisable, a pause or a new show stops
            // it. Both waits are in real time.
            yield return OneSecond;
        }
    }
}
