/*
 * Describes the HUD's flying icons, reward bursts, hint texts and panels as Prefab objects, each
 * pairing a name with a builder that assembles GameObjects in code. The public properties only
 * bind names, sprites, colours and sizes; the private Build methods do the assembly, and BuildText
 * and RiseClip also supply the animation. Bursts are built on top of the piece templates, one of
 * which is instantiated inside each burst. Panels take another route: PanelEntries wraps their
 * Create methods through FromCreate, because those need a parent to build under.
 */
using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// The HUD's templates as a designer would author them: the flying currency icons, the reward bursts, the
/// hint texts and banners, and the registry entries of the panels that exist so far.
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// Clip name that BuildText both registers and sets as the default; the two uses must agree for
    /// the text to animate on its own.
    /// </summary>
    public const string HintClip = "hint";

    public static readonly Color Navy = Color.FromHex("#24466B");
    /// <summary>
    /// The coin and gem colours reach only the amount label of a flying icon; the icon's own image
    /// colour is left untouched.
    /// </summary>
    public static readonly Color CoinGold = Color.FromHex("#FFC93C");
    public static readonly Color GemCyan = Color.FromHex("#3DE0F5");
    public static readonly Color CashGreen = Color.FromHex("#48C774");
    public static readonly Color WoodBrown = Color.FromHex("#A56A3A");
    public static readonly Color BannerGold = Color.FromHex("#FFD34D");

    /// <summary>Flight time of a single currency icon.</summary>
    public const float FlyTime = 0.9f;

    /// <summary>
    /// The property holds one shared Prefab, while its builder makes a new GameObject on each run.
    /// </summary>
    public static Prefab FlyCoin { get; } = new("FlyCoin", () => BuildFlyItem("FlyCoin", DropItemType.Coin, IconNames.Coin, CoinGold));

    public static Prefab FlyGem { get; } = new("FlyGem", () => BuildFlyItem("FlyGem", DropItemType.Gem, IconNames.Gem, GemCyan));

    public static Prefab CoinPiece { get; } = new("CoinPiece", () => BuildPiece(IconNames.Coin));

    public static Prefab GemPiece { get; } = new("GemPiece", () => BuildPiece(IconNames.Gem));

    public static Prefab CashPiece { get; } = new("CashPiece", () => BuildPiece(IconNames.Cash));

    public static Prefab FlySplitCoin { get; } = new("FlySplitCoin", () => BuildBurst("FlySplitCoin", DropItemType.Coin, CoinPiece));

    public static Prefab FlySplitGem { get; } = new("FlySplitGem", () => BuildBurst("FlySplitGem", DropItemType.Gem, GemPiece));

    /// <summary>
    /// The cash burst carries the type MergeCoin, so code that branches on the burst's type must
    /// not expect Coin here.
    /// </summary>
    public static Prefab FlySplitCash { get; } = new("FlySplitCash", () => BuildBurst("FlySplitCash", DropItemType.MergeCoin, CashPiece));

    /// <summary>A short message in the middle of the screen.</summary>
    public static Prefab HintText { get; } = new("HintText", () => BuildText("HintText", new Vector2(0f, -90f), new Vector2(720f, 64f), 34f, Color.White, null));

    /// <summary>A banner across the upper screen ("NEXT LEVEL UNLOCKED", "FULL LOAD").</summary>
    public static Prefab HintBanner { get; } = new("HintBanner", () => BuildText("HintBanner", new Vector2(0f, -150f), new Vector2(660f, 96f), 46f, BannerGold, Navy.WithAlpha(0.92f)));

    /// <summary>
    /// Has its wording built in, whereas HintText and HintBanner start empty and need their text
    /// set after creation.
    /// </summary>
    public static Prefab LevelUpText { get; } = new("LevelUpText", () => BuildText("LevelUpText", new Vector2(0f, -40f), new Vector2(600f, 90f), 56f, BannerGold, null, "LEVEL UP!"));

    public static Prefab AdLoadingText { get; } = new("AdLoadingText", () => BuildText("AdLoadingText", new Vector2(0f, 60f), new Vector2(640f, 110f), 30f, Color.White, Navy.WithAlpha(0.85f), "LOADING AD..."));

    public static Prefab UpgradeText { get; } = new("UpgradeText", BuildUpgradeText);

    /// <summary>The registry entries of the panels that exist so far: the locked-building panel, the upgrade, factory, shop, chest and world map panels and the stand-ins of the other building panels.</summary>
    public static List<PanelPrefabData> PanelEntries(Transform? panelLayer)
    {
        // Each call makes a new list with new Prefab objects, so entries from two calls are never
        // the same instance, unlike the static templates above. The given layer is stored as the
        // parent of every entry, null included.
        var entries = new List<PanelPrefabData>
        {
            new() { type = PanelType.BuildingLock, prefab = FromCreate(nameof(BuildingLockPanel), parent => BuildingLockPanel.Create(parent)), parent = panelLayer },
            new() { type = PanelType.Upgrade, prefab = FromCreate(nameof(Upgrade.UpgradePanel), parent => Upgrade.UpgradePanelBuilder.Create(parent)), parent = panelLayer },
            new() { type = PanelType.Factory, prefab = FromCreate(nameof(Factory.FactoryPanel), parent => Factory.FactoryPanelBuilder.Create(parent)), parent = panelLayer },
            new() { type = PanelType.Shop, prefab = FromCreate(nameof(Shop.ShopPanel), parent => Shop.ShopPanelBuilder.Create(parent)), parent = panelLayer },
            new() { type = PanelType.Chest, prefab = FromCreate(nameof(Shop.ChestPanel), parent => Shop.ChestPanelBuilder.Create(parent)), parent = panelLayer },
            new() { type = PanelType.AdCoupons, prefab = FromCreate(nameof(Ads.AdCouponsPackPanel), parent => Ads.AdCouponsPackPanel.Create(parent)), parent = panelLayer },
            new() { type = PanelType.GiftPacks, prefab = FromCreate(nameof(Shop.GiftPacksPanel), parent => Shop.GiftPacksPanel.Create(parent)), parent = panelLayer },
            new() { type = PanelType.Map, prefab = FromCreate(nameof(Map.MapPanel), parent => Map.MapPanelBuilder.Create(parent)), parent = panelLayer },
            new() { type = PanelType.Skin, prefab = FromCreate(nameof(Skin.SkinPanel), parent => Skin.SkinPanelBuilder.Create(parent)), parent = panelLayer },
            new() { type = PanelType.Worker, prefab = FromCreate(nameof(Worker.WorkerPanel), parent => Worker.WorkerPanel.Create(parent)), parent = panelLayer },
        };

        return entries;
    }

    /// <summary>A template from a builder that creates its widget under a given parent.</summary>
    public static Prefab FromCreate(string name, Func<Transform, Component> create)
    {
        // Checked here so that a missing builder fails when the template is declared, not later
        // when the panel is first built.
        ArgumentNullException.ThrowIfNull(create);
        return new Prefab(name, () =>
        {
            // The builder insists on a parent, so a temporary holder plays that part while the
            // widget is created.
            var holder = new GameObject(name + "Holder");
            var root = create(holder.Transform).GameObject;
            // The root must leave the holder before the holder is destroyed, or it would be
            // destroyed along with it as a child.
            root.Transform.SetParent(null, false);
            Engine.Require().DestroyImmediate(holder);
            return root;
        });
    }

    private static GameObject BuildFlyItem(string name, DropItemType type, string sprite, Color labelColor)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Centered(Vector2.Zero, new Vector2(46f, 46f));
        var icon = go.AddComponent<Image>();
        icon.Sprite = sprite;
        var label = UiWidgets.AddText(go.Transform, "Value", string.Empty, 24f, labelColor, TextAlignment.Left);
        // Anchored to the icon's right edge with a gap of 4 units, so a longer amount grows away
        // from the icon instead of over it.
        label.Rect().Place(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(140f, 36f));
        var fly = go.AddComponent<FlyItemWidget>();
        fly.type = type;
        fly.animationTime = FlyTime;
        fly.valueText = label;
        return go;
    }

    private static GameObject BuildBurst(string name, DropItemType type, Prefab piece)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Centered(Vector2.Zero, new Vector2(10f, 10f));
        var burst = go.AddComponent<FlySplitItemWidget>();
        burst.type = type;
        // The three phases add up to 1.8 seconds (0.55 + 0.45 + 0.8).
        burst.animationTime1 = 0.55f;
        burst.animationTime2 = 0.45f;
        burst.animationTime3 = 0.8f;
        // The first range ends at 1.6, where the second begins; keep the two equal or the scale
        // jumps between phases.
        burst.scaleAnimRange1 = new Vector2(1f, 1.6f);
        burst.scaleAnimRange2 = new Vector2(1.6f, 1f);
        burst.splitRadius = 140f;
        // Bounds the number of pieces. MainPanel.CoinPieces gives 40 for 20000 coins, above the
        // upper bound, and 0 for 400 coins, below the lower one.
        burst.splitNumRange = new Vector2Int(1, 30);
        burst.piecePrefab = piece;
        // The burst gets the piece twice: as a template and as this ready child, which is switched
        // off so that the sample itself does not show.
        var item = Engine.Require().Instantiate(piece, go.Transform);
        item.Name = "Item";
        item.SetActive(false);
        burst.prefabItem = item;
        return go;
    }

    private static GameObject BuildPiece(string sprite)
    {
        var go = new GameObject("Piece");
        go.AddComponent<RectTransform>().Centered(Vector2.Zero, new Vector2(40f, 40f));
        go.AddComponent<Image>().Sprite = sprite;
        return go;
    }

    // A centred text, optionally on a rounded plate, that pops in and fades out before it is removed.
    private static GameObject BuildText(string name, Vector2 position, Vector2 size, float fontSize, Color color, Color? plate, string text = "")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Centered(position, size);
        // Without a plate colour the root gets no Image and only the text is drawn.
        if (plate is { } plateColor)
        {
            var image = go.AddComponent<Image>();
            image.Color = plateColor;
            // The radius follows the plate's height: the 96-unit banner gets 30.72, the 110-unit
            // ad text 35.2.
            image.CornerRadius = size.Y * 0.32f;
            image.DropShadow = true;
        }

        var label = UiWidgets.AddText(go.Transform, "Text", text, fontSize, color);
        label.Rect().Stretch();
        label.AutoShrink = true;
        // The clip's GroupAlpha track fades this group, which takes plate and label out together.
        go.AddComponent<CanvasGroup>();
        var clips = go.AddComponent<ClipPlayer>();
        // Pops from nothing to full size in 0.3 seconds. The fade is timed back from
        // UIManager.TextLifetime: it lasts 0.4 seconds and ends 0.05 before the lifetime does. A
        // lifetime of 0.45 or less would leave the second alpha key at or before the first.
        var hint = new AnimationClip(HintClip)
            .AddTrack(ClipProperty.RectScale, AnimationCurve.EaseOutBack(0f, 0f, 0.3f, 1f))
            .AddTrack(ClipProperty.GroupAlpha, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(UIManager.TextLifetime - 0.45f, 1f), new Keyframe(UIManager.TextLifetime - 0.05f, 0f)));
        clips.AddClip(hint);
        clips.DefaultClip = HintClip;
        clips.PlayAutomatically = true;
        return go;
    }

    private static GameObject BuildUpgradeText()
    {
        var go = new GameObject("UpgradeText");
        go.AddComponent<RectTransform>().Centered(new Vector2(0f, 40f), new Vector2(520f, 60f));
        var label = UiWidgets.AddText(go.Transform, "Text", string.Empty, 36f, CashGreen);
        label.Rect().Stretch();
        go.AddComponent<CanvasGroup>();
        var clips = go.AddComponent<ClipPlayer>();
        // Two variants that differ only in travel, 140 or 90 units. Neither is made the default,
        // so the code that shows the text has to pick one by name.
        clips.AddClip(RiseClip("upgrade_text_1", 140f));
        clips.AddClip(RiseClip("upgrade_text_2", 90f));
        return go;
    }

    /// <summary>
    /// Moves y from 40 to 40 - rise, so a rise of 140 ends at -100; smaller y is higher on this
    /// canvas. The start of 40 repeats the position set in BuildUpgradeText, and changing only one
    /// makes the text jump when the clip starts. Opacity holds until 1.1 seconds and reaches zero
    /// at 1.6, just as the movement stops.
    /// </summary>
    private static AnimationClip RiseClip(string name, float rise) =>
        new AnimationClip(name)
            .AddTrack(ClipProperty.RectScale, AnimationCurve.EaseOutBack(0f, 0.4f, 0.25f, 1f))
            .AddTrack(ClipProperty.AnchoredPosition, AnimationCurve.Constant(0f, 1.6f, 0f), AnimationCurve.EaseInOut(0f, 40f, 1.6f, 40f - rise))
            .AddTrack(ClipProperty.GroupAlpha, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1.1f, 1f), new Keyframe(1.6f, 0f)));
}
