using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Root of a widget tree. A screen canvas is laid out in reference units (default 1280 × 720) scaled to the
/// window: the scale blends between matching width and height, so the layout keeps its proportions from
/// small windows to full screen and in portrait, times the player's interface size and the display's scale.
/// Widgets below are drawn in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height; 0.5 blends both (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher sort orders are drawn on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>World-space canvases: world units per canvas unit.</summary>
    public float WorldScale { get; set; } = 0.01f;

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFactor(Vector2 screenSize)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            return 1f;
        }

        float logW = MathF.Log2(MathF.Max(1f, screenSize.X) / ReferenceResolution.X);
        float logH = MathF.Log2(MathF.Max(1f, screenSize.Y) / ReferenceResolution.Y);
        float window = MathF.Pow(2f, MathUtil.LerpUnclamped(logW, logH, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
        return window * PlayerScale();
    }

    // The player's interface size (the engine's UiScale) times the display's own scale (DisplayScale, from
    // the window's DPI), applied in full: what would then not fit the window shrinks itself where it is laid out.
    private static float PlayerScale()
    {
        var look = Engine.Current?.RenderSettings;
        float scale = (look?.UiScale ?? 1f) * (look?.DisplayScale ?? 1f);
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>The canvas area in canvas units (the window divided by the scale factor).</summary>
    public Vector2 CanvasSize(Vector2 screenSize)
    {
        var rect = GetComponent<RectTransform>();
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            return rect?.SizeDelta ?? ReferenceResolution;
        }

        return screenSize / ScaleFactor(screenSize);
    }

    /// <summary>Converts canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screenSize) => canvasPoint * ScaleFactor(screenSize);

    /// <summary>Converts window pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize) => screenPoint / ScaleFactor(screenSize);

    /// <summary>The canvas area in canvas units at the current window size.</summary>
    public Vector2 CurrentSize => CanvasSize(Engine.Input.ScreenSize);

    /// <summary>Pixels per canvas unit at the current window size.</summary>
    public float CurrentScaleFactor => ScaleFactor(Engine.Input.ScreenSize);

    /// <summary>A window pixel (the pointer) in canvas units at the current window size.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => ScreenToCanvas(screenPoint, Engine.Input.ScreenSize);

    /// <summary>Where a world point appears on this (screen) canvas through a camera; false when it is behind the camera.</summary>
    public bool WorldToCanvasPoint(Camera camera, Vector3 world, out Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = Engine.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(world, screen);
        canvasPoint = ScreenToCanvas(new Vector2(p.X, p.Y), screen);
        return p.Z > 0f;
    }

    protected override void OnEnable() => Engine.Registry<Canvas>().Add(this);

    protected override void OnDisable() => Engine.Registry<Canvas>().Remove(this);
}
