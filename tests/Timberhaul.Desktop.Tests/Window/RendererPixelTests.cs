/*
 * Renders small scenes through RaylibHost and compares single pixels of the saved screenshot with
 * colours worked out beforehand. Each test builds its scene after the host opens and before it
 * runs; the run stops after three frames and writes a PNG, which PngImage reads back. BuildScene
 * serves the large orientation and widget test, while Shoot wraps the same steps for the shading
 * and coarse mesh tests. The sampled coordinates follow from the camera and the quad positions, so
 * changing the field of view, a depth or the window size means working them out again.
 */
using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// Draws a small known scene in a real window and reads the pixels back: screen orientation, face
/// culling, per-instance tints of one instanced batch, a renderer's own see-through colour, and widget placement. Unlit colours and far fog
/// keep the expected pixels exact. The simple shading and the coarse far meshes of low quality are held to what they promise.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RendererPixelTests
{
    private static readonly Color Background = new(32, 32, 32);
    private readonly VirtualDisplay _display;

    public RendererPixelTests(VirtualDisplay display)
    {
        _display = display;
    }

    // A render scale below one draws the scene into a smaller target stretched over the window; both paths
    // rely on the sky pass for the only clear of the scene's target.
    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_window_draws_the_scene_and_canvases_where_the_runtime_says(float renderScale)
    {
        // A null display name ends the test as skipped, with the display's own reason, before any
        // engine or window is made.
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        string shot = folder.File("pixels.png");
        var engine = new Engine();
        engine.RenderSettings.SkyTop = Background;
        engine.RenderSettings.SkyHorizon = Background;
        // Fog starts at 500 while the camera's far clip is 100, so nothing drawn here is tinted by
        // it.
        engine.RenderSettings.FogStart = 500;
        engine.RenderSettings.FogEnd = 1000;
        engine.RenderSettings.RenderScale = renderScale;
        using var host = new RaylibHost(engine, new RaylibHostOptions { DataFolder = folder.Path, MaxFrames = 3, ScreenshotPath = shot, Audio = false });
        host.Open();
        BuildScene();

        var result = host.Run();

        Assert.True(result.ScreenshotWritten);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // +X is screen right, and only the quad wound towards the camera is drawn.
        AssertPixel(image, 838, 360, new Color(255, 0, 0), "front-facing quad on the right");
        AssertPixel(image, 442, 360, Background, "back-facing quad on the left is culled");

        // One shared mesh, one batch, two tints.
        AssertPixel(image, 442, 607, new Color(0, 0, 255), "left half of the instanced strip");
        AssertPixel(image, 838, 607, new Color(255, 255, 0), "right half of the instanced strip");
        // The three allowed opaque calls are the front quad, the back quad and one batch for the
        // strip. Drawing the 100 cubes one by one would go far past that. See-through draws are
        // counted apart, so they are added to the limit.
        Assert.True(host.Scene!.LastStats.DrawCalls <= 3 + host.Scene.LastStats.Transparent, $"the strip is instanced: {host.Scene.LastStats}");

        // A renderer's own colour blends when it is see-through, even on an opaque material; a clear one draws nothing.
        AssertPixel(image, 838, 162, Color.Lerp(Background, new Color(255, 255, 255), 0.5f), "half see-through quad over the background");
        AssertPixel(image, 442, 162, Background, "fully clear quad");

        // Widgets: a panel at its anchored place, a half horizontal fill, and dark glyphs of a text.
        AssertPixel(image, 70, 60, new Color(0, 0, 255), "panel anchored top left");
        AssertPixel(image, 60, 140, new Color(255, 0, 255), "filled half of the bar");
        AssertPixel(image, 180, 140, Background, "empty half of the bar");
        // Counts pixels whose channels sum to less than 150. The bare background sums to 96 and
        // would count too, so the result depends on the white image that the label draws beneath
        // its text.
        int dark = 0;
        for (int y = 20; y < 80; y++)
        {
            for (int x = 1000; x < 1260; x++)
            {
                var (r, g, b) = image.At(x, y);
                dark += r + g + b < 150 ? 1 : 0;
            }
        }

        Assert.True(dark > 300, $"the text drew glyphs ({dark} dark pixels)");
    }

    [SkippableFact]
    public void Simple_shading_keeps_the_light_the_fog_and_the_belt_stripes_of_the_full_shading()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        // Both forms render the same scene and differ only in SimpleShading, so a difference
        // between the pictures comes from the shading.
        var full = ShootShadingScene(simple: false);
        var simple = ShootShadingScene(simple: true);

        // The fogged quad's centre is about 10.2 from the camera: half way into fog from 5 to 15.
        var fogged = Color.Lerp(new Color(255, 0, 0), ShadingFog, (10.2f - 5f) / 10f);
        foreach (var (image, form) in new[] { (full, "full"), (simple, "simple") })
        {
            AssertPixel(image, 442, 360, fogged, $"{form}: unlit quad half way into the fog");
            // The belt spans columns 343 to 937 at this depth, so the scan from 360 to 920 stays
            // inside it. Fog alone changes the brightness by only about 7 along this row, so a
            // spread above 25 has to come from the stripes.
            var (low, high) = BrightnessRange(image, 360, 920, 607);
            Assert.True(high - low > 25, $"{form}: the belt shows stripes (brightness {low} to {high})");
        }

        // The lit colour has no fixed expected value; the full form's pixel becomes the
        // expectation for the simple form.
        var (r, g, b) = full.At(838, 360);
        AssertPixel(simple, 838, 360, new Color(r, g, b), "the lit quad has the same light in both forms");
    }

    /// <summary>
    /// Pure blue against the red quad shows the fog share in two channels: at 0.52 the mix is about
    /// (122, 0, 133).
    /// </summary>
    private static readonly Color ShadingFog = new(0, 0, 255);

    /// <summary>
    /// Three meshes of different colours share one renderer, so the centre pixel tells which was
    /// drawn: blue for near, red for far, green for coarse. Blue is expected in neither case.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, 255, 0)]
    [InlineData(true, 0, 255)]
    public void A_far_renderer_draws_its_coarse_mesh_only_when_the_settings_ask_for_it(bool coarseLod, byte red, byte green)
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        var image = Shoot(
            look => look.CoarseLod = coarseLod,
            () =>
            {
                var near = Quad("Near", new Vector3(-1, -1, 10), new Vector3(-1, 1, 10), new Vector3(1, 1, 10), new Vector3(1, -1, 10), new Color(0, 0, 255));
                near.LodMesh = Square("Far", new Color(255, 0, 0));
                near.CoarseLodMesh = Square("Coarse", new Color(0, 255, 0));
                // The quad is 10 units from the camera, beyond this distance of 5, so the near
                // mesh has to give way to one of the other two.
                near.LodDistance = 5f;
            });

        AssertPixel(image, 640, 360, new Color(red, green, 0), coarseLod ? "the coarse far mesh" : "the far mesh");
    }

    private static PngImage ShootShadingScene(bool simple) => Shoot(
        look =>
        {
            look.FogColor = ShadingFog;
            look.FogStart = 5;
            look.FogEnd = 15;
            look.SimpleShading = simple;
        },
        () =>
        {
            Quad("Fogged", new Vector3(-3, -1, 10), new Vector3(-3, 1, 10), new Vector3(-1, 1, 10), new Vector3(-1, -1, 10), new Color(255, 0, 0));
            // Replaces the unlit material that Quad sets, so light affects this quad. At depth 6
            // its lower edge falls near row 525, which leaves the belt's row 607 uncovered.
            var lit = Quad("Lit", new Vector3(1, -1, 6), new Vector3(1, 1, 6), new Vector3(3, 1, 6), new Vector3(3, -1, 6), new Color(200, 180, 160));
            lit.Material = new Material("Lit", Color.White);
            var belt = Quad("Belt", new Vector3(-3, -2.8f, 10), new Vector3(-3, -2.2f, 10), new Vector3(3, -2.2f, 10), new Vector3(3, -2.8f, 10), Color.White);
            belt.Material = new Material("Belt", Color.White) { Unlit = true, SpeedUV = new Vector2(1f, 0f), StripeDensity = 2f };
        });

    /// <summary>
    /// Has the same corners as the near quad, so whichever mesh is chosen covers the centre pixel.
    /// </summary>
    private static Mesh Square(string name, Color color) =>
        new MeshBuilder().AddQuad(new Vector3(-1, -1, 10), new Vector3(-1, 1, 10), new Vector3(1, 1, 10), new Vector3(1, -1, 10), color).Build(name);

    // Three frames of a scene seen from the origin along +z, on the dark background, as a picture.
    private static PngImage Shoot(Action<RenderSettings> look, Action build)
    {
        using var folder = new TempFolder();
        string shot = folder.File("shot.png");
        var engine = new Engine();
        engine.RenderSettings.SkyTop = Background;
        engine.RenderSettings.SkyHorizon = Background;
        // Runs after the sky colours are set, so a caller's look can override them, and before the
        // host is created.
        look(engine.RenderSettings);
        using (var host = new RaylibHost(engine, new RaylibHostOptions { DataFolder = folder.Path, MaxFrames = 3, ScreenshotPath = shot, Audio = false }))
        {
            host.Open();
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = 40;
            camera.FarClip = 100;
            build();
            Assert.True(host.Run().ScreenshotWritten);
        }

        // The picture is read after the host is disposed but before the temp folder is, since the
        // folder's using lasts until the method returns.
        return PngImage.Load(shot);
    }

    /// <summary>
    /// Finds the darkest and brightest pixel of one row, with toX left out, and returns them as
    /// channel averages from 0 to 255. The range must hold at least one column, or the starting
    /// extremes come back divided by three.
    /// </summary>
    private static (int Low, int High) BrightnessRange(PngImage image, int fromX, int toX, int y)
    {
        int low = int.MaxValue;
        int high = int.MinValue;
        for (int x = fromX; x < toX; x++)
        {
            var (r, g, b) = image.At(x, y);
            low = Math.Min(low, r + g + b);
            high = Math.Max(high, r + g + b);
        }

        return (low / 3, high / 3);
    }

    /// <summary>
    /// Allows each channel to be off by 12. The half see-through quad, for example, should be near
    /// 143 per channel, so 131 to 155 passes while the plain background of 32 fails.
    /// </summary>
    private static void AssertPixel(PngImage image, int x, int y, Color expected, string what)
    {
        var (r, g, b) = image.At(x, y);
        bool close = Math.Abs(r - expected.R) <= 12 && Math.Abs(g - expected.G) <= 12 && Math.Abs(b - expected.B) <= 12;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is ({r}, {g}, {b}), expected ({expected.R}, {expected.G}, {expected.B})");
    }

    private static void BuildScene()
    {
        // The camera stays at the origin looking along +z. With 40 degrees over 720 rows, one unit
        // at depth 10 is 360 / (10 × tan 20°), about 98.9 pixels. So x = 2 lands on column 640 +
        // 198 = 838, y = 2 on row 162 and y = -2.5 on row 607.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 40;
        camera.FarClip = 100;

        Quad("Front", new Vector3(1, -1, 10), new Vector3(1, 1, 10), new Vector3(3, 1, 10), new Vector3(3, -1, 10), new Color(255, 0, 0));
        // Green appears in no expected colour, so if culling failed the pixel would differ clearly
        // from the background.
        Quad("Back", new Vector3(-3, -1, 10), new Vector3(-3, 1, 10), new Vector3(-1, 1, 10), new Vector3(-1, -1, 10), new Color(0, 255, 0), reversed: true);

        Quad("HalfClear", new Vector3(1, 1.5f, 10), new Vector3(1, 2.5f, 10), new Vector3(3, 2.5f, 10), new Vector3(3, 1.5f, 10), Color.White, tint: Color.White.WithAlpha(0.5f));
        Quad("Clear", new Vector3(-3, 1.5f, 10), new Vector3(-3, 2.5f, 10), new Vector3(-1, 2.5f, 10), new Vector3(-1, 1.5f, 10), Color.White, tint: Color.White.WithAlpha(0f));

        // One material and one mesh are shared by all the cubes; only the colour override differs,
        // which is what lets them form a single batch.
        var unlitWhite = new Material("Strip", Color.White) { Unlit = true };
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Strip");
            // Centres run from -4.95 to 4.95 in steps equal to the cube width, so the strip has no
            // gaps. Cube 49 ends and cube 50 begins at x = 0, which puts the colour change at
            // column 640.
            go.Transform.Position = new Vector3(-4.95f + (i * 0.1f), -2.5f, 10);
            go.Transform.LocalScale = new Vector3(0.1f, 0.3f, 0.1f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Cube;
            renderer.Material = unlitWhite;
            renderer.ColorOverride = i < 50 ? new Color(0, 0, 255) : new Color(255, 255, 0);
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        Widget(canvas, new Vector2(20, 20), new Vector2(100, 80)).AddComponent<Image>().Color = new Color(0, 0, 255);
        var bar = Widget(canvas, new Vector2(20, 120), new Vector2(200, 40)).AddComponent<Image>();
        bar.Color = new Color(255, 0, 255);
        bar.FillMethod = FillMethod.Horizontal;
        // The bar spans columns 20 to 220, so half a fill ends at 120: the sample at 60 is inside
        // it and the one at 180 outside.
        bar.FillAmount = 0.5f;
        var label = Widget(canvas, new Vector2(1000, 20), new Vector2(260, 60));
        label.AddComponent<Image>().Color = Color.White;
        var text = label.AddComponent<Text>();
        text.Value = "WWWW";
        text.FontSize = 44;
        text.Color = Color.Black;
        text.OutlineColor = Color.Clear;
    }

    /// <summary>
    /// Makes an unlit quad whose colour is stored in the mesh, under a white material. Corners go
    /// bottom left, top left, top right, bottom right as the camera sees them; reversed hands them
    /// over backwards, which turns the face away. A null tint leaves the renderer without a colour
    /// override.
    /// </summary>
    private static MeshRenderer Quad(string name, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, bool reversed = false, Color? tint = null)
    {
        var builder = new MeshBuilder();
        if (reversed)
        {
            builder.AddQuad(d, c, b, a, color);
        }
        else
        {
            builder.AddQuad(a, b, c, d, color);
        }

        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build(name);
        renderer.Material = new Material(name, Color.White) { Unlit = true };
        renderer.ColorOverride = tint;
        return renderer;
    }

    /// <summary>
    /// With zero for the first three vectors, position and size read as window pixels from the top
    /// left corner, which the sampled widget pixels rely on.
    /// </summary>
    private static GameObject Widget(GameObject canvas, Vector2 topLeft, Vector2 size)
    {
        var go = new GameObject("Widget");
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, topLeft, size);
        return go;
    }
}
