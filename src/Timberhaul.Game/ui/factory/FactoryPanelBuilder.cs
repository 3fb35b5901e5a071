/*
 * Assembles the factory window in code and hands its parts to a FactoryPanel. Create adds the
 * panel component first, because the helpers for the pile card and the ladder write straight into
 * its fields. Product rows are not made during Create: it leaves a delegate that FactoryPanel
 * calls once per product, with the scroll content as parent. The result comes back inactive, and
 * the panel's OnShow later fills in the texts and chooses the sell buttons. In these layouts y
 * grows downward, so a larger offset lies lower.
 */
using System.Numerics;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.UI.Upgrade;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Factory;

/// <summary>
/// The factory panel's template: a window right of centre with two tabs in its header; the product page
/// (the pile's card with its value, fill and sell buttons above a scroll list of the product ladder) and
/// the factory page (the three gem upgrades).
/// </summary>
public static class FactoryPanelBuilder
{
    /// <summary>
    /// Rows sit RowHeight + RowGap apart, 92 + 10 = 102 units, which BuildLadder and
    /// BuildProductWidget both use for offsets and content height.
    /// </summary>
    public const float RowHeight = 92f;
    public const float RowGap = 10f;

    private static readonly Color Ink = Color.FromHex("#4A3B2C");
    private static readonly Color Soft = Color.FromHex("#8A7763");
    private static readonly Color RowColor = Color.FromHex("#F3E7D3");
    private static readonly Color BarBack = Color.FromHex("#D9CBB4");
    private static readonly Color Factory = Color.FromHex("#6E8B74");

    /// <summary>
    /// One gem row for each entry, in display order: Create passes the index as the row, so
    /// reordering the entries moves the rows.
    /// </summary>
    private static readonly (UpgradePropType Type, string Desc, string Icon)[] Upgrades =
    {
        (UpgradePropType.Factory_1, "SECONDS PER ITEM", IconNames.Clock),
        (UpgradePropType.Factory_2, "QUALITY BONUS %", IconNames.Star),
        (UpgradePropType.Factory_3, "STORAGE", IconNames.Box),
    };

