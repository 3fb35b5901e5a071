using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Smooth-edged 2D shapes the host paints for sprite art: paths (points and arcs) filled or stroked, and the
/// common shapes built from them. Coordinates are local units mapped to pixels by <see cref="Transform"/>.
/// </summary>
public interface IShapePainter
{
    /// <summary>Local units to pixels; art may change it for a part and must put it back.</summary>
    Matrix3x2 Transform { get; set; }

    /// <summary>Pixels per local unit of the current transform.</summary>
    float PixelScale { get; }

    void BeginPath();

    void Point(Vector2 p);

    void Point(float x, float y);

    /// <summary>An elliptic arc from <paramref name="startDegrees"/> (0 = +X, growing clockwise on screen) over <paramref name="sweepDegrees"/>.</summary>
    void Arc(Vector2 centre, Vector2 radii, float startDegrees, float sweepDegrees, int segments = 0);

    void RoundedRectPath(UiRect r, float radius);

    /// <summary>
    /// Fills the path, fanned from its average point (or <paramref name="centre"/>), with a fringe of
    /// <paramref name="feather"/> pixels; <paramref name="grow"/> (local units) pushes the outline outwards first.
    /// </summary>
    void Fill(Color color, float feather = 1f, Vector2? centre = null, float grow = 0f);

    /// <summary>Strokes the path <paramref name="width"/> local units wide, smooth on both sides.</summary>
    void Stroke(Color color, float width, bool closed);

    void Circle(Vector2 centre, float radius, Color color);

    void Ellipse(Vector2 centre, Vector2 radii, Color color);

    void Ring(Vector2 centre, float radius, float width, Color color);

    void RoundedRect(UiRect r, float radius, Color color, float feather = 1f);

    void Polygon(ReadOnlySpan<Vector2> points, Color color);

    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A thick line with round ends.</summary>
    void Line(Vector2 a, Vector2 b, float width, Color color);

    /// <summary>A rectangle turned <paramref name="degrees"/> about its centre, with rounded corners.</summary>
    void TurnedRoundedRect(Vector2 centre, Vector2 size, float radius, float degrees, Color color);

    /// <summary>A soft shadow under a rounded rectangle: the shape slightly down and in, fading over <paramref name="spread"/> units.</summary>
    void SoftShadow(UiRect r, float radius, float alpha, float spread);
}
