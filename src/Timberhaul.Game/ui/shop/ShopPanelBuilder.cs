/*
 * Builds the shop panel's object tree in code and wires it to the components that run it. Create
 * makes the root, window, header and scroll view, then asks Row for one band per ShopPanelView
 * value and passes each band to the method that fills it. Those methods lay out cards with Card,
 * Label and PriceButton, attach a widget component where the card needs one, and store texts,
 * buttons and widgets in the panel's fields and lists. The lists are filled in creation order, so
 * an entry's index is its card's position. In the layout numbers y grows downwards: anchor 0 is
 * the top edge, and a negative offset from anchor 1 moves up from the bottom.
 */
using System.Numerics;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>
/// The shop panel's template: a tall window with the counters in its header and a scroll list of twelve
/// rows (six gift packs, no ads, ad coupons, boosters, chests, cash, gems), each row a titled band of cards.
/// </summary>
public static class ShopPanelBuilder
{
    /// <summary>
    /// Used between cards, between lines of cards and at both ends of a line, so a line of three
    /// has four gaps.
    /// </summary>
    private const float CardGap = 16f;

    // The window's width, and a row's inside the scrolled list (the list's and the row's insets off).
    private const float WindowWidth = 940f;
    /// <summary>
    /// Comes to 904. The 24 repeats the viewport's width inset in Create and the 12 repeats the
    /// inset in Row, so a change to either must be made here too or the cards no longer fill their
    /// row evenly.
    /// </summary>
    private const float RowWidth = WindowWidth - 24f - 12f;

    private static readonly Color Ink = Color.FromHex("#4A3B2C");
    private static readonly Color RowColor = Color.FromHex("#F3E7D3");
    private static readonly Color CardColor = Color.FromHex("#FFFDF7");

