/*
 * Checks how a canvas turns a window size into a scale factor and a canvas size, and where
 * anchored rectangles land on a canvas of a given size. The window size is passed in as an
 * argument, so no real window is needed.
 */
using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Tests.UI;

[Collection("Engine")]
public sealed class CanvasLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(960, 540, 0.75f)]
    public void Canvas_scales_with_the_window_keeping_the_reference_layout(float w, float h, float scale)
    {
        _ = new Engine();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        Assert.Equal(scale, canvas.ScaleFactor(new Vector2(w, h)), 3);
        // The cases all have the shape of 1280 by 720, so dividing by the scale gives the same
        // width: 2560 / 2 and 960 / 0.75 are both 1280.
        Assert.Equal(1280f, canvas.CanvasSize(new Vector2(w, h)).X, 2);
    }

    [Theory]
    [InlineData(2f, 1f, 640f)]
    [InlineData(1f, 2f, 640f)]
    [InlineData(3f, 1.5f, 284.44f)]
    [InlineData(0.75f, 1f, 1706.67f)]
    public void The_interface_size_and_the_display_scale_apply_in_full_and_multiply(float uiScale, float displayScale, float canvasWidth)
    {
        var engine = new Engine();
        engine.RenderSettings.UiScale = uiScale;
        engine.RenderSettings.DisplayScale = displayScale;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        Assert.Equal(uiScale * displayScale * 0.75f, canvas.ScaleFactor(new Vector2(960f, 540f)), 3);
        // This window alone scales by 1.5, so 3 and 1.5 on top of it give 6.75, and 1920 / 6.75 is
        // 284.44.
        Assert.Equal(canvasWidth, canvas.CanvasSize(new Vector2(1920f, 1080f)).X, 1);
    }

    [Fact]
    public void Anchored_widgets_stick_to_their_edges()
    {
        _ = new Engine();
        var root = new GameObject("canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var topRight = new GameObject("coins");
        topRight.Transform.SetParent(root.Transform, false);
        var rect = topRight.AddComponent<RectTransform>();
        // Anchor and pivot both sit at the top right, so the left edge is 1600 - 20 - 200 = 1380.
        rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 60));

        var stretched = new GameObject("bar");
        stretched.Transform.SetParent(root.Transform, false);
        var bar = stretched.AddComponent<RectTransform>();
        // Between two different anchors the size is added to the span: 1600 - 40 = 1560 wide,
        // centred, which leaves 20 at each side.
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-40, 30));

        var canvasSize = new Vector2(1600, 900);
        Assert.Equal(new UiRect(1380, 20, 200, 60), rect.GetCanvasRect(canvasSize));
        Assert.Equal(new UiRect(20, 870, 1560, 30), bar.GetCanvasRect(canvasSize));
    }
}
