/*
 * Assembles the HUD's object tree in code and wires it into the panel manager, so later code finds
 * its widgets, layers and templates in fields. Build is the entry point: it makes the root and
 * canvas, has BuildMainPanel lay out the main panel, then adds the overlay layers, popups and
 * templates. Each private builder makes one group and either returns it or stores its parts in the
 * manager or panel passed to it. Creation order matters twice: a later sibling draws over an
 * earlier one, and some steps read fields that earlier steps filled. In the offsets x grows to the
 * right and y grows downwards, so groups anchored to the bottom or right edge use negative values.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Builds the panel manager with its canvas and layers and the main panel, laid out against the screen
/// edges at 1280 × 720 reference units (scaled with the window, width and height matched half and half):
/// counters top left, island and progress with its stars top centre, the settings, shop and coupon
/// buttons top right, boosters down the right side, workers and packs down the left, the load gauge at
/// the bottom centre and the joystick where the press begins.
/// </summary>
public static class HudBuilder
{
    public const int MainCanvasSortOrder = 10;

    /// <summary>
    /// The see-through plate shared by the counters, the progress group, the booster faces, the
    /// load gauge and the guide sign, so a change here recolours them together.
    /// </summary>
    private static readonly Color PanelColor = HudTemplates.Navy.WithAlpha(0.82f);
    /// <summary>
    /// The dark trough behind both the level progress fill and the load gauge fills.
    /// </summary>
    private static readonly Color BarBack = Color.FromHex("#1B3350");
    private static readonly Color ProgressFill = Color.FromHex("#7CC95A");

    /// <summary>Creates the panel manager, its canvas, layers, counters and main panel in the scene being built.</summary>
    public static UIManager Build()
    {
        // The manager component sits on the root, above the canvas, so the presenters and the
        // income tracker added to the root further down live beside it and not inside a layer.
        var root = new GameObject(nameof(UIManager));
        var manager = root.AddComponent<UIManager>();

        // The layers below become children of this object in the order they are added, and that
        // order is their drawing order. Moving one of these calls changes what covers what.
        var canvasObject = new GameObject("MainCanvas");
        canvasObject.Transform.SetParent(root.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = MainCanvasSortOrder;

        // The stretched rect gives the layers an area to anchor against, so it has to be in place
        // before the first one is added.
        canvasObject.AddComponent<RectTransform>().Stretch();
        manager.mainCanvas = canvas;

        // Built first, so the HUD lies under the layers that follow. The call also fills manager
        // fields such as the counters, the load gauge and the guide objects.
        var panel = BuildMainPanel(canvasObject.Transform, manager);
        manager.mainPanel = panel;
        // Animations on this layer pass over the HUD but under panels and popups, while those on
        // AnimPanel, added after the popup layers, pass over both.
        manager.animPanelMid = UiWidgets.AddLayer(canvasObject.Transform, "AnimPanelMid");

        // Under the panels, so the mark never covers an open window.
        AutosaveIndicator.Create(canvasObject.Transform);
        // From here the order runs panels, banners, popups, front popups, then flying animations,
        // each drawn over the ones before it. The popups and panel entries below take these layers
        // as parents, so the layers must exist first.
        manager.panelLayer = UiWidgets.AddLayer(canvasObject.Transform, "PanelLayer");
        manager.bannerLayer = UiWidgets.AddLayer(canvasObject.Transform, "BannerLayer");
        manager.popupPanel = UiWidgets.AddLayer(canvasObject.Transform, "PopupPanel");
        manager.popupPanelFront = UiWidgets.AddLayer(canvasObject.Transform, "PopupPanelFront");
        manager.animPanel = UiWidgets.AddLayer(canvasObject.Transform, "AnimPanel");

        // The developer window opens over the settings panel it is reached from.
        manager.debugPanel = DevTools.DebugPanel.Create(UiWidgets.AddLayer(canvasObject.Transform, "DebugLayer").Transform).GameObject;
        // Added after the layers above, so its dark cover lies over panels, popups and the
        // developer window while it is shown.
        manager.fullScreenBtn = BuildFullScreenButton(canvasObject.Transform);
        // This popup is created at once and kept as an object, while the three templates after it
        // are given a create function that receives the parent to build under.
        manager.noAdsPopup = Popups.NoAdsPopup.Create(manager.popupPanelFront.Transform).GameObject;
        manager.rewardAdConfirmPrefab = HudTemplates.FromCreate(nameof(Popups.ConfirmPopup), parent => Popups.ConfirmPopup.Create(parent));
        manager.itemPopupPrefab = HudTemplates.FromCreate(nameof(Popups.ItemPopup), parent => Popups.ItemPopup.Create(parent));
        manager.itemPopupPrefab2 = HudTemplates.FromCreate(nameof(Popups.ItemPopupV2), parent => Popups.ItemPopupV2.Create(parent));
        manager.popupNeedle = Popups.PopupNeedle.Create(manager.popupPanel.Transform);
        // These presenters have no look of their own here; they are components on the root, so
        // hiding a canvas layer does not switch them off.
        root.AddComponent<SaveNoticePresenter>();
        root.AddComponent<AwayPopupPresenter>();
        SaveWarningWidget.Create(canvasObject.Transform);
        root.AddComponent<CoinIncomeTracker>();

        // Each entry pairs a panel type with its template and parent. These entries use the
        // ordinary panel layer; the settings entry is added on its own because it needs a
        // different parent.
        manager.prefabDataList.AddRange(HudTemplates.PanelEntries(manager.panelLayer.Transform));

        // Settings open over everything else, the pause menu included; the pause menu sits on the popup layer.
        manager.prefabDataList.Add(new PanelPrefabData
        {
            type = PanelType.Settings,
            prefab = HudTemplates.FromCreate(nameof(Settings.SettingsPanel), parent => Settings.SettingsPanel.Create(parent)),
            parent = manager.popupPanelFront.Transform,
        });
        // Goes on the popup layer, which is added before the front popup layer the settings use,
        // so settings opened from the pause menu appear over it.
        PauseMenu.Create(manager.popupPanel.Transform);
        manager.workerTrialPrefab = HudTemplates.FromCreate(nameof(Popups.WorkerTrialPopup), parent => Popups.WorkerTrialPopup.Create(parent));
        manager.commonPackPrefab = HudTemplates.FromCreate(nameof(Popups.CommonPackPopup), parent => Popups.CommonPackPopup.Create(parent));
        manager.resourceMakeUpPrefab = HudTemplates.FromCreate(nameof(Popups.ResourceMakeUpPanel), parent => Popups.ResourceMakeUpPanel.Create(parent));
        manager.recommendItemPopup = HudTemplates.FromCreate(nameof(Popups.RecommendItemPopup), parent => Popups.RecommendItemPopup.Create(parent));
        manager.dailyRewardPrefab = HudTemplates.FromCreate(nameof(Popups.DailyRewardPopup), parent => Popups.DailyRewardPopup.Create(parent));
        // The templates from here on are shared ones held by HudTemplates, where the popups above
        // are wrapped here from their own create functions.
        manager.hintTextPrefab = HudTemplates.HintText;
        manager.hintBannerPrefab = HudTemplates.HintBanner;
        manager.levelUpTextPrefab = HudTemplates.LevelUpText;
        manager.adLoadingTextPrefab = HudTemplates.AdLoadingText;
        manager.upgradeTextPrefab = HudTemplates.UpgradeText;
        manager.flySplitCoinPrefab = HudTemplates.FlySplitCoin;
        manager.flySplitGemPrefab = HudTemplates.FlySplitGem;
        manager.flySplitCashPrefab = HudTemplates.FlySplitCash;
        // The main panel gets the same coin and gem burst templates as the manager, so a change to
        // either template shows in both places.
        panel.flySplitCoinPrefab = HudTemplates.FlySplitCoin;
        panel.flySplitGemPrefab = HudTemplates.FlySplitGem;
        return manager;
    }

    /// <summary>
    /// Builds the HUD groups and registers them with the HudLayout on the same object, which sizes
    /// them to the window. The manager is passed in because the counters, the gauge and the guide
    /// are stored there and some are read back further down.
    /// </summary>
    private static MainPanel BuildMainPanel(Transform canvas, UIManager manager)
    {
        var rect = UiWidgets.AddLayer(canvas, nameof(MainPanel));
        var panel = rect.GameObject.AddComponent<MainPanel>();
        var layout = rect.GameObject.AddComponent<HudLayout>();

        // First child of the panel, so the stick is drawn under the counters and buttons added
        // after it.
        layout.giveWay.Add(BuildJoystick(rect.Transform));

        // Counters, top left: coins, gems, cash.
        var counters = UiWidgets.AddRect(rect.Transform, "Counters").Place(Vector2.Zero, Vector2.Zero, new Vector2(16f, 16f), new Vector2(228f, 184f));
        // The last argument is the row from the top. Three rows of 56 units, 64 apart, take 2 × 64
        // + 56 = 184, the height of the group; a fourth counter needs a taller group, and the
        // worker and pack columns start just below at 220.
        manager.coinWidget = BuildCounter(counters.Transform, "CoinWidget", IconNames.Coin, 0);
        manager.gemWidget = BuildCounter(counters.Transform, "GemWidget", IconNames.Gem, 1);
        manager.mergeCoinWidget = BuildCounter(counters.Transform, "CashWidget", IconNames.Cash, 2);

        // Besides returning its rect, the builder fills the panel's level text, progress fill,
        // percentage and star list.
        layout.progressGroup = BuildProgress(rect.Transform, panel);
        var topButtons = layout.topButtons = BuildTopButtons(rect.Transform, panel);
        layout.buffColumn = BuildBuffButtons(rect.Transform, panel);
        layout.leftColumns.Add(BuildWorkerColumn(rect.Transform, panel));
        layout.leftColumns.Add(BuildPackColumn(rect.Transform, panel));
        // Must come before the banner limit and the size groups below, which both read this field.
        manager.woodPackWidget = BuildLoadGauge(rect.Transform);
        // Banners get the strip between the progress group at the top and the load gauge at the
        // bottom as their bounds.
        manager.bannerBelow = layout.progressGroup;
        manager.bannerAbove = manager.woodPackWidget.Rect();
        layout.giveWay.Add(BuildGuide(rect.Transform, manager));

        // Sized for the window in this order: what a player reads all the time keeps its size longest.
        layout.fitGroups.AddRange(new[] { counters, layout.progressGroup, topButtons, manager.woodPackWidget.Rect(), layout.buffColumn });
        // Copies the columns that are in the list now, so both have to be added above; a column
        // added to leftColumns later would not join the size groups.
        layout.fitGroups.AddRange(layout.leftColumns);
        // BuildGuide has set the sign by now, and a panel comes with a rect, which is why neither
        // lookup is checked for null. Calling this before BuildGuide would fail.
        layout.fitGroups.Add(manager.guideSign!.GetComponent<RectTransform>()!);
        return panel;
    }

    // Returns the resting stick's place in the bottom left corner, which the HUD's fit sizes.
    private static RectTransform BuildJoystick(Transform parent)
    {
        // The layer holds the moving stick, while the rest place is a separate rect beside it
        // under the same parent, so it can be sized without touching the stick itself.
        var layer = UiWidgets.AddLayer(parent, "Joystick");
        var view = layer.GameObject.AddComponent<JoystickView>();
        // Hangs from its bottom left corner, 16 units in from both edges, and takes its size from
        // the view, so the resting area and the drawn base stay equally large.
        var rest = UiWidgets.AddRect(parent, "JoystickRest").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(view.restSize, view.restSize));
        view.restPlace = rest;
        var stickBase = UiWidgets.AddIcon(layer.Transform, "Base", IconNames.JoystickBase);
        // Pivots on its centre, unlike the rest place, so a position set on it is the middle of
        // the stick. With a restSize of 216 the two centres agree: 16 + 108 = 124 from each edge.
        stickBase.Rect().Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(124f, -124f), new Vector2(view.restSize, view.restSize));
        // A child of the base, so the knob travels with it and its own position is the offset from
        // the base's centre.
        var knob = UiWidgets.AddIcon(stickBase.Transform, "Knob", IconNames.JoystickKnob);
        knob.Rect().Centered(Vector2.Zero, new Vector2(100f, 100f));
        view.stickBase = stickBase.Rect();
        view.knob = knob.Rect();
        return rest;
    }

    /// <summary>
    /// Makes one counter plate. Its row alone decides its height in the group, and its children are
    /// added in a fixed order, so keep that order when adding parts.
    /// </summary>
    private static HudCounter BuildCounter(Transform parent, string name, string sprite, int row)
    {
        var plate = UiWidgets.AddPanel(parent, name, PanelColor, 28f, dropShadow: true);
        plate.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, row * 64f), new Vector2(228f, 56f));
        var counter = plate.GameObject.AddComponent<HudCounter>();

        // Child 0 the icon, child 1 the number, child 2 where flying icons land.
        var icon = UiWidgets.AddIcon(plate.Transform, "Icon", sprite);
        // Centred 30 units in and 48 wide, the icon covers 6 to 54, which leaves a gap before the
        // number starts at 60.
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(48f, 48f));
        var text = UiWidgets.AddText(plate.Transform, "Text", "0", 30f, Color.White, TextAlignment.Left);
        // Stretched over the plate with 70 units taken off its width: 228 - 70 = 158, so the
        // number runs from 60 to 218 and keeps 10 clear on the right.
        text.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(-70f, 0f));
        // Coin amounts can grow long, so the text shrinks to stay inside its 158 units.
        text.AutoShrink = true;
        var target = UiWidgets.AddRect(plate.Transform, "FlyTarget");
        // Shares the icon's centre, so flying icons end on the icon and not on the number.
        target.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(10f, 10f));
        counter.text = text;
        counter.flyTarget = target;
        counter.icon = icon.Rect();
        return counter;
    }

    /// <summary>
    /// Builds the level title, the bar and its stars, and hands the parts that change during play
    /// to the panel.
    /// </summary>
    private static RectTransform BuildProgress(Transform parent, MainPanel panel)
    {
        // The group is 460 wide, so a centred bar of 400 leaves 30 on each side, which the last
        // star needs because it reaches past the bar's end.
        const float barWidth = 400f;
        var group = UiWidgets.AddPanel(parent, "LevelProgress", PanelColor, 26f, dropShadow: true);
        var rect = group.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(460f, 108f));

        var island = UiWidgets.AddText(group.Transform, "Island", "ISLAND 1", 30f, Color.White);
        island.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(420f, 38f));
        panel.levelText = island;

        var back = UiWidgets.AddPanel(group.Transform, "Bar", BarBack, 15f);
        back.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(barWidth, 30f));
        var fill = UiWidgets.AddPanel(back.Transform, "Fill", ProgressFill, 15f);
        fill.Rect().Stretch();
        // The fill keeps the full size of the bar and shows only a share of it, so progress is set
        // through FillAmount from 0 to 1 and not by resizing.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        panel.progressFillImage = fill;
        // The percentage sits at the bar's left end, clear of the stars.
        var percent = UiWidgets.AddText(back.Transform, "Percent", "0%", 22f, Color.White, TextAlignment.Left);
        percent.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(-14f, 0f));
        panel.progressText = percent;

        // Stars sit on the bar where they light (half, three quarters and the end); an earned star is
        // filled, a missing one only outlined, so the shape tells them apart as well as the colour.
        for (int i = 0; i < MainPanel.StarThresholds.Length; i++)
        {
            var star = UiWidgets.AddRect(back.Transform, "Star" + i.ToString(CultureInfo.InvariantCulture));
            // The threshold is used directly as the horizontal anchor, so a star at 0.5 sits 200
            // units along the 400 bar. The last one moves 8 to the left: at the bar's end its 46
            // width would reach 23 past it, and now reaches 15, half of the plate's margin.
            star.Place(new Vector2(MainPanel.StarThresholds[i], 0.5f), new Vector2(0.5f, 0.5f), new Vector2(i == 2 ? -8f : 0f, 0f), new Vector2(46f, 46f));
            UiWidgets.AddIcon(star.Transform, "Earned", IconNames.Star).Rect().Stretch();
            UiWidgets.AddIcon(star.Transform, "Empty", IconNames.StarEmpty).Rect().Stretch();
            // Child 0 is the earned icon, added first, so a star starts out as an outline.
            // Swapping the two icons above would light it from the start.
            star.Transform.GetChild(0).GameObject.SetActive(false);
            // Added in threshold order, so a star's index in this list is also its index in
            // StarThresholds.
            panel.progressStarList.Add(star.GameObject);
        }

        return rect;
    }

    // The settings, shop and coupon buttons and the no-ads mark in one group along the top right.
    private static RectTransform BuildTopButtons(Transform parent, MainPanel panel)
    {
        // The width is what the contents need: the no-ads mark starts 264 from the right and is 44
        // wide, 308 together. The buttons are 72 wide and 84 apart, which leaves gaps of 12.
        var group = UiWidgets.AddRect(parent, "TopButtons").Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(308f, 72f));
        panel.settingsBtn = BuildIconButton(group.Transform, "SettingsButton", IconNames.ButtonBlue, IconNames.Gear, Vector2.Zero, null);
        panel.shopBtn = BuildIconButton(group.Transform, "ShopButton", IconNames.Button, IconNames.Shop, new Vector2(-84f, 0f), null);
        panel.adCouponsBtn = BuildIconButton(group.Transform, "AdCouponsButton", IconNames.ButtonGreen, IconNames.Ticket, new Vector2(-168f, 0f), null);
        panel.shopRedDot = AddRedDot(panel.shopBtn.Transform);
        panel.adCouponRedDot = AddRedDot(panel.adCouponsBtn.Transform);
        panel.shopRedDot.SetActive(false);

        var noAds = UiWidgets.AddIcon(group.Transform, "NoAds", IconNames.Ticket);
        noAds.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-264f, 10f), new Vector2(44f, 44f));
        panel.noAdsImage = noAds.GameObject;
        return group;
    }

    /// <summary>
    /// Makes a square button with its icon centred on the face. The position counts from the
    /// parent's top right corner, so a negative x moves it left; a null shortcut leaves it without
    /// a key.
    /// </summary>
    private static Button BuildIconButton(Transform parent, string name, string face, string sprite, Vector2 fromTopRight, KeyCode? shortcut)
    {
        var image = UiWidgets.AddIcon(parent, name, face);
        image.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), fromTopRight, new Vector2(72f, 72f));
        UiWidgets.AddIcon(image.Transform, "Icon", sprite).Rect().Centered(Vector2.Zero, new Vector2(44f, 44f));
        var button = image.GameObject.AddComponent<Button>();
        button.Shortcut = shortcut;
        return button;
    }

    private static GameObject AddRedDot(Transform parent)
    {
        var dot = UiWidgets.AddIcon(parent, "RedDot", IconNames.RedDot);
        // Centred just inside the button's top right corner, so the dot overlaps the edge.
        dot.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-8f, 8f), new Vector2(22f, 22f));
        return dot.GameObject;
    }

    private static RectTransform BuildBuffButtons(Transform parent, MainPanel panel)
    {
        var column = UiWidgets.AddRect(parent, "BuffButtons").Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 24f), new Vector2(108f, 456f));
        // Array order sets both the slot from the top and the index in buffBtnWidgetList, and the
        // keys 1 to 4 follow it, so reordering the rows moves all of these together.
        var buffs = new (ItemType Type, string Name, string Icon, KeyCode Key)[]
        {
            (ItemType.AttackDamage, "DAMAGE", IconNames.Bolt, KeyCode.Alpha1),
            (ItemType.AttackRange, "RANGE", IconNames.Range, KeyCode.Alpha2),
            (ItemType.InfinitePack, "LOAD", IconNames.Infinity, KeyCode.Alpha3),
            (ItemType.PickupRange, "MAGNET", IconNames.Magnet, KeyCode.Alpha4),
        };

        for (int i = 0; i < buffs.Length; i++)
        {
            // Slots are 116 apart and 104 high, so four take 3 × 116 + 104 = 452 of the column's
            // 456; a fifth needs a taller column.
            panel.buffBtnWidgetList.Add(BuildBuffButton(column.Transform, i, buffs[i].Type, buffs[i].Name, buffs[i].Icon, buffs[i].Key));
        }

        return column;
    }

    /// <summary>
    /// Builds one booster slot from three faces of the same size laid over each other: the running
    /// face, the free offer and the ad offer.
    /// </summary>
    private static BuffButtonWidget BuildBuffButton(Transform parent, int slot, ItemType type, string name, string icon, KeyCode key)
    {
        var root = UiWidgets.AddRect(parent, "Buff" + slot.ToString(CultureInfo.InvariantCulture));
        root.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, slot * 116f), new Vector2(104f, 104f));
        var widget = root.GameObject.AddComponent<BuffButtonWidget>();
        // Type, name and icon have to be set before the faces are built, because AddBuffFace reads
        // the name and icon back from the widget.
        widget.type = type;
        widget.buffName = name;
        widget.icon = icon;

        // The running face: icon, name and the time left.
        var body = UiWidgets.AddPanel(root.Transform, "Body", PanelColor, 24f, dropShadow: true);
        body.Rect().Stretch();
        AddBuffFace(widget, body.Transform);
        var hint = UiWidgets.AddPanel(root.Transform, "TimeHint", Color.Black.WithAlpha(0.55f), 12f);
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(92f, 32f));
        widget.buffTimeText = UiWidgets.AddText(hint.Transform, "Time", string.Empty, 22f, Color.White);
        widget.buffTimeText.Rect().Stretch();
        widget.buffTimeHint = hint.GameObject;

        // Both offers fill the whole slot and carry the same key, so one key starts the booster
        // whichever offer is on show.
        widget.freeButton = BuildOfferButton(widget, root.Transform, "FreeButton", IconNames.ButtonGreen, "FREE", null, key);
        widget.adButton = BuildOfferButton(widget, root.Transform, "AdButton", IconNames.ButtonBlue, "AD", IconNames.Video, key);
        return widget;
    }

    private static Button BuildOfferButton(BuffButtonWidget widget, Transform parent, string name, string face, string label, string? badge, KeyCode key)
    {
        var image = UiWidgets.AddIcon(parent, name, face);
        image.Rect().Stretch();
        AddBuffFace(widget, image.Transform);
        var tag = UiWidgets.AddText(image.Transform, "Offer", label, 20f, Color.White);
        // With a badge the label moves 12 to the right, making room for the icon centred 22 to the
        // left; without one it stays centred.
        tag.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(badge != null ? 12f : 0f, -4f), new Vector2(80f, 26f));
        if (badge != null)
        {
            UiWidgets.AddIcon(image.Transform, "Badge", badge).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-22f, -4f), new Vector2(26f, 26f));
        }

        var button = image.GameObject.AddComponent<Button>();
        button.Shortcut = key;
        return button;
    }

    /// <summary>
    /// Adds the icon and name to one face and records both in the widget's lists. It runs once for
    /// each of the three faces, so the lists hold three entries each, in the order running, free,
    /// ad.
    /// </summary>
    private static void AddBuffFace(BuffButtonWidget widget, Transform face)
    {
        // A widget without an icon name falls back to the bolt, so the face is not left empty.
        var icon = UiWidgets.AddIcon(face, "Icon", widget.icon ?? IconNames.Bolt);
        icon.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(50f, 50f));
        var label = UiWidgets.AddText(face, "Name", widget.buffName, 18f, Color.White);
        label.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(100f, 20f));
        label.AutoShrink = true;
        widget.imageList.Add(icon);
        widget.nameTextList.Add(label);
    }

    private static RectTransform BuildWorkerColumn(Transform parent, MainPanel panel)
    {
        // Starts at 220, just below the counters, which end at 16 + 184 = 200. Four buttons at
        // steps of 92 fill the 368 height.
        var column = UiWidgets.AddRect(parent, "WorkerButtons").Place(Vector2.Zero, Vector2.Zero, new Vector2(16f, 220f), new Vector2(88f, 368f));
        for (int id = 0; id < 4; id++)
        {
            // The loop number gives the name, the height in the column and the index in
            // workerBtnList, so the three stay in step.
            var button = BuildSlotButton(column.Transform, "Worker" + id.ToString(CultureInfo.InvariantCulture), IconNames.Truck, id * 92f);
            panel.workerBtnList.Add(button);
        }

        return column;
    }

    private static RectTransform BuildPackColumn(Transform parent, MainPanel panel)
    {
        // Begins at 112, 8 units right of the worker column, which ends at 16 + 88 = 104.
        var column = UiWidgets.AddRect(parent, "PackButtons").Place(Vector2.Zero, Vector2.Zero, new Vector2(112f, 220f), new Vector2(88f, 184f));
        for (int k = 0; k < 2; k++)
        {
            var button = BuildSlotButton(column.Transform, "Pack" + k.ToString(CultureInfo.InvariantCulture), IconNames.Gift, k * 92f);
            // Pack buttons start hidden and keep their places, so showing only the second leaves
            // the first slot empty.
            button.GameObject.SetActive(false);
            panel.packBtnList.Add(button);
        }

        return column;
    }

    /// <summary>
    /// Shared by the worker and pack columns. The icon covers 8 to 56 from the top and the timer 58
    /// to 82, so the two do not overlap on the 84 high button.
    /// </summary>
    private static Button BuildSlotButton(Transform parent, string name, string sprite, float y)
    {
        var image = UiWidgets.AddIcon(parent, name, IconNames.Button);
        image.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, y), new Vector2(84f, 84f));
        UiWidgets.AddIcon(image.Transform, "Icon", sprite).Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(48f, 48f));
        var timer = UiWidgets.AddText(image.Transform, "Timer", string.Empty, 18f, Color.White);
        timer.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(84f, 24f));
        return image.GameObject.AddComponent<Button>();
    }

    private static WoodPackWidget BuildLoadGauge(Transform parent)
    {
        var plate = UiWidgets.AddPanel(parent, "LoadGauge", PanelColor, 26f, dropShadow: true);
        plate.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(320f, 64f));
        var gauge = plate.GameObject.AddComponent<WoodPackWidget>();
        UiWidgets.AddIcon(plate.Transform, "Icon", IconNames.Wood).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(34f, 0f), new Vector2(48f, 48f));
        var bar = UiWidgets.AddPanel(plate.Transform, "Bar", BarBack, 14f);
        // Anchored to both sides of the plate with 80 taken off its width: 320 - 80 = 240, so it
        // runs from 66 to 306, clear of the icon that ends at 58.
        bar.Rect().Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(-80f, 34f));

        // Three fills stacked: the full bar is red near the top of the load, amber below, brown below that.
        foreach (var (fillName, hex) in new[] { ("FillFull", "#E84A3C"), ("FillHigh", "#F2B632"), ("FillLow", "#A56A3A") })
        {
            var fill = UiWidgets.AddPanel(bar.Transform, fillName, Color.FromHex(hex), 14f);
            fill.Rect().Stretch();
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            // The list order is red, amber, brown. The brown fill is added last and so lies on top
            // of the other two.
            gauge.fillImageList.Add(fill);
        }

        var text = UiWidgets.AddText(bar.Transform, "Text", "0 / 0", 24f, Color.White);
        text.Rect().Stretch();
        gauge.woodText = text;
        // Added after the text, so the infinity mark is drawn over the amount.
        var infinite = UiWidgets.AddIcon(bar.Transform, "Infinite", IconNames.Infinity);
        infinite.Rect().Centered(Vector2.Zero, new Vector2(40f, 30f));
        gauge.infiniteIcon = infinite.GameObject;

        var clips = plate.GameObject.AddComponent<ClipPlayer>();
        clips.AddClip(StandardClips.Bump(0.3f, 1.12f, WoodPackWidget.BagFullClip));
        // Holds the scale at 1, which brings the plate back to its normal size after a clip that
        // enlarged it.
        clips.AddClip(new AnimationClip(WoodPackWidget.BagIdleClip).AddTrack(ClipProperty.RectScale, AnimationCurve.Constant(0f, 0.01f, 1f)));
        clips.AddClip(StandardClips.Pulse(1.2f, 1.06f, WoodPackWidget.BagInfiniteClip));
        return gauge;
    }

    // Returns the hand's slide area above the sign, which the HUD's fit sizes.
    private static RectTransform BuildGuide(Transform parent, UIManager manager)
    {
        // The sign's lower edge is 110 above the bottom, exactly where the gauge ends (46 + 64),
        // and it reaches up to 170. The hand's area starts at 178, leaving 8 between them.
        var sign = UiWidgets.AddPanel(parent, "GuideSign", PanelColor, 24f, dropShadow: true);
        sign.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(640f, 60f));
        UiWidgets.AddText(sign.Transform, "Text", "HOLD AND DRAG OR USE WASD TO DRIVE", 28f, Color.White).Rect().Stretch();
        sign.GameObject.SetActive(false);
        manager.guideSign = sign.GameObject;

        // The hand slides in its own area above the sign: clear of the load gauge below and, sized by the
        // HUD's fit, of every other group.
        var slide = UiWidgets.AddRect(parent, "GuideHandArea").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -178f), new Vector2(336f, 126f));
        var hand = UiWidgets.AddIcon(slide.Transform, "GuideHand", IconNames.Hand);
        hand.Rect().Centered(new Vector2(0f, 15f), new Vector2(96f, 96f));
        var clips = hand.GameObject.AddComponent<ClipPlayer>();
        // The hand keeps sliding even when game time is slowed or stopped.
        clips.UseUnscaledTime = true;
        // The first curve is x, the second y. In 1.6 seconds the hand crosses from -120 to 120 and
        // back, rising from 15 to -15 and sinking again on each crossing. First and last keys
        // match, so the loop has no jump.
        clips.AddClip(new AnimationClip(UIManager.HandSlideClip, loop: true).AddTrack(
            ClipProperty.AnchoredPosition,
            new AnimationCurve(new Keyframe(0f, -120f), new Keyframe(0.8f, 120f), new Keyframe(1.6f, -120f)),
            new AnimationCurve(new Keyframe(0f, 15f), new Keyframe(0.4f, -15f), new Keyframe(0.8f, 15f), new Keyframe(1.2f, -15f), new Keyframe(1.6f, 15f))));
        hand.GameObject.SetActive(false);
        manager.guideHand = hand.GameObject;
        return slide;
    }

    /// <summary>
    /// Builds a dark cover over the whole canvas that is itself the button, so a press anywhere
    /// counts. It starts hidden.
    /// </summary>
    private static Button BuildFullScreenButton(Transform canvas)
    {
        var cover = UiWidgets.AddPanel(canvas, "FullScreenBtn", Color.Black.WithAlpha(0.45f), 0f);
        cover.Rect().Stretch();
        var label = UiWidgets.AddText(cover.Transform, "Text", "TAP TO CONTINUE", 44f, Color.White);
        label.Rect().Centered(Vector2.Zero, new Vector2(700f, 80f));
        var button = cover.GameObject.AddComponent<Button>();
        button.Shortcut = KeyCode.Space;
        // Keeps the cover at full size while pressed; shrinking it would bare the screen's edges.
        button.PressedScale = 1f;
        cover.GameObject.SetActive(false);
        return button;
    }
}
