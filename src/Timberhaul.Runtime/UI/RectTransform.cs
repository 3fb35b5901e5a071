using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Layout of a widget inside its parent's rectangle, in canvas units with the origin top left and Y down.
/// Anchors (0 to 1 of the parent) pin the edges; with equal anchors the widget has a fixed size
/// (<see cref="SizeDelta"/>) and sits at <see cref="AnchoredPosition"/> from the anchor point, measured to its pivot.
/// With stretched anchors the size delta is added to the anchored span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Uniform scale about the pivot (used by pop and bump animations).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Fills the parent completely.</summary>
    public RectTransform Stretch()
    {
        return Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The canvas this widget belongs to (the nearest one up the hierarchy).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>This widget's rectangle in canvas units, for a canvas of the given size.</summary>
    public UiRect GetCanvasRect(Vector2 canvasSize)
    {
        UiRect parentRect;
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent == null || GetComponent<Canvas>() != null)
        {
            parentRect = new UiRect(0, 0, canvasSize.X, canvasSize.Y);
            if (GetComponent<Canvas>() != null)
            {
                return parentRect;
            }
        }
        else
        {
            parentRect = parent.GetCanvasRect(canvasSize);
        }

        return Layout(parentRect);
    }

    /// <summary>Places this widget inside a given parent rectangle.</summary>
    public UiRect Layout(UiRect parent)
    {
        float minX = parent.X + (parent.Width * AnchorMin.X);
        float maxX = parent.X + (parent.Width * AnchorMax.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y);
        float maxY = parent.Y + (parent.Height * AnchorMax.Y);
        float width = (maxX - minX) + SizeDelta.X;
        float height = (maxY - minY) + SizeDelta.Y;

        // The pivot sits at the anchor reference point plus the anchored position.
        float refX = MathUtil.LerpUnclamped(minX, maxX, Pivot.X);
        float refY = MathUtil.LerpUnclamped(minY, maxY, Pivot.Y);
        float pivotX = refX + AnchoredPosition.X;
        float pivotY = refY + AnchoredPosition.Y;
        float w = width * Scale;
        float h = height * Scale;
        return new UiRect(pivotX - (w * Pivot.X), pivotY - (h * Pivot.Y), w, h);
    }
}
