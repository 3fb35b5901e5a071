/*
 * Lays out the whole page in one call: first a camera and a cube with a world-space health bar,
 * then a root canvas on which backdrop, counters, icon grid, buttons, bars and list are placed by
 * fixed coordinates. The probe points are worked out from those coordinates, so moving a widget
 * means moving its probe too. Nearly every object comes from one helper that places it by its
 * top-left corner, and small builders put the counters, level bar and buttons together from it.
 * The one result kept for later is the focused button.
 */
using System.Numerics;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Icons;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Desktop.Tests.Widgets;

/// <summary>
/// A still page of every widget look at 1280 × 720: the HUD counters and level bar, every icon small and
/// large, the button faces (plain, disabled, focused), fills, a faded group, a turned arrow, wrapped and
/// shrunk texts, and a world-space health bar over a cube. The screenshot test reads known pixels of it.
/// </summary>
internal static class WidgetShowcase
{
    public static readonly Color Sky = Color.FromHex("#5DB8F0");
    public static readonly Color Grass = Color.FromHex("#7CC95A");

    /// <summary>Where the probes of the test sit, in canvas units (pixels at 1280 × 720).</summary>
    public static readonly Vector2 CoinCentre = new(62, 52);
    /// <summary>
    /// The gem icon covers x 220 to 280 and y 22 to 82, so this point lies 12 to the right of its
    /// middle; the coin's probe is offset in the same way.
    /// </summary>
    public static readonly Vector2 GemIconCentre = new(262, 52);
    /// <summary>
    /// Centred across the LOCKED button and 4 above its lower edge at y 680, clear of icon and
    /// label.
    /// </summary>
    public static readonly Vector2 DisabledButtonProbe = new(580, 676);
    /// <summary>
    /// The faded square is placed from this point, so the two move together.
    /// </summary>
    public static readonly Vector2 FadedPanelCentre = new(1204, 234);
    /// <summary>
    /// The arrow turns about (1050, 420); this point is 29 above it, on the tail side once the
    /// arrow points down.
    /// </summary>
    public static readonly Vector2 TurnedArrowShaft = new(1050, 391);
    public static readonly Vector2 TurnedArrowSide = new(1026, 412);
    /// <summary>
    /// The bar runs from x 760 to 1040 and is half filled, so the fill ends at 900; the two probes
    /// lie 70 to either side of that, at mid height.
    /// </summary>
    public static readonly Vector2 HalfBarFilled = new(830, 610);
    public static readonly Vector2 HalfBarEmpty = new(970, 610);

    /// <summary>The backdrop leaves this window open onto the 3D scene, where the cube and its bar stand.</summary>
    public static readonly UiRect SceneWindow = new(1050, 445, 230, 140);

    /// <summary>A list item inside the masked scroll view, and one past its right edge that the mask hides.</summary>
    public static readonly Vector2 ListItemShown = new(354, 683);
    /// <summary>
    /// Item 4 covers x 330 to 378 and item 5 covers 400 to 448, while the list view ends at 400.
    /// The probes are the centres of these two with the list unscrolled.
    /// </summary>
    public static readonly Vector2 ListItemClipped = new(424, 683);

    /// <summary>
    /// Null until Build has run; each further Build replaces it with the new page's button.
    /// </summary>
    public static Button? Focused { get; private set; }

