using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// Layout rules a window on screen keeps: every shown button and text lies inside the canvas, no two buttons
/// overlap, and no button covers a text beside it (a button's own label is part of it). The close cross sits
/// on the window's corner over the title band by design, so only its place on the canvas is checked. A
/// scrolled list shows only what lies inside its mask: what is scrolled away (in part or whole) is left out.
/// </summary>
internal static class WindowLayoutCheck
{
    private const float Slack = 0.5f;

    public static void AssertTidy(RectTransform root, string what)
    {
        var canvas = root.CurrentCanvasSize;
        var buttons = Shown<Button>(root).Where(b => InView(b.Rect(), canvas)).ToList();
        var texts = Shown<Text>(root).Where(t => t.GetComponentInParent<Button>() == null && !string.IsNullOrWhiteSpace(t.Value) && InView(t.Rect(), canvas)).ToList();
        var problems = new List<string>();
        foreach (var rect in buttons.Select(b => b.Rect()).Concat(texts.Select(t => t.Rect())))
        {
            var box = rect.GetCanvasRect(canvas);
            if (box.X < -Slack || box.Y < -Slack || box.Right > canvas.X + Slack || box.Bottom > canvas.Y + Slack)
            {
                problems.Add($"{Name(rect)} {box} leaves the canvas {canvas}");
            }
        }

        var solid = buttons.Where(b => b.Name != "ExitButton").ToList();
        for (int i = 0; i < solid.Count; i++)
        {
            for (int j = i + 1; j < solid.Count; j++)
            {
                Overlap(solid[i].Rect(), solid[j].Rect());
            }

            foreach (var text in texts)
            {
                Overlap(solid[i].Rect(), text.Rect());
            }
        }

        Assert.True(problems.Count == 0, what + ": " + string.Join("; ", problems));

        void Overlap(RectTransform a, RectTransform b)
        {
            if (IsAncestor(a.Transform, b.Transform) || IsAncestor(b.Transform, a.Transform))
            {
                return;
            }

            var (p, q) = (a.GetCanvasRect(canvas), b.GetCanvasRect(canvas));
            bool apart = p.Right <= q.X + Slack || q.Right <= p.X + Slack || p.Bottom <= q.Y + Slack || q.Bottom <= p.Y + Slack;
            if (!apart)
            {
                problems.Add($"{Name(a)} {p} covers {Name(b)} {q}");
            }
        }
    }

    private static IEnumerable<T> Shown<T>(RectTransform root)
        where T : Component => root.GameObject.GetComponentsInChildren<T>(includeInactive: false).Where(c => c.Enabled);

    // Outside every mask above it, or wholly inside the nearest one.
    private static bool InView(RectTransform rect, System.Numerics.Vector2 canvas)
    {
        var mask = rect.Transform.Parent?.GameObject.GetComponentInParent<RectMask>();
        if (mask == null)
        {
            return true;
        }

        var (box, view) = (rect.GetCanvasRect(canvas), mask.Rect().GetCanvasRect(canvas));
        return box.X >= view.X - Slack && box.Y >= view.Y - Slack && box.Right <= view.Right + Slack && box.Bottom <= view.Bottom + Slack;
    }

    private static RectTransform Rect(this Component c) => c.GetComponent<RectTransform>()!;

    private static bool IsAncestor(Transform a, Transform b)
    {
        for (var t = b.Parent; t != null; t = t.Parent)
        {
            if (t == a)
            {
                return true;
            }
        }

        return false;
    }

    private static string Name(RectTransform rect) => rect.Transform.Parent is { } parent ? parent.GameObject.Name + "/" + rect.Name : rect.Name;
}
