using System.Numerics;
using Raylib_cs;
using Timberhaul.Runtime.UI;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Draws anti-aliased 2D shapes through raylib's batch: a path is built in local units, mapped to pixels
/// by <see cref="Transform"/>, filled as a fan from a centre that sees the whole outline (every convex shape,
/// stars, gears) and given a one-pixel fringe that fades to clear, so edges stay smooth without
/// multisampling and at every size. A wider fringe makes a soft shadow. Strokes follow open or closed paths.
/// Colours go out premultiplied by their alpha, so shapes, icons and texts share one blend mode; they sample
/// a white texel of <see cref="TextureId"/>, so they share the icons' texture and draw. The triangles go into
/// the canvases' vertex stream, which the owner flushes. Works in preallocated buffers, so drawing allocates
/// nothing. Window thread only; face culling must be off.
/// </summary>
internal sealed class VectorPainter : IShapePainter
{
    private const int Capacity = 2048;

    private readonly UiVertexStream _out;

    private static readonly Raylib_cs.Color Clear = new(0, 0, 0, 0);

    private readonly Vector2[] _path = new Vector2[Capacity];
    private readonly Vector2[] _pixels = new Vector2[Capacity];
    private readonly Vector2[] _normals = new Vector2[Capacity];
    private readonly Vector2[] _clip = new Vector2[Capacity];
    private int _count;
    private Vector2 _uv = new(0.5f, 0.5f);

    public VectorPainter(UiVertexStream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _out = output;
    }

    /// <summary>Where the triangles go.</summary>
    public UiVertexStream Output => _out;

    /// <summary>Local units to window pixels.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Draws every colour in grey (the grey look).</summary>
    public bool Grey { get; set; }

    /// <summary>Multiplies every colour's alpha.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The texture shapes sample (0: raylib's white one) at <see cref="WhiteTexCoord"/>, a white texel of it.</summary>
    public uint TextureId { get; set; }

    public Vector2 WhiteTexCoord { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels per local unit of the current transform.</summary>
    public float PixelScale => UiGeometry.UniformScale(Transform);

    public static RuntimeColor Greyed(RuntimeColor c)
    {
        float luminance = ((0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)) * 0.85f;
        byte l = (byte)Math.Clamp(MathF.Round(luminance), 0f, 255f);
        return new RuntimeColor(l, l, l, c.A);
    }

    // ------------------------------------------------------------------ paths

    public void BeginPath() => _count = 0;

    public void Point(Vector2 p)
    {
        if (_count < Capacity)
        {
            _path[_count++] = p;
        }
    }

    public void Point(float x, float y) => Point(new Vector2(x, y));

    /// <summary>An elliptic arc from <paramref name="startDegrees"/> (0 = +X, growing clockwise on screen) over <paramref name="sweepDegrees"/>.</summary>
    public void Arc(Vector2 centre, Vector2 radii, float startDegrees, float sweepDegrees, int segments = 0)
    {
        if (segments <= 0)
        {
            float r = MathF.Max(radii.X, radii.Y) * PixelScale;
            segments = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 360f * MathF.Tau * r / 2.5f), 3, 160);
        }

        float a0 = startDegrees * (MathF.PI / 180f);
        float step = sweepDegrees * (MathF.PI / 180f) / segments;
        for (int i = 0; i <= segments; i++)
        {
            float a = a0 + (step * i);
            Point(centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
    }

    public void RoundedRectPath(UiRect r, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius * PixelScale < 0.5f)
        {
            Point(r.X, r.Y);
            Point(r.Right, r.Y);
            Point(r.Right, r.Bottom);
            Point(r.X, r.Bottom);
            return;
        }

        int segments = Math.Clamp((int)MathF.Ceiling(radius * PixelScale / 2f), 2, 24);
        var rad = new Vector2(radius);
        Arc(new Vector2(r.X + radius, r.Y + radius), rad, 180f, 90f, segments);
        Arc(new Vector2(r.Right - radius, r.Y + radius), rad, 270f, 90f, segments);
        Arc(new Vector2(r.Right - radius, r.Bottom - radius), rad, 0f, 90f, segments);
        Arc(new Vector2(r.X + radius, r.Bottom - radius), rad, 90f, 90f, segments);
    }

    /// <summary>Cuts the (convex) path to an axis-aligned rectangle in local units: bars filled part way.</summary>
    public void ClipPath(UiRect clip)
    {
        ClipEdge(0, clip.X);
        ClipEdge(1, clip.Right);
        ClipEdge(2, clip.Y);
        ClipEdge(3, clip.Bottom);
    }

