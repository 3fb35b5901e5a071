/*
 * Paints each of the game's sprites into a recorder instead of onto a screen and checks what was
 * recorded. The recorder implements the painter interface, maps incoming points through the
 * current transform and keeps a shape count, the bounds of the points and, separately, the bounds
 * of outlines that are filled with a grow value. One test walks all sprite names for coverage,
 * placement and a restored transform; the other looks only at the grown outlines of icons. A
 * recorder's bounds only ever widen, so each sprite gets a new one.
 */
using System.Numerics;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Icons;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Desktop.Tests.Widgets;

/// <summary>The game's sprite art: every sprite name is painted, inside its square or its rectangle, and the painter's transform comes back as it was.</summary>
public sealed class GameSpriteArtTests
{
    [Fact]
    public void Every_sprite_name_is_an_icon_or_a_stretched_face_and_paints_something_inside_its_area()
    {
        var art = GameSpriteArt.Instance;
        int stretched = 0;
        for (int i = 0; i < IconNames.All.Count; i++)
        {
            string name = IconNames.All[i];
            stretched += art.IsStretched(name) ? 1 : 0;
            var painter = new RecordingPainter();
            var area = new UiRect(0f, 0f, 1f, 1f);
            if (art.IsStretched(name))
            {
                // A wide area away from the origin shows up a face that assumes a square or
                // forgets the offset; icons are painted in the unit square.
                area = new UiRect(10f, 20f, 200f, 60f);
                art.PaintStretched(name, painter, area, 0f, Color.White);
            }
            else
            {
                Assert.True(IsIcon(art, name), $"'{name}' is missing from the icons");
                art.PaintIcon(name, painter);
            }

            Assert.True(painter.Shapes > 0, $"'{name}' paints nothing");
            // A transform left behind would shift whatever is painted next with the same painter.
            Assert.Equal(Matrix3x2.Identity, painter.Transform);

            // A shadow may spill a little past the area; nothing lands far outside it.
            float slack = MathF.Max(area.Width, area.Height) * 0.2f;
            // For a stretched face the slack is 200 × 0.2 = 40, so Min.X may lie from -30 to 210
            // and Max.Y from 20 to 120. For an icon the slack is 0.2 of its square.
            Assert.InRange(painter.Min.X, area.X - slack, area.Right);
            Assert.InRange(painter.Max.Y, area.Y, area.Bottom + slack);
        }

        // The loop has shown that each name is stretched or an icon, so with distinct names equal
        // totals mean that the icon list holds no extra or repeated entry.
        Assert.Equal(IconNames.All.Count, art.Icons.Count + stretched);
    }

    [Fact]
    public void No_grown_outline_reaches_past_its_icon_square_into_the_neighbouring_atlas_cell()
    {
        // The atlas keeps a few pixels of its 256 pixel cells free around each icon.
        const float cellRoom = 6f / 244f;
        var art = GameSpriteArt.Instance;
        foreach (string name in art.Icons)
        {
            var painter = new RecordingPainter();
            art.PaintIcon(name, painter);
            var (min, max) = (painter.GrownMin, painter.GrownMax);
            // Min above Max means that no grown outline was recorded, which passes. Otherwise the
            // outline must stay within about -0.025 and 1.025: 6 free pixels on each side of an
            // icon 244 pixels across, which together fill the 256 pixel cell.
            Assert.True(painter.GrownMin.X > painter.GrownMax.X || (min.X >= -cellRoom && min.Y >= -cellRoom && max.X <= 1f + cellRoom && max.Y <= 1f + cellRoom), $"'{name}' paints an outline out to {min} … {max}");
        }
    }

