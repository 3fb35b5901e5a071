using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Finds the topmost widget under a window point: screen canvases from the highest sort order down (ties:
/// the newer canvas first), and inside a canvas the last drawn first (later siblings and children lie on
/// top of earlier ones). Only active images with <see cref="Image.RaycastTarget"/> are hit; a
/// <see cref="CanvasGroup"/> with <see cref="CanvasGroup.BlocksRaycasts"/> off lets the pointer through its
/// subtree, and a <see cref="RectMask"/> hides what lies outside it. World-space canvases take no pointer.
/// </summary>
public sealed class UiRaycaster
{
    private static readonly Comparison<Canvas> TopFirst = (a, b) =>
    {
        int bySort = b.SortOrder.CompareTo(a.SortOrder);
        return bySort != 0 ? bySort : b.GameObject.Id.CompareTo(a.GameObject.Id);
    };

    private readonly List<Canvas> _canvases = new();

    /// <summary>The topmost hit, its canvas and the point in that canvas's units; null when the point is over no widget.</summary>
    public GameObject? Raycast(Engine engine, Vector2 screenPoint, Vector2 screenSize, out Canvas? canvas, out Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var registry = engine.Registry<Canvas>();
        _canvases.Clear();
        for (int i = 0; i < registry.Count; i++)
        {
            var c = registry[i];
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && c.IsActiveAndEnabled)
            {
                _canvases.Add(c);
            }
        }

        _canvases.Sort(TopFirst);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var size = c.CanvasSize(screenSize);
            var point = c.ScreenToCanvas(screenPoint, screenSize);
            var root = new UiRect(0, 0, size.X, size.Y);
            var hit = HitNode(c.GameObject, root, root, point, isCanvasRoot: true);
            if (hit != null)
            {
                _canvases.Clear();
                canvas = c;
                canvasPoint = point;
                return hit;
            }
        }

        _canvases.Clear();
        canvas = null;
        canvasPoint = default;
        return null;
    }

    private static GameObject? HitNode(GameObject go, UiRect parentRect, UiRect canvasRect, Vector2 parentPoint, bool isCanvasRoot)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts)
        {
            return null;
        }

        var rectTransform = go.GetComponent<RectTransform>();
        UiRect rect;
        Vector2 point = parentPoint;
        if (isCanvasRoot)
        {
            rect = canvasRect;
        }
        else if (rectTransform != null)
        {
            rect = rectTransform.LocalRect(parentRect);
            var toParent = UiGeometry.LocalToParent(rectTransform, rect);
            if (!toParent.IsIdentity)
            {
                if (!Matrix3x2.Invert(toParent, out var inverse))
                {
                    return null;
                }

                point = Vector2.Transform(parentPoint, inverse);
            }
        }
        else
        {
            // Children of an object without a rect transform lay out against the canvas.
            rect = canvasRect;
        }

        var mask = go.GetComponent<RectMask>();
        bool inside = rect.Contains(point);
        if (mask != null && mask.Enabled && !inside)
        {
            return null;
        }

        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() != null)
            {
                continue;
            }

            var hit = HitNode(child, rect, canvasRect, point, isCanvasRoot: false);
            if (hit != null)
            {
                return hit;
            }
        }

        var image = go.GetComponent<Image>();
        if (image != null && image.Enabled && image.RaycastTarget && inside && (isCanvasRoot || rectTransform != null))
        {
            return go;
        }

        return null;
    }
}
