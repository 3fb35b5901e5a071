using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Keeps a modal window inside its canvas whatever the window size and interface scale: the layer that holds
/// it shrinks (around the middle) until the window and a margin fit, and grows by as much again so its
/// dimming mask still covers the whole canvas.
/// </summary>
public sealed class FitToCanvas : Component
{
    /// <summary>The window's size in canvas units.</summary>
    public Vector2 content;

    /// <summary>Room kept free around the window, canvas units.</summary>
    public float margin = 12f;

    /// <summary>How far a button on the window's corner (the close cross) reaches past its edges, canvas units.</summary>
    public float overhang;

    /// <summary>Keeps clear of the ad banner (<see cref="ReservedBottom"/>); off for layers that fill the whole window.</summary>
    public bool aboveBanner = true;

    /// <summary>Canvas units along the bottom covered by something drawn above every window (the ad banner).</summary>
    public static float ReservedBottom { get; set; }

    private Canvas? _canvas;
    private float _reserved;
    private RectTransform? _rect;

    /// <summary>The scale the layer has now (1 when the window fits as it is).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The scale at which a window of <paramref name="size"/> fits a canvas of <paramref name="canvas"/> (never above 1).</summary>
    public static float FitScale(Vector2 size, Vector2 canvas, float margin)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
            return 1f;
        }

        float sx = (canvas.X - (2f * margin)) / size.X;
        float sy = (canvas.Y - (2f * margin)) / size.Y;
        return Math.Clamp(MathF.Min(sx, sy), 0.1f, 1f);
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        _canvas ??= GetComponentInParent<Canvas>();
        _rect ??= GetComponent<RectTransform>();
        if (_canvas == null || _rect == null)
        {
            return;
        }

        var canvasSize = _canvas.CurrentSize;
        float reserved = aboveBanner ? ReservedBottom : 0f;
        float scale = FitScale(content, canvasSize - new Vector2(0f, reserved), margin + overhang);
        if (scale == Scale && reserved == _reserved && Transform.LocalScale.X == scale)
        {
            return;
        }

        Scale = scale;
        _reserved = reserved;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        _rect.SizeDelta = canvasSize * ((1f / scale) - 1f);
        _rect.AnchoredPosition = new Vector2(0f, -reserved * 0.5f);
    }
}