    /// <summary>
    /// Fills the path, fanned from its average point (or <paramref name="centre"/>), with a fringe of
    /// <paramref name="feather"/> pixels; <paramref name="grow"/> (local units) pushes the outline outwards first,
    /// which draws an outline colour behind a piece.
    /// </summary>
    public void Fill(RuntimeColor color, float feather = 1f, Vector2? centre = null, float grow = 0f)
    {
        int n = ToPixels(closed: true);
        if (n < 3)
        {
            return;
        }

        var c = Shade(color);
        if (c.A == 0)
        {
            return;
        }

        Vector2 hub;
        if (centre is Vector2 local)
        {
            hub = Vector2.Transform(local, Transform);
        }
        else
        {
            hub = Vector2.Zero;
            for (int i = 0; i < n; i++)
            {
                hub += _pixels[i];
            }

            hub /= n;
        }

        Normals(n, closed: true);
        if (grow != 0f)
        {
            float px = grow * PixelScale;
            for (int i = 0; i < n; i++)
            {
                _pixels[i] += _normals[i] * px;
            }
        }

        UseTexture();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(hub, c);
            Vertex(_pixels[i], c);
            Vertex(_pixels[j], c);
        }

        if (feather > 0f)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var oi = _pixels[i] + (_normals[i] * feather);
                var oj = _pixels[j] + (_normals[j] * feather);
                Vertex(_pixels[i], c);
                Vertex(_pixels[j], c);
                Vertex(oj, Clear);
                Vertex(_pixels[i], c);
                Vertex(oj, Clear);
                Vertex(oi, Clear);
            }
        }
    }

    /// <summary>Strokes the path <paramref name="width"/> local units wide, smooth on both sides.</summary>
    public void Stroke(RuntimeColor color, float width, bool closed)
    {
        int n = ToPixels(closed);
        if (n < 2)
        {
            return;
        }

        var c = Shade(color);
        float half = MathF.Max(0.5f, width * PixelScale * 0.5f);
        if (c.A == 0)
        {
            return;
        }

        Normals(n, closed);
        int edges = closed ? n : n - 1;
        UseTexture();
        for (int i = 0; i < edges; i++)
        {
            int j = (i + 1) % n;
            var ni = _normals[i];
            var nj = _normals[j];
            var outI = _pixels[i] + (ni * half);
            var outJ = _pixels[j] + (nj * half);
            var inI = _pixels[i] - (ni * half);
            var inJ = _pixels[j] - (nj * half);
            Quad(inI, inJ, outJ, outI, c, c);
            Quad(outI, outJ, outJ + nj, outI + ni, c, Clear);
            Quad(inI, inJ, inJ - nj, inI - ni, c, Clear);
        }
    }

    // ------------------------------------------------------------------ shapes

    public void Circle(Vector2 centre, float radius, RuntimeColor color) => Ellipse(centre, new Vector2(radius), color);

    public void Ellipse(Vector2 centre, Vector2 radii, RuntimeColor color)
    {
        BeginPath();
        EllipseLoop(centre, radii);
        Fill(color, 1f, centre);
    }

    public void Ring(Vector2 centre, float radius, float width, RuntimeColor color)
    {
        BeginPath();
        EllipseLoop(centre, new Vector2(radius));
        Stroke(color, width, closed: true);
    }

    public void RoundedRect(UiRect r, float radius, RuntimeColor color, float feather = 1f)
    {
        BeginPath();
        RoundedRectPath(r, radius);
        Fill(color, feather, r.Center);
    }

    public void Polygon(ReadOnlySpan<Vector2> points, RuntimeColor color)
    {
        BeginPath();
        for (int i = 0; i < points.Length; i++)
        {
            Point(points[i]);
        }

        Fill(color);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RuntimeColor color)
    {
        BeginPath();
        Point(a);
        Point(b);
        Point(c);
        Fill(color);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, RuntimeColor color)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-5f)
        {
            Circle(a, width * 0.5f, color);
            return;
        }

        float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        float r = width * 0.5f;
        BeginPath();
        Arc(b, new Vector2(r), angle - 90f, 180f);
        Arc(a, new Vector2(r), angle + 90f, 180f);
        Fill(color, 1f, (a + b) * 0.5f);
    }

    /// <summary>A rectangle turned <paramref name="degrees"/> about its centre, with rounded corners.</summary>
    public void TurnedRoundedRect(Vector2 centre, Vector2 size, float radius, float degrees, RuntimeColor color)
    {
        var saved = Transform;
        Transform = UiGeometry.About(centre, Vector2.One, -degrees) * saved;
        RoundedRect(new UiRect(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y), radius, color);
        Transform = saved;
    }

    public void SoftShadow(UiRect r, float radius, float alpha, float spread)
    {
        float px = MathF.Max(1f, spread * PixelScale);
        var shadow = new UiRect(r.X + (spread * 0.35f), r.Y + (spread * 0.55f), r.Width - (spread * 0.7f), r.Height - (spread * 0.4f));
        RoundedRect(shadow, radius, new RuntimeColor(10, 20, 40, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f)), px * 1.6f);
    }

    /// <summary>Plain pixel rectangle without a fringe (crisp axis-aligned panels).</summary>
    public void PixelRect(Vector2 min, Vector2 max, RuntimeColor color)
    {
        var c = Shade(color);
        if (c.A == 0)
        {
            return;
        }

        UseTexture();
        Quad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), c, c);
    }

    /// <summary>One Sutherland–Hodgman pass: keeps the part of the path inside one edge (0 left, 1 right, 2 top, 3 bottom).</summary>
    private void ClipEdge(int edge, float at)
    {
        int n = _count;
        if (n == 0)
        {
            return;
        }

        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _path[i];
            var b = _path[(i + 1) % n];
            bool inA = Inside(edge, at, a);
            bool inB = Inside(edge, at, b);
            if (inA && m < Capacity)
            {
                _clip[m++] = a;
            }

            if (inA != inB && m < Capacity)
            {
                bool vertical = edge < 2;
                float t = vertical ? (at - a.X) / (b.X - a.X) : (at - a.Y) / (b.Y - a.Y);
                _clip[m++] = Vector2.Lerp(a, b, t);
            }
        }

        Array.Copy(_clip, _path, m);
        _count = m;
    }

    private static bool Inside(int edge, float at, Vector2 p) => edge switch
    {
        0 => p.X >= at,
        1 => p.X <= at,
        2 => p.Y >= at,
        _ => p.Y <= at,
    };

    /// <summary>Picks the texture and the white texel the next vertices sample.</summary>
    private void UseTexture()
    {
        _out.SetTexture(TextureId != 0 ? TextureId : Rlgl.GetTextureIdDefault());
        _uv = TextureId != 0 ? WhiteTexCoord : new Vector2(0.5f, 0.5f);
    }

    private void Vertex(Vector2 p, Raylib_cs.Color c) => _out.Add(p.X, p.Y, _uv.X, _uv.Y, c);

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color ab, Raylib_cs.Color cd)
    {
        Vertex(a, ab);
        Vertex(b, ab);
        Vertex(c, cd);
        Vertex(a, ab);
        Vertex(c, cd);
        Vertex(d, cd);
    }

    private void EllipseLoop(Vector2 centre, Vector2 radii)
    {
        float r = MathF.Max(radii.X, radii.Y) * PixelScale;
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Tau * r / 2.5f), 12, 160);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Point(centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
    }

    /// <summary>The colour as it goes out: greyed if asked, its alpha times <see cref="Alpha"/>, premultiplied.</summary>
    private Raylib_cs.Color Shade(RuntimeColor color)
    {
        var c = Grey ? Greyed(color) : color;
        byte a = (byte)Math.Clamp(MathF.Round(c.A * Alpha), 0f, 255f);
        return Premultiplied(c.R, c.G, c.B, a);
    }

    public static Raylib_cs.Color Premultiplied(byte r, byte g, byte b, byte a) =>
        new((byte)(((r * a) + 127) / 255), (byte)(((g * a) + 127) / 255), (byte)(((b * a) + 127) / 255), a);

    /// <summary>Maps the path to pixels, dropping repeated points (and a closing point equal to the first).</summary>
    private int ToPixels(bool closed)
    {
        int n = 0;
        var m = Transform;
        for (int i = 0; i < _count; i++)
        {
            var p = Vector2.Transform(_path[i], m);
            if (n > 0 && Vector2.DistanceSquared(p, _pixels[n - 1]) < 1e-4f)
            {
                continue;
            }

            _pixels[n++] = p;
        }

        if (closed && n > 1 && Vector2.DistanceSquared(_pixels[0], _pixels[n - 1]) < 1e-4f)
        {
            n--;
        }

        return n;
    }

    /// <summary>Outward vertex normals (mitred, limited) for the pixel path.</summary>
    private void Normals(int n, bool closed)
    {
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _pixels[i];
            var b = _pixels[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        float side = area >= 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            bool first = i == 0;
            bool last = i == n - 1;
            var prev = EdgeNormal(_pixels[closed || !first ? (i - 1 + n) % n : i], _pixels[closed || !first ? i : (i + 1) % n], side);
            var next = EdgeNormal(_pixels[closed || !last ? i : i - 1], _pixels[closed || !last ? (i + 1) % n : i], side);
            var sum = prev + next;
            float len = sum.Length();
            if (len < 1e-4f)
            {
                _normals[i] = next;
                continue;
            }

            var dir = sum / len;
            float cos = Vector2.Dot(dir, next);
            _normals[i] = dir / MathF.Max(cos, 0.35f);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-5f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (side / len);
    }
}
