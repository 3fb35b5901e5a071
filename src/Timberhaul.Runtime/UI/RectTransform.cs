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

    /// <summary>
    /// This widget's rectangle in canvas units, for a canvas of the given size: its layout with its own and
    /// its ancestors' scale and turn applied (the bounds, when something is turned).
    /// </summary>
    public UiRect GetCanvasRect(Vector2 canvasSize)
    {
        var toCanvas = GetLocalToCanvas(canvasSize, out var local);
        return UiGeometry.Bounds(local, toCanvas);
    }

    /// <summary>This widget's rectangle on its canvas at the current window size.</summary>
    public UiRect CanvasRect => GetCanvasRect(CurrentCanvasSize);

    /// <summary>The size of this widget's canvas at the current window size (the window itself without a canvas).</summary>
    public Vector2 CurrentCanvasSize
    {
        get
        {
            var screen = Engine.Input.ScreenSize;
            return Canvas?.CanvasSize(screen) ?? screen;
        }
    }

    /// <summary>Where this widget's pivot sits on its canvas, at the current window size. Setting it moves the widget there.</summary>
    public Vector2 CanvasPosition
    {
        get => GetCanvasPosition(CurrentCanvasSize);
        set => SetCanvasPosition(value, CurrentCanvasSize);
    }

    /// <summary>
    /// The matrix from this widget's own space to its canvas, and its own (unscaled) rectangle in that space.
    /// A canvas root is the whole canvas with the identity.
    /// </summary>
    public Matrix3x2 GetLocalToCanvas(Vector2 canvasSize, out UiRect localRect)
    {
        var parentToCanvas = GetParentToCanvas(canvasSize, out var parentRect, out bool isRoot);
        if (isRoot)
        {
            localRect = parentRect;
            return Matrix3x2.Identity;
        }

        localRect = LocalRect(parentRect);
        return UiGeometry.LocalToParent(this, localRect) * parentToCanvas;
    }

    /// <summary>Converts a canvas point into this widget's own space (the space its <see cref="LocalRect"/> lies in).</summary>
    public Vector2 CanvasToLocalPoint(Vector2 canvasPoint, Vector2 canvasSize, out UiRect localRect)
    {
        var toCanvas = GetLocalToCanvas(canvasSize, out localRect);
        return Matrix3x2.Invert(toCanvas, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : canvasPoint;
    }

    /// <summary>Whether a canvas point lies on this widget (turns and scales included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint, Vector2 canvasSize)
    {
        var local = CanvasToLocalPoint(canvasPoint, canvasSize, out var rect);
        return rect.Contains(local);
    }

    /// <summary>Where this widget's pivot sits on a canvas of the given size.</summary>
    public Vector2 GetCanvasPosition(Vector2 canvasSize)
    {
        var toCanvas = GetLocalToCanvas(canvasSize, out var local);
        var pivot = new Vector2(local.X + (local.Width * Pivot.X), local.Y + (local.Height * Pivot.Y));
        return Vector2.Transform(pivot, toCanvas);
    }

    /// <summary>Moves the widget (its anchored position) so its pivot lands on a canvas point.</summary>
    public void SetCanvasPosition(Vector2 canvasPoint, Vector2 canvasSize)
    {
        var parentToCanvas = GetParentToCanvas(canvasSize, out var parentRect, out bool isRoot);
        if (isRoot)
        {
            return;
        }

        var inParent = Matrix3x2.Invert(parentToCanvas, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : canvasPoint;
        AnchoredPosition = inParent - AnchorReference(parentRect);
    }

    /// <summary>Places this widget inside a given parent rectangle, before its own scale and turn.</summary>
    public UiRect LocalRect(UiRect parent)
    {
        float minX = parent.X + (parent.Width * AnchorMin.X);
        float maxX = parent.X + (parent.Width * AnchorMax.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y);
        float maxY = parent.Y + (parent.Height * AnchorMax.Y);
        float width = (maxX - minX) + SizeDelta.X;
        float height = (maxY - minY) + SizeDelta.Y;
        var reference = AnchorReference(parent);
        float pivotX = reference.X + AnchoredPosition.X;
        float pivotY = reference.Y + AnchoredPosition.Y;
        return new UiRect(pivotX - (width * Pivot.X), pivotY - (height * Pivot.Y), width, height);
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

    /// <summary>The point the anchored position is measured from: the pivot's place between the anchors.</summary>
    private Vector2 AnchorReference(UiRect parent)
    {
        float minX = parent.X + (parent.Width * AnchorMin.X);
        float maxX = parent.X + (parent.Width * AnchorMax.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y);
        float maxY = parent.Y + (parent.Height * AnchorMax.Y);
        return new Vector2(MathUtil.LerpUnclamped(minX, maxX, Pivot.X), MathUtil.LerpUnclamped(minY, maxY, Pivot.Y));
    }

    private Matrix3x2 GetParentToCanvas(Vector2 canvasSize, out UiRect parentRect, out bool isRoot)
    {
        isRoot = GetComponent<Canvas>() != null;
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (isRoot || parent == null)
        {
            parentRect = new UiRect(0, 0, canvasSize.X, canvasSize.Y);
            return Matrix3x2.Identity;
        }

        return parent.GetLocalToCanvas(canvasSize, out parentRect);
    }
}