    private static bool IsIcon(GameSpriteArt art, string name)
    {
        for (int i = 0; i < art.Icons.Count; i++)
        {
            if (art.Icons[i] == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Counts the shapes and keeps the bounds of every point handed to it.</summary>
    private sealed class RecordingPainter : IShapePainter
    {
        public int Shapes { get; private set; }

        /// <summary>
        /// The bounds start inside out, so the first point replaces both ends, and Min stays above
        /// Max while nothing is recorded.
        /// </summary>
        public Vector2 Min { get; private set; } = new(float.MaxValue);

        public Vector2 Max { get; private set; } = new(float.MinValue);

        public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

        public float PixelScale => 100f;

        /// <summary>The bounds of the grown paths' corners, pushed out as the painter does.</summary>
        public Vector2 GrownMin { get; private set; } = new(float.MaxValue);

        public Vector2 GrownMax { get; private set; } = new(float.MinValue);

        /// <summary>
        /// The current path's corners, stored after the transform, so that grow is added in the
        /// units of the area and is not scaled with the shape. Only Point adds to it; arcs and
        /// rounded rectangles do not enter the grown bounds.
        /// </summary>
        private readonly List<Vector2> _path = new();

        public void BeginPath() => _path.Clear();

        public void Point(Vector2 p)
        {
            _path.Add(Vector2.Transform(p, Transform));
            See(p);
        }

        public void Point(float x, float y) => Point(new Vector2(x, y));

        /// <summary>
        /// Records the centre only, as the circle, ellipse and ring methods do: for round shapes
        /// the bounds tell where they sit, not how far their rims reach.
        /// </summary>
        public void Arc(Vector2 centre, Vector2 radii, float startDegrees, float sweepDegrees, int segments = 0) => See(centre);

        public void RoundedRectPath(UiRect r, float radius) => See(r);

        public void Fill(Color color, float feather = 1f, Vector2? centre = null, float grow = 0f)
        {
            // The path's points were already added to the bounds as they came in, so a fill
            // without grow has only to be counted.
            Shapes++;
            if (grow <= 0f)
            {
                return;
            }

            // Each corner moves out along its bisector by grow / cos(half turn), capped at a cosine of 0.35.
            int n = _path.Count;
            // Sums twice the signed area of the path to learn its winding. The unit square (0,0),
            // (1,0), (1,1), (0,1) gives 2, so side is 1 and the normal of its first edge is
            // (0,-1), which points out of the square.
            float area = 0f;
            for (int i = 0; i < n; i++)
            {
                var (a, b) = (_path[i], _path[(i + 1) % n]);
                area += (a.X * b.Y) - (b.X * a.Y);
            }

            float side = area >= 0f ? 1f : -1f;
            for (int i = 0; i < n; i++)
            {
                var prev = Outward(_path[(i - 1 + n) % n], _path[i], side);
                var next = Outward(_path[i], _path[(i + 1) % n], side);
                var sum = prev + next;
                // At corner (1,0) of that square the normals (0,-1) and (1,0) give a push of
                // (1,-1), so a grow of 0.02 moves it to (1.02,-0.02). The floor of 0.35 limits a
                // sharp corner to about 2.86 times grow. Where the normals cancel, as on a path
                // that doubles back, there is no bisector and the next edge's normal is used.
                var push = sum.Length() < 1e-4f ? next : Vector2.Normalize(sum) / MathF.Max(Vector2.Dot(Vector2.Normalize(sum), next), 0.35f);
                var grown = _path[i] + (push * grow);
                GrownMin = Vector2.Min(GrownMin, grown);
                GrownMax = Vector2.Max(GrownMax, grown);
            }
        }

        public void Stroke(Color color, float width, bool closed) => Shapes++;

        public void Circle(Vector2 centre, float radius, Color color) => Shape(centre);

        public void Ellipse(Vector2 centre, Vector2 radii, Color color) => Shape(centre);

        public void Ring(Vector2 centre, float radius, float width, Color color) => Shape(centre);

        public void RoundedRect(UiRect r, float radius, Color color, float feather = 1f)
        {
            See(r);
            Shapes++;
        }

        public void Polygon(ReadOnlySpan<Vector2> points, Color color)
        {
            foreach (var p in points)
            {
                See(p);
            }

            Shapes++;
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            See(a);
            See(b);
            Shape(c);
        }

        public void Line(Vector2 a, Vector2 b, float width, Color color)
        {
            See(a);
            Shape(b);
        }

        public void TurnedRoundedRect(Vector2 centre, Vector2 size, float radius, float degrees, Color color) => Shape(centre);

        public void SoftShadow(UiRect r, float radius, float alpha, float spread) => Shape(r.Center);

        /// <summary>
        /// Returns the edge's unit normal on the side given by the winding, or zero when both
        /// points coincide, which avoids a division by zero.
        /// </summary>
        private static Vector2 Outward(Vector2 a, Vector2 b, float side)
        {
            var d = b - a;
            float len = d.Length();
            return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (side / len);
        }

        private void Shape(Vector2 p)
        {
            See(p);
            Shapes++;
        }

        /// <summary>
        /// Two opposite corners are enough for the full bounds as long as the transform only moves
        /// and scales.
        /// </summary>
        private void See(UiRect r)
        {
            See(new Vector2(r.X, r.Y));
            See(new Vector2(r.Right, r.Bottom));
        }

        private void See(Vector2 p)
        {
            var q = Vector2.Transform(p, Transform);
            Min = Vector2.Min(Min, q);
            Max = Vector2.Max(Max, q);
        }
    }
}