    /// <summary>
    /// The engine passed in should be the current one, because new objects join the current engine
    /// while the sprite art and the focus are set on this one.
    /// </summary>
    public static void Build(Engine engine)
    {
        engine.Services.Register<ISpriteArt>(GameSpriteArt.Instance);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var cube = new GameObject("Cube");
        // The cube stands 16 units from the camera along z, to the right and low, so that it shows
        // through SceneWindow. Moving cube, camera or window calls for a look at the others.
        cube.Transform.Position = new Vector3(8.5f, -2.9f, 6f);
        cube.Transform.LocalScale = new Vector3(1.2f);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube;
        renderer.Material = new Material("Cube", Color.FromHex("#E84A3C"));

        var worldCanvas = new GameObject("HealthCanvas");
        worldCanvas.Transform.SetParent(cube.Transform, false);
        worldCanvas.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var world = worldCanvas.AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // At 0.01 world units to a canvas unit the 160 × 26 bar measures 1.6 × 0.26, before the
        // cube's own scale of 1.2.
        world.WorldScale = 0.01f;
        worldCanvas.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 26);
        var barBack = Child(worldCanvas, "Back", Vector2.Zero, Vector2.Zero);
        barBack.GetComponent<RectTransform>()!.Stretch();
        var back = barBack.AddComponent<Image>();
        back.Color = new Color(40, 30, 20, 200);
        back.CornerRadius = 13;
        var barFill = Child(barBack, "Fill", Vector2.Zero, Vector2.Zero);
        // Anchored to all four sides with a size of -8, the fill keeps 4 units free all round: 152
        // × 18, whose half height is the corner radius of 9.
        barFill.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8, -8));
        var fill = barFill.AddComponent<Image>();
        fill.Color = Color.FromHex("#7CE05A");
        fill.CornerRadius = 9;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.7f;

        var root = new GameObject("Showcase");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var sky = Child(root, "Sky", Vector2.Zero, new Vector2(1280, 360)).AddComponent<Image>();
        sky.Color = Sky;
        // Three grass rectangles surround the scene window: 0 to 1050 on the left, and on the
        // right y 360 to 445 above it and 585 to 720 below. The window reaches the right edge, so
        // no fourth one is needed.
        var w = SceneWindow;
        Child(root, "Grass", new Vector2(0, 360), new Vector2(w.X, 360)).AddComponent<Image>().Color = Grass;
        Child(root, "GrassTop", new Vector2(w.X, 360), new Vector2(1280 - w.X, w.Y - 360)).AddComponent<Image>().Color = Grass;
        Child(root, "GrassBottom", new Vector2(w.X, w.Bottom), new Vector2(1280 - w.X, 720 - w.Bottom)).AddComponent<Image>().Color = Grass;

        Counter(root, new Vector2(20, 22), IconNames.Coin, "12.5K");
        Counter(root, new Vector2(220, 22), IconNames.Gem, "350");
        Counter(root, new Vector2(420, 22), IconNames.Cash, "48");
        LevelBar(root);

        // Stretched faces are left out, since they are drawn to a rectangle and not a square. The
        // order of the names decides each icon's cell, and also which icons the tiny row and the
        // list show.
        string[] icons = IconNames.All.Where(n => !IconNames.IsStretched(n)).ToArray();
        for (int i = 0; i < icons.Length; i++)
        {
            int row = i / 15;
            int column = i % 15;
            // Fifteen cells fill a row, so icon 17 goes to row 1, column 2, at (188, 202).
            var cell = Child(root, icons[i], new Vector2(24 + (column * 82), 110 + (row * 92)), new Vector2(64, 64));
            cell.AddComponent<Image>().Sprite = icons[i];
            var label = Child(root, icons[i] + "Label", new Vector2(14 + (column * 82), 174 + (row * 92)), new Vector2(84, 18)).AddComponent<Text>();
            label.Value = icons[i];
            label.FontSize = 14;
            // The label is only 84 wide, centred under its icon, so a long name has to shrink to
            // stay out of the next column.
            label.AutoShrink = true;
        }

        var big = Child(root, "BigCoin", new Vector2(30, 300), new Vector2(180, 180)).AddComponent<Image>();
        big.Sprite = IconNames.Coin;
        var bigStar = Child(root, "BigStar", new Vector2(200, 300), new Vector2(180, 180)).AddComponent<Image>();
        bigStar.Sprite = IconNames.Star;
        var hand = Child(root, "Hand", new Vector2(360, 300), new Vector2(150, 150)).AddComponent<Image>();
        hand.Sprite = IconNames.Hand;
        for (int i = 0; i < 5; i++)
        {
            // Needs at least five unstretched icons, or the index runs past the array.
            Child(root, "Tiny" + i, new Vector2(40 + (i * 30), 490), new Vector2(22, 22)).AddComponent<Image>().Sprite = icons[i];
        }

        ButtonFace(root, new Vector2(40, 560), new Vector2(220, 80), IconNames.Button, "UPGRADE", IconNames.Coin, interactable: true);
        ButtonFace(root, new Vector2(280, 560), new Vector2(180, 80), IconNames.ButtonGreen, "FREE", IconNames.Video, interactable: true);
        ButtonFace(root, new Vector2(480, 480), new Vector2(200, 80), IconNames.ButtonBlue, "SHOP", IconNames.Shop, interactable: true);
        ButtonFace(root, new Vector2(480, 600), new Vector2(200, 80), IconNames.Button, "LOCKED", IconNames.Lock, interactable: false);
        Focused = ButtonFace(root, new Vector2(700, 480), new Vector2(160, 80), IconNames.ButtonGrey, "BACK", IconNames.Close, interactable: true);
        UiEventSystem.For(engine).Focus.Set(Focused);

        var panel = Child(root, "Panel", new Vector2(700, 300), new Vector2(300, 150));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = IconNames.Panel;
        var wrapped = Child(panel, "Wrapped", new Vector2(16, 12), new Vector2(268, 126)).AddComponent<Text>();
        // Tests both kinds of break: the first sentence is too long for 268 units and wraps at
        // spaces, while "Line two." starts at the line feed.
        wrapped.Value = "A long description wraps at spaces to fit its panel.\nLine two.";
        wrapped.FontSize = 22;
        wrapped.Color = Color.FromHex("#3A2A1E");
        wrapped.OutlineColor = Color.Clear;
        wrapped.Wrap = true;
        wrapped.Alignment = TextAlignment.TopLeft;

        var bar = Child(root, "BarBack", new Vector2(760, 590), new Vector2(280, 40)).AddComponent<Image>();
        bar.Color = new Color(40, 30, 20, 160);
        bar.CornerRadius = 20;
        // Covers the same rectangle as the back, so the dark back is what shows in the unfilled
        // half.
        var barFront = Child(root, "BarFill", new Vector2(760, 590), new Vector2(280, 40)).AddComponent<Image>();
        barFront.Color = Color.FromHex("#FFC93C");
        barFront.CornerRadius = 20;
        barFront.FillMethod = FillMethod.Horizontal;
        barFront.FillAmount = 0.5f;

        var cooldown = Child(root, "Cooldown", new Vector2(1070, 610), new Vector2(72, 72)).AddComponent<Image>();
        cooldown.Sprite = IconNames.Bolt;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillAmount = 0.65f;
        var disc = Child(root, "Disc", new Vector2(1170, 610), new Vector2(72, 72)).AddComponent<Image>();
        disc.Color = Color.FromHex("#3D7BD9");
        // Half the side length makes the square a disc, which tests the radial fill on a plain
        // colour beside the one on a sprite.
        disc.CornerRadius = 36;
        disc.FillMethod = FillMethod.Radial360;
        disc.FillAmount = 0.4f;

        // The square covers the grid cell of index 29 (row 1, column 14), so it lies on bare sky
        // only while there are at most 29 icons. Half-faded white over the sky then gives about
        // (174, 220, 248).
        var faded = Child(root, "Faded", FadedPanelCentre - new Vector2(32, 32), new Vector2(64, 64));
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fadedImage = faded.AddComponent<Image>();
        fadedImage.Color = Color.White;
        fadedImage.CornerRadius = 16;

        var arrow = Child(root, "Arrow", new Vector2(1010, 380), new Vector2(80, 80));
        // The helper sets the pivot to the top-left corner, about which the turn would swing the
        // arrow away. With the pivot in the middle the position has to be given again as the
        // centre: 1010 + 40 and 380 + 40.
        arrow.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        arrow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(1050, 420);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // a quarter clockwise: points down
        arrow.AddComponent<Image>().Sprite = IconNames.Arrow;

        var view = Child(root, "ListView", new Vector2(40, 655), new Vector2(360, 56));
        var viewImage = view.AddComponent<Image>();
        viewImage.Color = new Color(30, 40, 60, 90);
        viewImage.CornerRadius = 12;
        view.AddComponent<RectMask>();
        // The content is 900 wide in a view of 360, so most items lie beyond the mask; the last
        // one ends at 10 + 11 × 70 + 48 = 828.
        var content = Child(view, "ListContent", Vector2.Zero, new Vector2(900, 56));
        for (int i = 0; i < 12; i++)
        {
            // The remainder starts the icons over when there are fewer than twelve.
            Child(content, "Item" + i, new Vector2(10 + (i * 70), 4), new Vector2(48, 48)).AddComponent<Image>().Sprite = icons[i % icons.Length];
        }

        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var joystick = Child(root, "Joystick", new Vector2(1110, 290), new Vector2(140, 140));
        joystick.AddComponent<Image>().Sprite = IconNames.JoystickBase;
        // The base's centre is (70, 70) and the knob's is (90, 56), so the stick looks pushed to
        // the right and a little up.
        Child(joystick, "Knob", new Vector2(62, 28), new Vector2(56, 56)).AddComponent<Image>().Sprite = IconNames.JoystickKnob;
    }

    /// <summary>
    /// Anchors and pivot are all zero, so topLeft counts from the parent's upper left corner.
    /// Callers that want another anchoring, such as Stretch, set the rectangle again afterwards.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, topLeft, size);
        return go;
    }

    /// <summary>
    /// The pill starts 20 to the right of the icon and shares its middle line (8 + 22 = 30), so the
    /// icon overlaps its left end. The text begins at 20 + 44 = 64, just past the 60 wide icon.
    /// </summary>
    private static void Counter(GameObject root, Vector2 at, string icon, string value)
    {
        var pill = Child(root, icon + "Counter", at + new Vector2(20, 8), new Vector2(160, 44)).AddComponent<Image>();
        pill.Color = new Color(30, 40, 60, 150);
        pill.CornerRadius = 22;
        var image = Child(root, icon + "Icon", at, new Vector2(60, 60)).AddComponent<Image>();
        image.Sprite = icon;
        var text = Child(pill.GameObject, "Value", new Vector2(44, 0), new Vector2(110, 44)).AddComponent<Text>();
        text.Value = value;
        text.FontSize = 30;
        text.Alignment = TextAlignment.Left;
        text.AutoShrink = true;
    }

    /// <summary>
    /// The bar's fill and its "62%" label are set separately and have to be changed together. The
    /// fill is 4 smaller than the back on each side, hence 392 × 26 with a radius of 13.
    /// </summary>
    private static void LevelBar(GameObject root)
    {
        var back = Child(root, "LevelBack", new Vector2(700, 30), new Vector2(400, 34)).AddComponent<Image>();
        back.Color = new Color(30, 40, 60, 150);
        back.CornerRadius = 17;
        var fill = Child(back.GameObject, "LevelFill", new Vector2(4, 4), new Vector2(392, 26)).AddComponent<Image>();
        fill.Color = Color.FromHex("#48C774");
        fill.CornerRadius = 13;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;
        var percent = Child(back.GameObject, "Percent", new Vector2(16, 0), new Vector2(160, 34)).AddComponent<Text>();
        percent.Value = "62%";
        percent.FontSize = 24;
        percent.Alignment = TextAlignment.Left;
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x 880, 960 and 1040 over the right part of the bar, and the last
            // ends at 1096, inside the bar's end at 1100.
            var star = Child(root, "Star" + i, new Vector2(880 + (i * 80), 12), new Vector2(56, 56)).AddComponent<Image>();
            star.Sprite = i < 1 ? IconNames.Star : IconNames.StarEmpty;
        }

        var island = Child(root, "Island", new Vector2(700, 66), new Vector2(200, 30)).AddComponent<Text>();
        island.Value = "ISLAND 3";
        island.FontSize = 24;
        island.Alignment = TextAlignment.Left;
    }

    /// <summary>
    /// Builds the face, an optional icon and the label, and returns the button so that the caller
    /// can focus it.
    /// </summary>
    private static Button ButtonFace(GameObject root, Vector2 at, Vector2 size, string face, string label, string? icon, bool interactable)
    {
        var go = Child(root, label + "Button", at, size);
        go.AddComponent<Image>().Sprite = face;
        var button = go.AddComponent<Button>();
        button.Interactable = interactable;
        float textLeft = 16;
        if (icon != null)
        {
            // For a height of 80 the icon's top is (80 - 52) / 2 - 4 = 10, so its middle is at 36.
            // The label is 8 shorter than the button and has the same middle, which keeps both in
            // line slightly above centre.
            Child(go, "Icon", new Vector2(14, (size.Y - 52) / 2f - 4), new Vector2(52, 52)).AddComponent<Image>().Sprite = icon;
            textLeft = 70;
        }

        // With an icon the label starts 4 past the icon's right edge at 66. A width of 220 then
        // leaves 220 - 70 - 12 = 138 for the text, which shrinks if it needs more.
        var text = Child(go, "Label", new Vector2(textLeft, 0), new Vector2(size.X - textLeft - 12, size.Y - 8)).AddComponent<Text>();
        text.Value = label;
        text.FontSize = 30;
        text.AutoShrink = true;
        return button;
    }
}
