using System.Numerics;
using Raylib_cs;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;
using Image = Timberhaul.Runtime.UI.Image;
using RL = Raylib_cs.Raylib;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Draws the screen-space canvases over the scene: canvases by sort order (ties by creation), each
/// walked depth-first in hierarchy order, so later siblings draw on top. Every active widget's rectangle is
/// its layout in canvas units times the canvas scale factor. Images are rounded panels with an optional
/// drop shadow, grey look and fill; texts use the game's font at the nearest sharp size, aligned in their
/// rectangle with an outline. Nested canvases draw in their own pass. Window thread only.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int EvictAfterFrames = 600;

    private static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.GameObject.Id.CompareTo(b.GameObject.Id);
    };

    private readonly FontLibrary _fonts;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _evict = new();
    private readonly Vector2[] _fan = new Vector2[64];
    private long _frame;

    /// <param name="fontFolder">Folder holding OpenSans-Bold.ttf and OpenSans-SemiBold.ttf.</param>
    public UiRenderer(string fontFolder)
    {
        _fonts = new FontLibrary(fontFolder);
    }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int LastWidgetCount { get; private set; }

    /// <summary>Text layouts currently cached.</summary>
    public int CachedTextCount => _layouts.Count;

    public void Draw(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _frame++;
        LastWidgetCount = 0;
        var screen = new Vector2(width, height);
        var registry = engine.Registry<Canvas>();
        _canvases.Clear();
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                _canvases.Add(registry[i]);
            }
        }

        _canvases.Sort(CanvasOrder);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float scale = canvas.ScaleFactor(screen);
            var size = canvas.CanvasSize(screen);
            var canvasRect = new UiRect(0, 0, size.X, size.Y);
            DrawNode(canvas.GameObject, canvasRect, canvasRect, scale, isCanvasRoot: true);
        }

        _canvases.Clear();
        EvictLayouts();
    }

    public void Dispose()
    {
        _layouts.Clear();
        _fonts.Dispose();
    }

    internal static RuntimeColor Greyed(RuntimeColor c)
    {
        float luminance = ((0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)) * 0.85f;
        byte l = (byte)Math.Clamp(MathF.Round(luminance), 0f, 255f);
        return new RuntimeColor(l, l, l, c.A);
    }

    private static Raylib_cs.Color ToRaylib(RuntimeColor c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToPixels(UiRect rect, float scale) => new(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);

    private static void RoundedRect(Rectangle r, float radius, Raylib_cs.Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        float shortest = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortest < 1f)
        {
            RL.DrawRectangleRec(r, color);
            return;
        }

        float roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
        RL.DrawRectangleRounded(r, roundness, 0, color);
    }

    private void DrawNode(GameObject go, UiRect parentRect, UiRect canvasRect, float scale, bool isCanvasRoot)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var rectTransform = go.GetComponent<RectTransform>();
        UiRect rect = isCanvasRoot ? canvasRect : rectTransform?.Layout(parentRect) ?? parentRect;
        if (isCanvasRoot || rectTransform != null)
        {
            var image = go.GetComponent<Image>();
            if (image != null && image.Enabled)
            {
                DrawImage(image, ToPixels(rect, scale), scale);
                LastWidgetCount++;
            }

            var text = go.GetComponent<Text>();
            if (text != null && text.Enabled)
            {
                DrawText(text, ToPixels(rect, scale), scale);
                LastWidgetCount++;
            }
        }

        // Children of an object without a rect transform lay out against the canvas, as their own layout does.
        var childParent = isCanvasRoot || rectTransform != null ? rect : canvasRect;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() != null)
            {
                continue;
            }

            DrawNode(child, childParent, canvasRect, scale, isCanvasRoot: false);
        }
    }

    private void DrawImage(Image image, Rectangle r, float scale)
    {
        var color = image.Grey ? Greyed(image.Color) : image.Color;
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        float fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        float radius = MathF.Max(0f, image.CornerRadius) * scale;
        if (image.DropShadow)
        {
            DrawDropShadow(r, radius, scale, color.A / 255f);
        }

        var rl = ToRaylib(color);
        if (fill >= 1f)
        {
            RoundedRect(r, radius, rl);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                Clipped(r, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), radius, rl);
                break;
            case FillMethod.Vertical:
                Clipped(r, new Rectangle(r.X, r.Y + (r.Height * (1f - fill)), r.Width, r.Height * fill), radius, rl);
                break;
            case FillMethod.Radial360:
                DrawRadial(r, radius, fill, rl);
                break;
            default:
                RoundedRect(r, radius, rl);
                break;
        }
    }

    private static void DrawDropShadow(Rectangle r, float radius, float scale, float alpha)
    {
        // Three widening, fading layers below the panel read as a soft shadow.
        float drop = 4f * scale;
        for (int i = 3; i >= 1; i--)
        {
            float grow = i * 2.5f * scale;
            var layer = new Rectangle(r.X - grow, r.Y - grow + drop, r.Width + (2f * grow), r.Height + (2f * grow));
            byte a = (byte)Math.Clamp(MathF.Round(alpha * (0.22f / i) * 255f), 0f, 255f);
            RoundedRect(layer, radius + grow, new Raylib_cs.Color((byte)10, (byte)20, (byte)40, a));
        }
    }

    private static void Clipped(Rectangle full, Rectangle clip, float radius, Raylib_cs.Color color)
    {
        int x = (int)MathF.Floor(clip.X);
        int y = (int)MathF.Floor(clip.Y);
        int w = (int)MathF.Ceiling(clip.X + clip.Width) - x;
        int h = (int)MathF.Ceiling(clip.Y + clip.Height) - y;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        RL.BeginScissorMode(x, y, w, h);
        RoundedRect(full, radius, color);
        RL.EndScissorMode();
    }

    private void DrawRadial(Rectangle r, float radius, float fill, Raylib_cs.Color color)
    {
        // A fan from the top centre clockwise; round images (radius at least half the size) clip to an ellipse.
        var center = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        float hx = r.Width * 0.5f;
        float hy = r.Height * 0.5f;
        bool round = radius >= MathF.Min(hx, hy) - 0.5f;
        int steps = Math.Clamp((int)MathF.Ceiling(fill * 48f), 1, _fan.Length - 1);
        float sweep = fill * MathF.Tau;
        for (int i = 0; i <= steps; i++)
        {
            float angle = sweep * i / steps;
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float t;
            if (round)
            {
                t = 1f / MathF.Sqrt((dir.X * dir.X / (hx * hx)) + (dir.Y * dir.Y / (hy * hy)));
            }
            else
            {
                float tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
                float ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
                t = MathF.Min(tx, ty);
            }

            _fan[i] = center + (dir * t);
        }

        for (int i = 0; i < steps; i++)
        {
            // raylib wants counter-clockwise on screen; the fan runs clockwise, so swap the outer points.
            RL.DrawTriangle(center, _fan[i + 1], _fan[i], color);
        }
    }

    private unsafe void DrawText(Text text, Rectangle r, float scale)
    {
        if (text.Color.A == 0 || text.Value.Length == 0)
        {
            return;
        }

        float size = MathF.Max(1f, text.FontSize * scale);
        var face = _fonts.Get(text.Bold, size);
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }

        if (!layout.Matches(text, face, size))
        {
            layout.Rebuild(text, face, size);
        }

        layout.LastUsedFrame = _frame;
        var (column, row) = Placement(text.Alignment);
        float top = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - layout.BlockHeight) * 0.5f),
            _ => r.Y + r.Height - layout.BlockHeight,
        };

        float spacing = face.Spacing(size);
        var color = ToRaylib(text.Color);
        var outline = text.OutlineColor;
        bool hasOutline = outline.A > 0;
        var outlineColor = new Raylib_cs.Color(outline.R, outline.G, outline.B, (byte)(outline.A * text.Color.A / 255));
        float thickness = MathF.Max(1f, MathF.Round(size / 16f));
        for (int line = 0; line < layout.LineCount; line++)
        {
            float width = layout.Width(line);
            float left = column switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - width) * 0.5f),
                _ => r.X + r.Width - width,
            };

            // Whole pixels keep glyph edges sharp.
            var position = new Vector2(MathF.Round(left), MathF.Round(top + (line * layout.LineHeight)));
            fixed (byte* bytes = layout.Line(line))
            {
                var s = (sbyte*)bytes;
                if (hasOutline)
                {
                    float d = thickness * 0.7071f;
                    RL.DrawTextEx(face.Font, s, position + new Vector2(-thickness, 0), size, spacing, outlineColor);
                    RL.DrawTextEx(face.Font, s, position + new Vector2(thickness, 0), size, spacing, outlineColor);
                    RL.DrawTextEx(face.Font, s, position + new Vector2(0, -thickness), size, spacing, outlineColor);
                    RL.DrawTextEx(face.Font, s, position + new Vector2(0, thickness), size, spacing, outlineColor);
                    RL.DrawTextEx(face.Font, s, position + new Vector2(-d, -d), size, spacing, outlineColor);
                    RL.DrawTextEx(face.Font, s, position + new Vector2(d, -d), size, spacing, outlineColor);
                    RL.DrawTextEx(face.Font, s, position + new Vector2(-d, d), size, spacing, outlineColor);
                    RL.DrawTextEx(face.Font, s, position + new Vector2(d, d), size, spacing, outlineColor);
                }

                RL.DrawTextEx(face.Font, s, position, size, spacing, color);
            }
        }
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of an alignment.</summary>
    private static (int Column, int Row) Placement(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0, 0),
        TextAlignment.Top => (1, 0),
        TextAlignment.TopRight => (2, 0),
        TextAlignment.Left => (0, 1),
        TextAlignment.Center => (1, 1),
        TextAlignment.Right => (2, 1),
        TextAlignment.BottomLeft => (0, 2),
        TextAlignment.Bottom => (1, 2),
        _ => (2, 2),
    };

    private void EvictLayouts()
    {
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (text, layout) in _layouts)
        {
            if (layout.LastUsedFrame < _frame - EvictAfterFrames)
            {
                _evict.Add(text);
            }
        }

        foreach (var text in _evict)
        {
            _layouts.Remove(text);
        }

        _evict.Clear();
    }
}
