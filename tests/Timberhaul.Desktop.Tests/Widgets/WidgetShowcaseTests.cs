/*
 * Every test gets its picture from Capture, which opens a window, has a builder fill the engine,
 * runs a few frames and loads the written screenshot back as pixels. The tests then sample single
 * points, count pixels near a colour inside a box, or compare two shots. The builder is
 * WidgetShowcase.Build unless a test passes its own; the small pages made that way go through the
 * Label and Sprite helpers, with DotArt as their sprite art and ShowFromFrame to reveal content
 * late. Probe positions are used directly as screenshot pixels, so a test's window size and its
 * probes have to change together.
 */
using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Desktop.Tests.Widgets;

/// <summary>
/// Draws the widget showcase in a real window and reads known pixels back: icon colours, the grey look of a
/// disabled button, a half-transparent group, a turned icon, a half fill and the world-space bar over its
/// cube. Set TIMBERHAUL_SHOWCASE_DIR to keep the screenshots for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WidgetShowcaseTests
{
    /// <summary>
    /// Passed in by xUnit for the collection; tests of one collection do not run in parallel, so
    /// these do not compete for the display.
    /// </summary>
    private readonly VirtualDisplay _display;

    public WidgetShowcaseTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void The_showcase_draws_icons_buttons_fills_groups_and_world_bars_where_and_how_the_widgets_say()
    {
        var image = Capture(1280, 720, "showcase.png");

        var coin = image.At((int)WidgetShowcase.CoinCentre.X - 8, (int)WidgetShowcase.CoinCentre.Y + 8);
        Assert.True(coin.R > 200 && coin.G > 150 && coin.B < 110, $"the coin is gold: {coin}");
        var gem = image.At((int)WidgetShowcase.GemIconCentre.X, (int)WidgetShowcase.GemIconCentre.Y + 8);
        Assert.True(gem.B > 180 && gem.G > 160 && gem.R < 120, $"the gem is cyan: {gem}");

        var disabled = image.At((int)WidgetShowcase.DisabledButtonProbe.X, (int)WidgetShowcase.DisabledButtonProbe.Y);
        // Grey means nearly equal channels, whatever the brightness: (120, 123, 118) passes, while
        // a difference of 6 between neighbouring channels fails.
        Assert.True(Math.Abs(disabled.R - disabled.G) < 6 && Math.Abs(disabled.G - disabled.B) < 6, $"the disabled button is grey: {disabled}");

        // White at half alpha over the sky.
        var faded = image.At((int)WidgetShowcase.FadedPanelCentre.X, (int)WidgetShowcase.FadedPanelCentre.Y);
        var sky = WidgetShowcase.Sky;
        var grass = WidgetShowcase.Grass;
        // Half white and half background is the mean of the two: a sky channel of 100 gives (100 +
        // 255) / 2 = 177, so 169 to 185 is accepted.
        Assert.InRange(faded.R, ((sky.R + 255) / 2) - 8, ((sky.R + 255) / 2) + 8);
        Assert.InRange(faded.G, ((sky.G + 255) / 2) - 8, ((sky.G + 255) / 2) + 8);

        // After its quarter turn the arrow stands upright: its shaft is above the centre, not to the left.
        var shaft = image.At((int)WidgetShowcase.TurnedArrowShaft.X, (int)WidgetShowcase.TurnedArrowShaft.Y);
        var side = image.At((int)WidgetShowcase.TurnedArrowSide.X, (int)WidgetShowcase.TurnedArrowSide.Y);
        Assert.True(shaft.R > 220 && shaft.G > 180 && shaft.B < 120, $"the turned shaft: {shaft}");
        // Matching the grass means the background shows through, which proves the shaft moved
        // rather than being drawn in both places.
        Assert.True(Close(side, grass, 10), $"nothing where the unturned shaft would be: {side}");

        var filled = image.At((int)WidgetShowcase.HalfBarFilled.X, (int)WidgetShowcase.HalfBarFilled.Y);
        var empty = image.At((int)WidgetShowcase.HalfBarEmpty.X, (int)WidgetShowcase.HalfBarEmpty.Y);
        Assert.True(filled.R > 230 && filled.G > 180 && filled.B < 100, $"filled half is gold: {filled}");
        Assert.True(empty.R < 120 && empty.G < 150, $"empty half shows the dark back: {empty}");

        var shown = image.At((int)WidgetShowcase.ListItemShown.X, (int)WidgetShowcase.ListItemShown.Y);
        var clipped = image.At((int)WidgetShowcase.ListItemClipped.X, (int)WidgetShowcase.ListItemClipped.Y);
        // One channel more than 30 away from the grass is enough to count as drawn; the clipped
        // probe below must instead match the grass within 4 on all three.
        Assert.False(Close(shown, grass, 30), $"the list item inside the view is drawn: {shown}");
        Assert.True(Close(clipped, grass, 4), $"the mask hides the item past the view: {clipped}");

        var window = WidgetShowcase.SceneWindow;
        // Only the scene's rectangle is searched, so the same green elsewhere on the page does not
        // count. The colour is (124, 224, 90), and a pixel may be up to 24 off in each channel.
        int bar = CountNear(image, Color.FromHex("#7CE05A"), (int)window.X, (int)window.Y, (int)window.Width, (int)window.Height, 24);
        Assert.True(bar > 300, $"the world-space health bar is drawn over the cube ({bar} pixels)");
    }

    [SkippableTheory]
    [InlineData(960, 540)]
    [InlineData(540, 960)]
    public void The_showcase_stays_legible_in_small_and_portrait_windows(int width, int height)
    {
        var image = Capture(width, height, $"showcase-{width}x{height}.png");
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(image.GreyStandardDeviation() > 20, "the page is drawn");

        // The counter's number reads: bright glyphs with a dark outline inside the coin pill.
        float scale = MathF.Pow(2f, (MathF.Log2(width / 1280f) + MathF.Log2(height / 720f)) * 0.5f);
        // The scale is the geometric mean of the two window ratios and must agree with the scaling
        // of the page, or the box misses the digits. Both cases come to 0.75: 960/1280 and 540/720
        // are 0.75 each, and 540/1280 × 960/720 is 0.5625, whose root is 0.75. The full-size box
        // at (84, 30), 100 by 44, shrinks to about (63, 22), 75 by 33.
        int x0 = (int)(84 * scale);
        int y0 = (int)(30 * scale);
        int w = (int)(100 * scale);
        int h = (int)(44 * scale);
        int white = CountNear(image, new Color(255, 255, 255), x0, y0, w, h, 40);
        Assert.True(white > 20, $"counter digits at {scale:0.00} scale ({white} bright pixels)");
    }

    [SkippableFact]
    public void A_start_that_loads_the_cached_icon_atlas_draws_the_page_the_painting_start_drew()
    {
        // Both starts share this folder: the first finds it empty, the second finds what the first
        // left. With Capture's own folder per call there would be nothing to load.
        using var data = new TempFolder();
        var painted = Capture(1280, 720, "showcase-painted.png", data.Path);
        string atlas = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "cache"), "icon-atlas-*.lz4"));
        var written = File.GetLastWriteTimeUtc(atlas);
        var cached = Capture(1280, 720, "showcase-cached.png", data.Path);
        // An unchanged write time shows the second start did not write the atlas again; without
        // this the equal pixels could come from painting twice.
        Assert.Equal(written, File.GetLastWriteTimeUtc(atlas));

        Assert.Equal(0, painted.PixelsApartFrom(cached, 2));
    }

    [SkippableFact]
    public void Settled_panels_and_buttons_drawn_from_the_plate_cache_look_as_painted()
    {
        var painted = Capture(1280, 720, "showcase-frame1.png", frames: 1);
        // The plate count is checked as well as the picture, because the two shots would also
        // match if the later frames had been painted without the cache.
        var settled = Capture(1280, 720, "showcase-frame4.png", frames: 4, plates: plates => Assert.True(plates > 10, $"{plates} plates drawn from the cache"));
        Assert.Equal(0, painted.PixelsApartFrom(settled, 4));
    }

    [SkippableFact]
    public void Sprites_are_painted_by_the_art_the_engine_holds_and_an_unknown_name_draws_a_plain_panel()
    {
        var image = Capture(640, 360, "sprite-art.png", build: engine =>
        {
            // The builder runs before the first frame, so the art is registered by the time a
            // sprite is drawn.
            engine.Services.Register<ISpriteArt>(new DotArt());
            var root = new GameObject("Root");
            root.AddComponent<RectTransform>();
            // The reference size equals the window size, so one canvas unit is one pixel and the
            // probes below can be read off the rectangles.
            root.AddComponent<Canvas>().ReferenceResolution = new Vector2(640, 360);
            Sprite(root, "dot", new UiRect(40, 40, 200, 200), Color.White);
            Sprite(root, "band", new UiRect(300, 40, 300, 100), Color.White);
            Sprite(root, "nothing-by-this-name", new UiRect(300, 200, 300, 100), Color.FromHex("#3050D0"));
        });

        // The dot's rectangle runs from 40 to 240 both ways, so its centre is (140, 140). The
        // radius is 0.45 × 200 = 90 pixels, and (45, 45) lies about 134 away, outside the circle.
        var dot = image.At(140, 140);
        var dotCorner = image.At(45, 45);
        Assert.True(dot.R > 200 && dot.G < 60 && dot.B < 60, $"the art's red dot: {dot}");
        Assert.True(dotCorner.B > 200 && dotCorner.R < 120, $"the dot keeps its round shape (sky in the corner): {dotCorner}");
        // Ten pixels short of the band's right edge at 600, so a band that was not stretched to
        // the full width would miss it.
        var band = image.At(590, 90);
        Assert.True(band.G > 200 && band.R < 60, $"the stretched band fills its rectangle: {band}");
        var plain = image.At(450, 250);
        Assert.True(plain.B > 180 && plain.R < 80, $"an unknown sprite is a plain panel in the image colour: {plain}");
    }

    [SkippableFact]
    public void Texts_that_appear_after_the_first_frame_in_new_sizes_end_up_in_their_own_faces()
    {
        // From the second frame on a size not loaded yet is made on a worker, the text drawn in a near face meanwhile.
        var late = Capture(640, 360, "texts-late.png", build: engine => TextPage(engine, lateFrom: 2), frames: 12);
        // The same page with all texts present from the start serves as the reference. A late text
        // still in a borrowed face after 12 frames would show up as differing pixels.
        var early = Capture(640, 360, "texts-early.png", build: engine => TextPage(engine, lateFrom: 0), frames: 12);

        Assert.Equal(0, late.PixelsApartFrom(early, 2));
    }

    // A bold 48 title from the first frame, and texts in sizes and weights nothing else uses, shown from frame lateFrom on.
    private static void TextPage(Engine engine, int lateFrom)
    {
        var root = new GameObject("Root");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(640, 360);
        Label(root, "Title", new UiRect(20, 20, 600, 70), 48f, bold: true);
        var late = new GameObject("Late");
        late.Transform.SetParent(root.Transform, false);
        // Filling the root keeps the labels below in the same coordinates as those placed directly
        // on it.
        late.AddComponent<RectTransform>().Stretch();
        Label(late, "Bold, new size", new UiRect(20, 100, 600, 90), 76f, bold: true);
        Label(late, "A semibold line, the first of its weight", new UiRect(20, 200, 600, 40), 20f, bold: false);
        late.SetActive(lateFrom == 0);
        // The component sits on the root, which stays active, and not on the object it has to
        // switch on. With lateFrom 0 the target is already active and it does nothing.
        root.AddComponent<ShowFromFrame>().Set(late, lateFrom);
    }

    private static void Label(GameObject parent, string value, UiRect at, float size, bool bold)
    {
        var go = new GameObject(value);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(at.X, at.Y), new Vector2(at.Width, at.Height));
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = Color.White;
    }

    private static void Sprite(GameObject root, string sprite, UiRect at, Color color)
    {
        var go = new GameObject(sprite);
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(at.X, at.Y), new Vector2(at.Width, at.Height));
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
    }

    /// <summary>
    /// Runs one complete engine and window per call, so two captures share only what lies in a
    /// dataFolder passed by the caller. The plates callback receives the host's plate count after
    /// the last frame.
    /// </summary>
    private PngImage Capture(int width, int height, string name, string? dataFolder = null, Action<Engine>? build = null, int frames = 3, Action<int>? plates = null)
    {
        // Skipping works by throwing, so nothing below runs without a display, and callers must be
        // skippable facts or theories.
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        string shot = folder.File(name);
        var engine = new Engine();
        using (var host = new RaylibHost(engine, new RaylibHostOptions { Width = width, Height = height, DataFolder = dataFolder ?? folder.Path, MaxFrames = frames, ScreenshotPath = shot, Audio = false }))
        {
            host.Open();
            engine.Input.ScreenSize = new Vector2(width, height);
            (build ?? WidgetShowcase.Build)(engine);
            Assert.True(host.Run().ScreenshotWritten);
            // Read inside the using block, while the host is still open.
            plates?.Invoke(host.HudPlates);
        }

        engine.Shutdown();
        string? keep = Environment.GetEnvironmentVariable("TIMBERHAUL_SHOWCASE_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), overwrite: true);
        }

        // The image is loaded before the temporary folder is disposed on return, so the caller
        // never depends on the file.
        return PngImage.Load(shot);
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately: with 10, a channel of 100
    /// accepts 90 to 110, and one channel outside fails the whole colour.
    /// </summary>
    private static bool Close((byte R, byte G, byte B) a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int CountNear(PngImage image, Color color, int x0, int y0, int w, int h, int tolerance)
    {
        int count = 0;
        // The box is clipped to the image, so it may hang over an edge: x0 = -5 with w = 20 scans
        // columns 0 to 14. A box wholly outside counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + w); x++)
            {
                count += Close(image.At(x, y), color, tolerance) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Switches an object on once the engine has counted a given frame.</summary>
    private sealed class ShowFromFrame : Component
    {
        private GameObject? _target;
        private long _frame;

        public void Set(GameObject target, long frame)
        {
            _target = target;
            _frame = frame;
        }

        protected override void Update()
        {
            // Comparing with >= still shows the target if the exact frame was missed. Until Set is
            // called the target is null and nothing happens.
            if (_target != null && !_target.ActiveSelf && Engine.Clock.FrameCount >= _frame)
            {
                _target.SetActive(true);
            }
        }
    }

    /// <summary>Art of one icon (a red dot) and one stretched sprite (a green band), none of them the game's.</summary>
    private sealed class DotArt : ISpriteArt
    {
        public IReadOnlyList<string> Icons { get; } = new[] { "dot" };

        /// <summary>
        /// Of the names the test draws, "dot" is listed as an icon, "band" is stretched, and the
        /// third is neither, which leads to the plain panel.
        /// </summary>
        public bool IsStretched(string name) => name == "band";

        public void PaintIcon(string name, IShapePainter painter) => painter.Circle(new Vector2(0.5f), 0.45f, Color.FromHex("#E02020"));

        /// <summary>
        /// The tint is ignored and the green is fixed, so green pixels prove that this art painted
        /// the band and not the image's own white.
        /// </summary>
        public void PaintStretched(string name, IShapePainter painter, UiRect rect, float cornerRadius, Color tint) =>
            painter.RoundedRect(rect, 0f, Color.FromHex("#20D040"));
    }
}