    /// <summary>
    /// Returns the panel inactive, with its references already filled in; the caller has to
    /// activate it to show it. Each call builds a separate tree under the given parent.
    /// </summary>
    public static ShopPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(ShopPanel)).Stretch();
        UiWidgets.KeepRoom(root, UiWidgets.FullScreenRoom);
        UiWidgets.AddFocusScope(root);
        var panel = root.GameObject.AddComponent<ShopPanel>();
        // The dimming layer sits on the root, behind the window. As a raycast target it takes the
        // pointer input that falls outside the window, instead of letting it through to what lies
        // below.
        var mask = root.GameObject.AddComponent<Image>();
        mask.Color = new Color(10, 20, 35, 150);
        mask.RaycastTarget = true;

        var window = UiWidgets.AddPanel(root.Transform, "Window", Color.FromHex("#FFF8EC"), 28f, dropShadow: true);
        // Anchored to the top and bottom of the root, so the height follows the screen: -40 leaves
        // 20 units free at each end, while the width stays fixed at 940.
        window.Rect().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WindowWidth, -40f));
        window.GameObject.AddComponent<AboveBanner>();
        var header = UiWidgets.AddPanel(window.Transform, "Header", HudTemplates.Navy, 28f);
        header.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 96f));
        UiWidgets.AddText(header.Transform, "Title", "SHOP", 38f, HudTemplates.BannerGold, TextAlignment.Left).Rect()
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(140f, 50f));
        // The three counters are 190 wide and start 210 apart, which leaves 20 between them. The
        // last one ends at 800, so 140 of the window's 940 units stay free at the right of the
        // header.
        panel.coinText = Counter(header.Transform, IconNames.Coin, new Vector2(190f, 0f));
        panel.gemText = Counter(header.Transform, IconNames.Gem, new Vector2(400f, 0f));
        panel.cashText = Counter(header.Transform, IconNames.Cash, new Vector2(610f, 0f));
        panel.exitButton = PopupKit.AddCloseButton(window.Transform);

        var view = UiWidgets.AddRect(window.Transform, "Viewport");
        // Starts 104 below the window's top, 8 clear of the 96-high header, and is 112 shorter
        // than the window, which leaves 8 at the bottom. The width inset of 24 is the one counted
        // in RowWidth.
        view.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(-24f, -112f));
        view.GameObject.AddComponent<RectMask>();
        // A fully clear image that still takes raycasts, so a drag that starts in a gap between
        // rows also has something to hit and can scroll the list.
        var hit = view.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var content = UiWidgets.AddRect(view.Transform, "Content");
        // Pinned to the viewport's top edge and stretched to its width; only the height is a
        // number of its own.
        content.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2000f));
        panel.svContent = content;
        panel.scroll = view.GameObject.AddComponent<ScrollRect>();
        panel.scroll.Content = content;
        panel.scroll.Viewport = view;
        panel.scroll.Horizontal = false;

        var shop = ShopManager.TryGetInstance(out var manager) ? manager : null;
        // The loop index doubles as the view, 0 to 5 for PackA to PackF, so a pack's place in
        // giftPackList equals its ShopPanelView number.
        for (int i = 0; i < 6; i++)
        {
            var row = Row(content.Transform, (ShopPanelView)i, shop != null && i < shop.giftPackDataList.Count ? "GIFT PACK" : "GIFT PACK", 150f);
            panel.giftPackList.Add(GiftPack(row.Transform));
        }

        // The no-ads row is the one registered as ShopPanelView.GiftPack (6); the gift packs
        // themselves use PackA to PackF. A scroll request for GiftPack therefore means this row.
        // From here on the rows are created in the order of the enum.
        BuildNoAds(Row(content.Transform, ShopPanelView.GiftPack, "NO ADS", 150f).Transform, panel);
        BuildCoupons(Row(content.Transform, ShopPanelView.AdCoupon, "AD COUPONS", 210f).Transform, panel);
        BuildBoosters(Row(content.Transform, ShopPanelView.Buff, "PERMANENT BOOSTERS", 230f).Transform, panel);
        BuildChests(Row(content.Transform, ShopPanelView.Chest, "CHESTS", 290f).Transform, panel);
        BuildCash(Row(content.Transform, ShopPanelView.Cash, "GEMS TO CASH", 220f).Transform, panel);
        BuildGems(Row(content.Transform, ShopPanelView.Gem, "GEMS", 420f).Transform, panel);

        // The player sits on the window and not on the root, so the pop-in moves the window while
        // the dimming layer stays still. Unscaled time keeps the animation independent of the
        // game's time scale.
        var clips = window.GameObject.AddComponent<ClipPlayer>();
        clips.UseUnscaledTime = true;
        clips.AddClip(StandardClips.PopIn(0.25f, "shop_show"));
        clips.DefaultClip = "shop_show";
        clips.PlayAutomatically = true;

        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the value text so that the caller can keep it; the backing and icon need no
    /// reference. The header's left middle is the origin for the given position.
    /// </summary>
    private static Text Counter(Transform header, string icon, Vector2 at)
    {
        var back = UiWidgets.AddPanel(header, "Counter_" + icon, new Color(0, 0, 0, 70), 22f);
        back.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), at, new Vector2(190f, 56f));
        UiWidgets.AddIcon(back.Transform, "Icon", icon).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(44f, 44f));
        var text = UiWidgets.AddText(back.Transform, "Value", "0", 28f, Color.White, TextAlignment.Left);
        text.AutoShrink = true;
        // In the 190-wide backing this gives a 124-wide text from 61 to 185, clear of the icon,
        // which ends at 50. AutoShrink lets long amounts fit that width.
        text.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(28f, 0f), new Vector2(-66f, 0f));
        return text;
    }

    /// <summary>
    /// Makes an empty titled band and returns it for a Build method to fill. It sets the row's
    /// height but leaves its offset at zero, so it does not stack the rows. The height must cover
    /// the cards put in it: Card starts them at 48, under the caption, which ends at 42.
    /// </summary>
    private static Image Row(Transform content, ShopPanelView view, string title, float height)
    {
        // The object's name is looked up by the view's number, so RowNames needs an entry for
        // every view, in enum order.
        var row = UiWidgets.AddPanel(content, ShopPanel.RowNames[(int)view], RowColor, 22f);
        row.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-12f, height));
        var caption = UiWidgets.AddText(row.Transform, "Title", title, 26f, Ink, TextAlignment.Left);
        caption.OutlineColor = Color.Clear;
        caption.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(20f, 8f), new Vector2(600f, 34f));
        return row;
    }

    private static Image Card(Transform row, int index, int perLine, float height, float top = 48f)
    {
        float width = (RowWidth - (CardGap * (perLine + 1))) / perLine;
        int column = index % perLine;
        int line = index / perLine;
        var card = UiWidgets.AddPanel(row, "Card_" + index, CardColor, 18f);
        card.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(CardGap + (column * (width + CardGap)), top + (line * (height + CardGap))), new Vector2(width, height));
        return card;
    }

    /// <summary>
    /// The position is measured from the parent's top centre to the label's own top centre, so x =
    /// 0 centres it and a left-aligned text still needs its box's middle, not its left edge.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 at, Vector2 box, TextAlignment align = TextAlignment.Center)
    {
        var text = UiWidgets.AddText(parent, name, value, size, color, align);
        text.OutlineColor = Color.Clear;
        text.AutoShrink = true;
        text.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), at, box);
        return text;
    }

    /// <summary>
    /// Puts a 200 by 66 button at the card's bottom centre. The label comes back empty through the
    /// out parameter, so the caller either stores it for the price or writes a fixed word such as
    /// FREE. Buttons made on one card with the default offset land on the same spot.
    /// </summary>
    private static Button PriceButton(Transform card, string name, string face, string? icon, out Text label, float y = -14f)
    {
        var image = UiWidgets.AddIcon(card, name, face);
        image.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(200f, 66f));
        if (icon != null)
        {
            UiWidgets.AddIcon(image.Transform, "Icon", icon).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(36f, 36f));
        }

        label = UiWidgets.AddText(image.Transform, "Label", string.Empty, 26f, Color.White);
        label.AutoShrink = true;
        // With an icon the label is 144 wide and moved 18 to the right, covering 46 to 190 of the
        // button; without one it is centred and 184 wide.
        label.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(icon != null ? 18f : 0f, 0f), new Vector2(icon != null ? -56f : -16f, 0f));
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Turns the row itself into the pack's widget, without a card inside it. Name, description,
    /// sale and price texts are left empty here.
    /// </summary>
    private static GiftPackWidget GiftPack(Transform row)
    {
        var widget = row.GameObject.AddComponent<GiftPackWidget>();
        UiWidgets.AddIcon(row, "Icon", IconNames.Gift).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 14f), new Vector2(96f, 96f));
        widget.nameText = UiWidgets.AddText(row, "Name", string.Empty, 30f, HudTemplates.Navy, TextAlignment.Left);
        widget.nameText.OutlineColor = Color.Clear;
        widget.nameText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(140f, 48f), new Vector2(420f, 38f));
        widget.descText = UiWidgets.AddText(row, "Desc", string.Empty, 22f, Ink, TextAlignment.Left);
        widget.descText.OutlineColor = Color.Clear;
        widget.descText.Bold = false;
        widget.descText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(140f, 88f), new Vector2(420f, 30f));
        // Centred on (110, 40), so the badge overlaps the upper right corner of the gift icon,
        // which spans 24 to 120 across and starts 41 down.
        var sale = UiWidgets.AddPanel(row, "Sale", Color.FromHex("#E84A3C"), 16f);
        sale.Rect().Place(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(110f, 40f), new Vector2(90f, 36f));
        widget.saleText = UiWidgets.AddText(sale.Transform, "Label", string.Empty, 22f, Color.White);
        widget.saleText.Rect().Stretch();
        var timer = UiWidgets.AddIcon(row, "Timer", IconNames.Clock);
        timer.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-240f, 52f), new Vector2(34f, 34f));
        // The time text is a child of the clock icon, so switching this one object shows or hides
        // both.
        widget.timerObj = timer.GameObject;
        widget.timerText = UiWidgets.AddText(timer.Transform, "Time", "00:00:00", 22f, Ink, TextAlignment.Left);
        widget.timerText.OutlineColor = Color.Clear;
        widget.timerText.Rect().Place(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(110f, 30f));
        widget.buyButton = PriceButton(row, "BuyButton", IconNames.ButtonGreen, null, out var price, -30f);
        // Replaces the bottom-centre placement PriceButton has just made; this one, at the row's
        // right edge, is the one that counts.
        widget.buyButton.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 10f), new Vector2(200f, 66f));
        widget.priceText = price;
        return widget;
    }

    /// <summary>
    /// The description's x is the middle of its 600-wide box measured from the row's centre: 20 +
    /// 300 - 452 = -132, which puts its left edge at 20, in line with the row's title. It ends at
    /// 620, before the buy button at 660.
    /// </summary>
    private static void BuildNoAds(Transform row, ShopPanel panel)
    {
        // The line under the row's title, left of the buy button; RESTORE sits under it.
        Label(row, "Desc", "No more ads between islands and no banner. Rewards stay free.", 22f, Ink, new Vector2(20f + 300f - (RowWidth / 2f), 46f), new Vector2(600f, 30f), TextAlignment.Left);
        panel.noAdsButton = PopupKit.AddButton(row, "NoAdsButton", IconNames.ButtonGreen, "REMOVE ADS", Vector2.Zero, null, 220f);
        panel.noAdsButton.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 10f), new Vector2(220f, 66f));
        // Lies over the middle of the buy button, 132 against 134 units from the row's right edge.
        // Both are left active here, so the choice between them falls to whoever holds the panel's
        // references.
        var check = UiWidgets.AddIcon(row, "Check", IconNames.Check);
        check.Color = HudTemplates.CashGreen;
        check.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-100f, 10f), new Vector2(64f, 64f));
        panel.checkMark = check.GameObject;
        panel.restoreButton = PopupKit.AddButton(row, "RestoreButton", IconNames.ButtonBlue, "RESTORE", Vector2.Zero, null, 160f);
        panel.restoreButton.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -10f), new Vector2(160f, 60f));
    }

    /// <summary>
    /// The position in the packs array decides which button field a card gets, and the price texts
    /// are added in the same order: large, medium, small. Reordering the array means changing the
    /// branches below too.
    /// </summary>
    private static void BuildCoupons(Transform row, ShopPanel panel)
    {
        (int count, string product)[] packs = { (70, "LARGE"), (30, "MEDIUM"), (15, "SMALL") };
        for (int i = 0; i < packs.Length; i++)
        {
            var card = Card(row, i, 3, 150f);
            UiWidgets.AddIcon(card.Transform, "Icon", IconNames.Ticket).Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(12f, 10f), new Vector2(56f, 56f));
            Label(card.Transform, "Name", packs[i].count + " COUPONS", 26f, HudTemplates.Navy, new Vector2(30f, 18f), new Vector2(180f, 34f));
            var button = PriceButton(card.Transform, "BuyButton", IconNames.ButtonGreen, null, out var price);
            // Index 0 is the large pack, 1 the medium and 2 the small; code that fills in prices
            // has to follow that order.
            panel.adCouponsPriceTextList.Add(price);
            if (i == 0)
            {
                panel.couponLargeButton = button;
            }
            else if (i == 1)
            {
                panel.couponMediumButton = button;
            }
            else
            {
                panel.couponSmallButton = button;
            }
        }
    }

    private static void BuildBoosters(Transform row, ShopPanel panel)
    {
        (ShopBuffType type, string name, string icon)[] boosters =
        {
            (ShopBuffType.AttackRange, "WIDE CUT", IconNames.Range), (ShopBuffType.InfinitePack, "ENDLESS LOAD", IconNames.Infinity), (ShopBuffType.PickupRange, "MAGNET", IconNames.Magnet),
        };
        for (int i = 0; i < boosters.Length; i++)
        {
            // Cards start at 48 and are 170 high, so they end at 218 in the 230-high row.
            var card = Card(row, i, 3, 170f);
            var widget = card.GameObject.AddComponent<ShopItemWidgetV4>();
            widget.type = boosters[i].type;
            UiWidgets.AddIcon(card.Transform, "Icon", boosters[i].icon).Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-80f, 12f), new Vector2(56f, 56f));
            Label(card.Transform, "Name", boosters[i].name, 24f, HudTemplates.Navy, new Vector2(30f, 16f), new Vector2(170f, 30f));
            Label(card.Transform, "Forever", "FOREVER", 20f, Ink, new Vector2(30f, 48f), new Vector2(170f, 26f));
            widget.buyButton = PriceButton(card.Transform, "BuyButton", IconNames.ButtonGreen, null, out var price);
            widget.priceText = price;
            // The mark covers 94 to 154 of the card and the buy button 90 to 156, so they share
            // one place. Neither is hidden here; the widget receives references to both.
            var check = UiWidgets.AddIcon(card.Transform, "Check", IconNames.Check);
            check.Color = HudTemplates.CashGreen;
            check.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(60f, 60f));
            widget.checkMark = check.GameObject;
            panel.buffItemList.Add(widget);
        }
    }

    /// <summary>
    /// Each chest card carries three buttons on one spot (gem price, free and ad), and its timer
    /// text lies in the same band, 150 to 190 down against 148 to 214 for the buttons.
    /// </summary>
    private static void BuildChests(Transform row, ShopPanel panel)
    {
        for (int i = 0; i < 3; i++)
        {
            var card = Card(row, i, 3, 228f);
            var widget = card.GameObject.AddComponent<ShopItemWidget>();
            var icon = UiWidgets.AddIcon(card.Transform, "Icon", IconNames.Gift);
            icon.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(92f, 92f));
            widget.iconImage = icon;
            widget.nameText = Label(card.Transform, "Name", string.Empty, 24f, HudTemplates.Navy, new Vector2(0f, 8f), new Vector2(240f, 30f));
            widget.countText = Label(card.Transform, "Count", "0/5", 22f, Ink, new Vector2(90f, 40f), new Vector2(70f, 28f));
            widget.timerText = Label(card.Transform, "Timer", string.Empty, 26f, Color.FromHex("#C0392B"), new Vector2(0f, 150f), new Vector2(200f, 40f));
            widget.buyButton = PriceButton(card.Transform, "BuyButton", IconNames.ButtonGreen, IconNames.Gem, out var price);
            widget.priceText = price;
            widget.freeButton = PriceButton(card.Transform, "FreeButton", IconNames.ButtonGreen, null, out var free);
            free.Value = "FREE";
            widget.adButton = PriceButton(card.Transform, "AdButton", IconNames.ButtonBlue, IconNames.Video, out var ad);
            ad.Value = "OPEN";
            // A child of the ad button, centred near its upper right corner, so it disappears
            // along with the button.
            var loading = UiWidgets.AddIcon(widget.adButton.Transform, "Loading", IconNames.Clock);
            loading.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-6f, 6f), new Vector2(28f, 28f));
            widget.adLoadingObj = loading.GameObject;
            // Free and ad buttons start hidden, which leaves the gem price as the card's first
            // state. Without this all three would be drawn on top of each other.
            widget.freeButton.GameObject.SetActive(false);
            widget.adButton.GameObject.SetActive(false);
            // The player is on the icon's own object, so a shake turns the gift and leaves the
            // card's texts and buttons still. No default clip is set here; a clip has to be
            // started by name.
            var clip = icon.GameObject.AddComponent<ClipPlayer>();
            clip.AddClip(new AnimationClip(ShopItemWidget.ShakeClip).AddTrack(ClipProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 10f), new Keyframe(0.2f, -10f), new Keyframe(0.3f, 6f), new Keyframe(0.4f, 0f))));
            // Swings for 0.3 seconds and then rests at 0 until 1.2, so each round ends with a
            // pause of 0.9 seconds. Starting and ending at 0 keeps the repeat free of a jump.
            clip.AddClip(new AnimationClip(ShopItemWidget.ShakeLoopClip, loop: true).AddTrack(ClipProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 8f), new Keyframe(0.2f, -8f), new Keyframe(0.3f, 0f), new Keyframe(1.2f, 0f))));
            widget.clip = clip;
            panel.chestItemList.Add(widget);
        }
    }

    /// <summary>
    /// Sets the amounts of each exchange on its widget, and leaves the name and price texts empty.
    /// Larger offers give a better rate: 100 / 10 = 10 cash per gem, 550 / 50 = 11 and 1200 / 100 =
    /// 12.
    /// </summary>
    private static void BuildCash(Transform row, ShopPanel panel)
    {
        (int gems, int cash)[] offers = { (10, 100), (50, 550), (100, 1200) };
        for (int i = 0; i < offers.Length; i++)
        {
            var card = Card(row, i, 3, 160f);
            var widget = card.GameObject.AddComponent<ShopItemWidgetV3>();
            widget.gemValue = offers[i].gems;
            widget.cashValue = offers[i].cash;
            UiWidgets.AddIcon(card.Transform, "Icon", IconNames.Cash).Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-80f, 14f), new Vector2(56f, 56f));
            widget.nameText = Label(card.Transform, "Name", string.Empty, 26f, HudTemplates.Navy, new Vector2(30f, 24f), new Vector2(170f, 34f));
            widget.buyButton = PriceButton(card.Transform, "BuyButton", IconNames.ButtonGreen, IconNames.Gem, out var price);
            widget.priceText = price;
            panel.cashItemList.Add(widget);
        }
    }

    private static void BuildGems(Transform row, ShopPanel panel)
    {
        // Six cards at three per line make two lines, ending at 48 + 168 + 16 + 168 = 400 in the
        // 420-high row. A seventh would start at 416 and run out of the row, so more cards need a
        // taller one.
        for (int i = 0; i < 6; i++)
        {
            var card = Card(row, i, 3, 168f);
            var widget = card.GameObject.AddComponent<ShopItemWidgetV2>();
            UiWidgets.AddIcon(card.Transform, "Icon", IconNames.Gem).Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-80f, 14f), new Vector2(56f, 56f));
            widget.nameText = Label(card.Transform, "Name", string.Empty, 22f, Ink, new Vector2(30f, 10f), new Vector2(170f, 28f));
            widget.valueText = Label(card.Transform, "Value", string.Empty, 32f, HudTemplates.GemCyan, new Vector2(30f, 40f), new Vector2(170f, 40f));
            // Label clears the outline of every text it makes, so the gem amount gets its dark
            // outline back afterwards.
            widget.valueText.OutlineColor = new Color(40, 30, 20, 200);
            widget.buyButton = PriceButton(card.Transform, "BuyButton", IconNames.ButtonGreen, null, out var price);
            widget.priceText = price;
            widget.claimButton = PriceButton(card.Transform, "ClaimButton", IconNames.ButtonBlue, null, out var claim);
            claim.Value = "CLAIM";
            // The claim button has the same place and size as the buy button, so it starts hidden
            // and only one of the two is drawn at first.
            widget.claimButton.GameObject.SetActive(false);
            widget.timerText = Label(card.Transform, "Timer", string.Empty, 24f, Color.FromHex("#C0392B"), new Vector2(0f, 100f), new Vector2(200f, 34f));
            panel.gemItemList.Add(widget);
        }
    }
}