    public static FactoryPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(FactoryPanel)).Stretch();
        var panel = root.GameObject.AddComponent<FactoryPanel>();
        (panel.maskImage, var window, var header) = UiWidgets.AddBuildingWindow(root, "FACTORY", new Vector2(800f, 620f), 70, 200f);
        panel.productTabBtn = Tab(header.Transform, "ProductTab", "PRODUCTS", new Vector2(-20f, 0f));
        panel.factoryTabBtn = Tab(header.Transform, "FactoryTab", "UPGRADES", new Vector2(170f, 0f));
        panel.exitBtn = PopupKit.AddCloseButton(window.Transform);

        var productPage = UiWidgets.AddRect(window.Transform, "ProductPage");
        // Stretched over the window, 40 narrower, 120 shorter and moved 50 down: a window of 800
        // by 620 leaves a page of 760 by 500, from y 110 to 610.
        productPage.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(-40f, -120f));
        panel.productPage = productPage.GameObject;
        BuildPileCard(productPage.Transform, panel);
        BuildLadder(productPage.Transform, panel);

        var factoryPage = UiWidgets.AddRect(window.Transform, "FactoryPage");
        // Same rectangle as the product page, since FactoryPanel.ShowPage swaps the two in place.
        factoryPage.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(-40f, -120f));
        panel.factoryPage = factoryPage.GameObject;
        for (int i = 0; i < Upgrades.Length; i++)
        {
            panel.upgradeWidgets.Add(BuildGemWidget(factoryPage.Transform, i, Upgrades[i].Type, Upgrades[i].Desc, Upgrades[i].Icon));
        }

        // Matches the initial isProductPage of FactoryPanel, which is true; ShowPage switches from
        // there.
        factoryPage.GameObject.SetActive(false);

        var clips = window.GameObject.AddComponent<ClipPlayer>();
        // Keeps the pop-in and pop-out running at normal speed when game time is slowed or
        // stopped.
        clips.UseUnscaledTime = true;
        clips.AddClip(StandardClips.PopIn(0.25f, panel.showAnimName));
        clips.AddClip(StandardClips.PopOut(0.18f, panel.hideAnimName));
        panel.windowAnimation = clips;
        // Longer than the 0.18 seconds of the pop-out, so that HidePanel does not cut the clip
        // short; a longer clip needs a longer delay.
        panel.hideDelay = 0.3f;
        // ChildCount is read before the new row is added, so it is the row's own index: 0 for an
        // empty list, 3 when three rows exist. Anything else placed under the content would shift
        // the rows down.
        panel.productWidgetPrefab = parentOfRow => BuildProductWidget(parentOfRow, parentOfRow.ChildCount);

        // Made hidden: showing it opens it.
        root.GameObject.SetActive(false);
        return panel;
    }

    private static Button Tab(Transform header, string name, string label, Vector2 offset)
    {
        var back = UiWidgets.AddPanel(header, name, Color.FromHex("#34608C"), 18f);
        back.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, new Vector2(176f, 66f));

        // The first child is the highlight of the selected tab.
        var highlight = UiWidgets.AddPanel(back.Transform, "Highlight", HudTemplates.BannerGold, 18f);
        highlight.Rect().Stretch();
        // Has to come after the highlight: FactoryPanel.SetHighlight switches child 0, and would
        // hide the label if it stood there.
        UiWidgets.AddText(back.Transform, "Label", label, 26f, Color.White).Rect().Stretch();
        return back.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Builds the card at the top of the product page and stores its icon, texts, bar and buttons
    /// in the panel, whose update methods write to them. The texts set here are placeholders until
    /// the first OnShow.
    /// </summary>
    private static void BuildPileCard(Transform page, FactoryPanel panel)
    {
        var card = UiWidgets.AddPanel(page, "PileCard", RowColor, 20f);
        card.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 180f));
        var badge = UiWidgets.AddIcon(card.Transform, "IconBack", IconNames.Circle);
        badge.Color = Factory;
        badge.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(128f, 128f));
        panel.currProIcon = UiWidgets.AddIcon(badge.Transform, "Icon", IconNames.Box);
        panel.currProIcon.Rect().Centered(Vector2.Zero, new Vector2(84f, 84f));

        panel.currProNameText = UiWidgets.AddText(card.Transform, "Name", string.Empty, 28f, Ink, TextAlignment.Left);
        panel.currProNameText.OutlineColor = Color.Clear;
        panel.currProNameText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(160f, 16f), new Vector2(300f, 36f));
        panel.currProPriceText = UiWidgets.AddText(card.Transform, "Price", "$0", 40f, HudTemplates.CoinGold, TextAlignment.Left);
        panel.currProPriceText.AutoShrink = true;
        panel.currProPriceText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(160f, 54f), new Vector2(300f, 52f));

        var bar = UiWidgets.AddPanel(card.Transform, "Bar", BarBack, 14f);
        bar.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(160f, 122f), new Vector2(330f, 32f));
        panel.currProProgressImage = UiWidgets.AddPanel(bar.Transform, "Fill", Factory, 14f);
        panel.currProProgressImage.Rect().Stretch();
        // Makes FillAmount cut the image from the side, so the full-width panel can show 0 to 1 of
        // the pile's fill without resizing.
        panel.currProProgressImage.FillMethod = FillMethod.Horizontal;
        panel.currProProgressImage.FillAmount = 0f;
        panel.currProProgressText = UiWidgets.AddText(bar.Transform, "Fill", "0/0", 22f, Color.White);
        panel.currProProgressText.Rect().Stretch();

        panel.sellBtn = PopupKit.AddButton(card.Transform, "SellButton", IconNames.ButtonGreen, "SELL", Vector2.Zero, null, 220f);
        // Overrides the position given to AddButton and pins the button to the card's top right
        // corner: it covers y 16 to 84, the ad button 96 to 164, within a card 180 high.
        panel.sellBtn.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(220f, 68f));
        panel.adSellBtn = AdButton(card.Transform, "AdSellButton", new Vector2(-16f, 96f), panel);
        panel.vipSellBtn = PopupKit.AddButton(card.Transform, "VipSellButton", IconNames.ButtonGreen, "SELL x" + panel.adSellMultiple, Vector2.Zero, null, 220f);
        // Shown instead of the other two, so it is centred in the card's height: (180 - 68) / 2 =
        // 56.
        panel.vipSellBtn.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 56f), new Vector2(220f, 68f));
        panel.vipSellBtn.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the ad button by hand, as an image holding label, video icon, loading sign and coupon
    /// counter. The Button component goes on the same object as the image, where
    /// FactoryPanel.UpdatePriceText looks for the Image to grey.
    /// </summary>
    private static Button AdButton(Transform parent, string name, Vector2 offset, FactoryPanel panel)
    {
        var ad = UiWidgets.AddIcon(parent, name, IconNames.ButtonBlue);
        ad.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), offset, new Vector2(220f, 68f));
        var label = UiWidgets.AddText(ad.Transform, "Label", "SELL x" + panel.adSellMultiple, 28f, Color.White);
        label.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(-50f, 0f));
        var video = UiWidgets.AddIcon(ad.Transform, "Video", IconNames.Video);
        video.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(38f, 38f));
        var loading = UiWidgets.AddIcon(ad.Transform, "Loading", IconNames.Clock);
        loading.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-6f, 6f), new Vector2(30f, 30f));
        // The panel and the coupon widget below hold the same loading object; both set it from
        // AdReward.ShowLoadingSign, so they do not disagree.
        panel.adLoadingObj = loading.GameObject;

        // With coupons the button pays with one: the ticket and the count show in place of the video icon.
        var coupons = UiWidgets.AddRect(ad.Transform, "Coupons");
        coupons.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(50f, 50f));
        UiWidgets.AddIcon(coupons.Transform, "Ticket", IconNames.Ticket).Rect().Stretch();
        var count = UiWidgets.AddText(coupons.Transform, "Num", "0", 20f, Color.White);
        count.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 26f));
        var widget = ad.GameObject.AddComponent<Ads.AdCouponsWidget>();
        widget.Num = count;
        widget.adBtn = ad;
        widget.adIcon = video.GameObject;
        widget.adLodingObj = loading.GameObject;
        widget.countRoot = coupons.GameObject;
        // Shows a bare count such as "3" instead of "3/1"; isAllShow stays false, so ticket and
        // count show only while a coupon is owned.
        widget.isOnlyShowTotal = true;
        return ad.GameObject.AddComponent<Button>();
    }

    private static void BuildLadder(Transform page, FactoryPanel panel)
    {
        var view = UiWidgets.AddRect(page, "Ladder");
        // Starts 192 down, 12 below the 180 high pile card, and takes the rest of the page: 500 -
        // 192 = 308 units.
        view.Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 192f), new Vector2(0f, -192f));
        view.GameObject.AddComponent<RectMask>();
        var hit = view.GameObject.AddComponent<Image>();
        // Invisible, but it takes pointer hits, so a drag that starts between the rows still
        // reaches the scroll view.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var content = UiWidgets.AddRect(view.Transform, "Content");
        // Starting height for 8 rows, 8 * 102 = 816; BuildProductWidget replaces it with the true
        // height as rows are added.
        content.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 8 * (RowHeight + RowGap)));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        panel.productGroup = content;
    }

    private static ProductWidget BuildProductWidget(Transform content, int row)
    {
        var card = UiWidgets.AddPanel(content, "Product_" + row, RowColor, 18f);
        // Row 0 lies at y 0 and row 2 at 2 * 102 = 204; the width follows the content, less 8.
        card.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, row * (RowHeight + RowGap)), new Vector2(-8f, RowHeight));
        if (content.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            // Each row sets the content height to its own end, so the last one built decides the
            // scroll range: row 4 gives 5 * 102 = 510. Rows have to be built in ascending order.
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, (row + 1) * (RowHeight + RowGap));
        }

        var widget = card.GameObject.AddComponent<ProductWidget>();
        // The card turns transparent and serves as the holder of the row; the Inner panel below
        // carries the visible colour.
        card.Color = Color.Clear;

        // The selection frame peeks out around the row.
        var select = UiWidgets.AddPanel(card.Transform, "Select", HudTemplates.BannerGold, 20f);
        // It is 8 larger both ways and centred, so 4 units show on each side of Inner, which is
        // added later and covers the middle.
        select.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, 8f));
        widget.selectImage = select.GameObject;
        var inner = UiWidgets.AddPanel(card.Transform, "Inner", RowColor, 16f);
        inner.Rect().Stretch();

        widget.iconImage = UiWidgets.AddIcon(card.Transform, "Icon", IconNames.Box);
        widget.iconImage.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f));
        widget.iconGrayImage = UiWidgets.AddIcon(card.Transform, "IconGray", IconNames.Box);
        widget.iconGrayImage.Grey = true;
        widget.iconGrayImage.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f));
        widget.nameText = UiWidgets.AddText(card.Transform, "Name", string.Empty, 26f, Ink, TextAlignment.Left);
        widget.nameText.OutlineColor = Color.Clear;
        widget.nameText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(94f, 10f), new Vector2(340f, 34f));
        widget.descText = UiWidgets.AddText(card.Transform, "Desc", string.Empty, 20f, Soft, TextAlignment.Left);
        widget.descText.OutlineColor = Color.Clear;
        widget.descText.Bold = false;
        widget.descText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(94f, 48f), new Vector2(360f, 30f));

        var buy = UiWidgets.AddIcon(card.Transform, "BuyButton", IconNames.ButtonGreen);
        buy.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(190f, 70f));
        UiWidgets.AddIcon(buy.Transform, "Coin", IconNames.Coin).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(36f, 36f));
        widget.costText = UiWidgets.AddText(buy.Transform, "Cost", "0", 26f, Color.White);
        widget.costText.AutoShrink = true;
        widget.costText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(-60f, 0f));
        // Covers the icon and the cost; FactoryPanel.UpdateBuyGray switches it on while the next
        // product costs more than the coins held.
        var gray = UiWidgets.AddPanel(buy.Transform, "Gray", new Color(60, 60, 60, 130), 16f);
        gray.Rect().Stretch();
        widget.buyGrayImage = gray;
        widget.buyButton = buy.GameObject.AddComponent<Button>();

        var check = UiWidgets.AddIcon(card.Transform, "Check", IconNames.Check);
        check.Color = HudTemplates.CashGreen;
        check.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(54f, 54f));
        widget.checkMark = check.GameObject;
        var lockMark = UiWidgets.AddIcon(card.Transform, "Lock", IconNames.Lock);
        // Stands in the same place as the check mark and within the buy button's area, so showing
        // more than one of the three would overlap.
        lockMark.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(54f, 54f));
        widget.lockMark = lockMark.GameObject;
        return widget;
    }

    private static UpgradeWidgetGem BuildGemWidget(Transform parent, int row, UpgradePropType type, string desc, string icon)
    {
        var card = UiWidgets.AddPanel(parent, "Widget_" + type.ToString(), RowColor, 20f);
        // Rows start at y 20, 160 and 300 and are 120 high, which leaves 20 between them; the
        // third ends at 420 within a page of 500.
        card.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f + (row * 140f)), new Vector2(0f, 120f));
        var widget = card.GameObject.AddComponent<UpgradeWidgetGem>();
        widget.type = type;
        widget.upgradeDesc = desc;

        var badge = UiWidgets.AddIcon(card.Transform, "IconBack", IconNames.Circle);
        badge.Color = Factory;
        badge.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(88f, 88f));
        UiWidgets.AddIcon(badge.Transform, "Icon", icon).Rect().Centered(Vector2.Zero, new Vector2(56f, 56f));

        widget.descText = UiWidgets.AddText(card.Transform, "Desc", desc, 28f, Ink, TextAlignment.Left);
        widget.descText.OutlineColor = Color.Clear;
        widget.descText.AutoShrink = true;
        widget.descText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(120f, 18f), new Vector2(380f, 40f));
        var bar = UiWidgets.AddPanel(card.Transform, "Bar", BarBack, 9f);
        // Anchored to the bottom edge: its lower side stays 26 above it, so the bar covers y 76 to
        // 94 of the card, below the description at 18 to 58.
        bar.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(120f, -26f), new Vector2(330f, 18f));
        widget.fillImage = UiWidgets.AddPanel(bar.Transform, "Fill", Factory, 9f);
        widget.fillImage.Rect().Stretch();
        widget.fillImage.FillMethod = FillMethod.Horizontal;
        widget.fillImage.FillAmount = 0f;

        var buy = UiWidgets.AddIcon(card.Transform, "UpgradeButton", IconNames.ButtonGreen);
        buy.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(180f, 76f));
        UiWidgets.AddIcon(buy.Transform, "Gem", IconNames.Gem).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 40f));
        widget.costText = UiWidgets.AddText(buy.Transform, "Cost", "0", 28f, Color.White);
        widget.costText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(-60f, 0f));
        widget.upgradeButton = buy.GameObject.AddComponent<Button>();
        var gray = UiWidgets.AddPanel(buy.Transform, "Gray", new Color(60, 60, 60, 110), 16f);
        gray.Rect().Stretch();
        widget.grayImage = gray;

        var max = UiWidgets.AddIcon(card.Transform, "MaxButton", IconNames.ButtonGrey);
        // Same rectangle as the upgrade button, so one can replace the other; it starts hidden.
        max.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(180f, 76f));
        UiWidgets.AddText(max.Transform, "Label", "MAX", 32f, Color.White).Rect().Stretch();
        widget.maxButton = max.GameObject.AddComponent<Button>();
        max.GameObject.SetActive(false);
        return widget;
    }
}
