/*
 * Builds and runs the seven-day reward window, in which the day widgets do the claiming and this
 * popup handles the pass and the closing. Create lays out the window and one widget per day from
 * the reward table, without reading any player state. Start then gives the widgets their day ids,
 * lets them read what is unlocked and claimed, and shows either the buy button or the pass check
 * mark. That state is read once, so a pass bought while the popup is open appears when a new popup
 * starts. A widget reports back through OnClaimed after sending a reward.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tables;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// The daily reward: seven days side by side, each with a free reward and a pass reward. The pass is bought
/// through the store (the stand-in's dialog with the price; nothing is charged), and on the store's completion
/// the popup is replaced by a fresh one with the pass rewards unlocked. Closing announces the close of a start-up popup.
/// </summary>
public sealed class DailyRewardPopup : Component
{
    public const string PassProduct = Economy.Shop.ShopManager.PassProduct;
    public const string Table = "DailyRewards";

    /// <summary>
    /// Shown when the store has no price text for the pass; the purchase request itself carries
    /// only the product id.
    /// </summary>
    public float price = 4.99f;
    public RectTransform? rewardWidgetGroup;
    public Button? buyButton;
    public GameObject? checkMark;
    public Button? exitButton;
    public ClipPlayer? clip;

    /// <summary>Preview with <see cref="playDayCount"/> and <see cref="hasExtraDailyReward"/> instead of the save.</summary>
    public bool isDebug;
    /// <summary>
    /// Counts days, while widget ids start at 0: 3 unlocks ids 0, 1 and 2. Claimed marks come from
    /// the save even in preview, and claiming there writes to it.
    /// </summary>
    public int playDayCount = 3;
    public bool hasExtraDailyReward;

    /// <summary>
    /// Kept in day order, because Start passes the list index to the widget as its day id, under
    /// which claims are stored.
    /// </summary>
    private readonly List<DailyRewardWidget> _widgets = new();
    /// <summary>
    /// Set by the first exit press, so that the close is announced once.
    /// </summary>
    private bool _closed;

    public IReadOnlyList<DailyRewardWidget> Widgets => _widgets;

    /// <summary>Builds the popup's template under a layer, with the days of the reward table.</summary>
    public static DailyRewardPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(DailyRewardPopup)).Stretch();
        var popup = root.GameObject.AddComponent<DailyRewardPopup>();
        var (_, window, header) = UiWidgets.AddModalWindow(root, new Vector2(1160f, 560f), 84f);
        UiWidgets.AddText(header.Transform, "Title", "DAILY REWARD", 42f, Color.White).Rect().Stretch();
        popup.exitButton = PopupKit.AddCloseButton(window.Transform);
        popup.exitButton.GamepadShortcut = GamepadButton.East;
        popup.exitButton.AddListener(popup.OnExitBtn);

        var group = UiWidgets.AddRect(window.Transform, "RewardWidgetGroup");
        group.Centered(new Vector2(0f, 10f), new Vector2(1120f, 340f));
        popup.rewardWidgetGroup = group;
        var days = DataTables.Load<DailyRewardEntity>(Table);
        for (int i = 0; i < 7; i++)
        {
            // Rows are taken by position, not by their day value, and rows past the seventh are
            // ignored. A short table is filled up with 10 gems free and 20 with the pass, so the
            // window still has seven columns.
            var row = i < days.Count ? days[i] : new DailyRewardEntity { day = i + 1, freeType = (int)ItemType.GemPack, freeNum = 10, passType = (int)ItemType.GemPack, passNum = 20 };
            popup._widgets.Add(BuildDay(group.Transform, i, row));
        }

        var free = UiWidgets.AddText(window.Transform, "FreeLabel", "FREE", 22f, Color.FromHex("#6B5A48"));
        free.OutlineColor = Color.Clear;
        free.Rect().Centered(new Vector2(-545f, -55f), new Vector2(80f, 30f));
        var pass = UiWidgets.AddText(window.Transform, "PassLabel", "PASS", 22f, Color.FromHex("#B8860B"));
        pass.OutlineColor = Color.Clear;
        pass.Rect().Centered(new Vector2(-545f, 95f), new Vector2(80f, 30f));

        popup.buyButton = PopupKit.AddButton(window.Transform, "BuyButton", IconNames.ButtonGreen, "UNLOCK PASS", new Vector2(0f, 225f), null, 360f);
        popup.buyButton.AddListener(popup.OnBuyBtn);
        var check = UiWidgets.AddIcon(window.Transform, "PassCheck", IconNames.Check);
        // Same spot as the buy button; Start makes one of the two visible, depending on whether
        // the pass is owned.
        check.Rect().Centered(new Vector2(0f, 225f), new Vector2(64f, 64f));
        popup.checkMark = check.GameObject;
        popup.clip = PopupKit.AddPopClips(window.GameObject);
        return popup;
    }

    /// <summary>
    /// Buys the pass through the store (the stand-in's dialog with the price; nothing is charged); the store's
    /// completion unlocks the pass and replaces this popup with a fresh one.
    /// </summary>
    public void OnBuyBtn()
    {
        Log.Debug("OnBuyBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        // Nothing changes in this popup on a press: without a shop the press ends here, and with
        // one the pass still counts as locked until it is recorded in the save.
        if (Economy.Shop.ShopManager.TryGetInstance(out var shop))
        {
            shop.RequestPurchase(PassProduct);
        }
    }

    /// <summary>Closes the popup; the next start-up popup follows.</summary>
    public void OnExitBtn()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        PopupKit.PlayClick(AudioType.ClickNoBtn);
        GameObject.Destroy(GameObject);
        // Sent after the destroy is requested, so listeners are told about a popup that is already
        // on its way out.
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, UI.PanelType.Popup);
    }

    /// <summary>A reward was claimed (the settings' daily reward entry hides once all are).</summary>
    internal void OnClaimed() => Log.Debug("[DailyRewardPopup] claimed; all: " + PlayerPrefsManager.IsDayRewardAllClaimed.ToString(CultureInfo.InvariantCulture));

    protected override void Start()
    {
        // Done here rather than in Create, so preview values set on the popup in between are taken
        // into account by the widgets.
        for (int i = 0; i < _widgets.Count; i++)
        {
            _widgets[i].Init(i, this);
        }

        // In preview the pass state comes from the field, the same choice the widgets make in
        // Init, so button and rewards agree.
        bool bought = isDebug ? hasExtraDailyReward : PlayerPrefsManager.HasExtraDailyReward;
        buyButton?.GameObject.SetActive(!bought);
        var label = buyButton?.GetComponentInChildren<Text>();
        if (label != null)
        {
            label.Value = "UNLOCK PASS " + PriceLabel();
        }

        checkMark?.SetActive(bought);
        clip?.Play(PopupKit.ShowClip);
    }

    // The store's price string, or the authored price when the store gives none.
    private string PriceLabel()
    {
        // A missing store is treated like an empty price, and both lead to the authored one.
        string local = Services.Store.StoreStandIn.TryGetInstance(out var store) ? store.GetLocalizedPrice(PassProduct) : string.Empty;
        // The format drops trailing zeros: 4.99 gives $4.99, but 5 gives $5 and 4.5 gives $4.5.
        // The invariant culture keeps the decimal point whatever the device's language.
        return string.IsNullOrEmpty(local) ? string.Format(CultureInfo.InvariantCulture, "${0:0.##}", price) : local;
    }

    private static DailyRewardWidget BuildDay(Transform group, int index, DailyRewardEntity row)
    {
        var column = UiWidgets.AddPanel(group, "Day" + (index + 1).ToString(CultureInfo.InvariantCulture), Color.FromHex("#F1E4CC"), 18f);
        // Columns are 150 apart and 138 wide, leaving gaps of 12. The shift of 40 makes room for
        // the row labels on the left: centres run from -410 for index 0 to 490 for index 6, whose
        // right edge at 559 just fits the group's half width of 560.
        column.Rect().Centered(new Vector2((index - 3) * 150f + 40f, 0f), new Vector2(138f, 330f));
        var widget = column.GameObject.AddComponent<DailyRewardWidget>();
        widget.dayText = UiWidgets.AddText(column.Transform, "DayText", "DAY", 24f, HudTemplates.Navy);
        widget.dayText.OutlineColor = Color.Clear;
        widget.dayText.Rect().Centered(new Vector2(0f, -140f), new Vector2(130f, 36f));
        // The table's number is cast without a check. A type that is neither gems, cash nor a card
        // still gets an icon from IconOf, but claiming it adds nothing and logs an error.
        widget.rewardItem1 = BuildReward(column.Transform, "Reward1", new Vector2(0f, -55f), (ItemType)row.freeType, row.freeNum, Color.FromHex("#FFFFFF"));
        widget.rewardItem2 = BuildReward(column.Transform, "Reward2", new Vector2(0f, 95f), (ItemType)row.passType, row.passNum, Color.FromHex("#FFE6A0"));
        // BuildReward sets the button on every item, hence the null-forgiving mark. The handlers
        // check lock and claim state themselves before paying out.
        widget.rewardItem1.button!.AddListener(widget.OnRewardBtn1);
        widget.rewardItem2.button!.AddListener(widget.OnRewardBtn2);
        return widget;
    }

    private static DailyRewardItem BuildReward(Transform parent, string name, Vector2 at, ItemType type, int num, Color face)
    {
        var box = UiWidgets.AddPanel(parent, name, face, 16f, dropShadow: true);
        box.Rect().Centered(at, new Vector2(118f, 126f));
        var item = box.GameObject.AddComponent<DailyRewardItem>();
        // Type and number must be set on the item because Show redraws icon and text from them,
        // and the widget pays out from the same two values.
        item.type = type;
        item.num = num;
        item.button = box.GameObject.AddComponent<Button>();
        item.iconImage = UiWidgets.AddIcon(box.Transform, "Icon", DailyRewardItem.IconOf(type));
        item.iconImage.Rect().Centered(new Vector2(0f, -14f), new Vector2(70f, 70f));
        // Placeholder text; Show replaces it when the widget is initialised, for example with x10.
        item.numText = UiWidgets.AddText(box.Transform, "Num", "x0", 26f, HudTemplates.Navy);
        item.numText.OutlineColor = Color.Clear;
        item.numText.Rect().Centered(new Vector2(0f, 42f), new Vector2(110f, 32f));
        // Cover and check mark are both built active; the first Show call sets them to match the
        // day's state.
        var cover = UiWidgets.AddPanel(box.Transform, "Lock", new Color(30, 40, 55, 150), 16f);
        cover.Rect().Stretch();
        cover.RaycastTarget = true;
        UiWidgets.AddIcon(cover.Transform, "LockIcon", IconNames.Lock).Rect().Centered(Vector2.Zero, new Vector2(48f, 48f));
        item.lockObj = cover.GameObject;
        var check = UiWidgets.AddIcon(box.Transform, "Check", IconNames.Check);
        check.Rect().Centered(new Vector2(30f, -30f), new Vector2(52f, 52f));
        item.checkMark = check.GameObject;
        return item;
    }
}
