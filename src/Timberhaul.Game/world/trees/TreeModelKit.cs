using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The shapes tree models are made of, with the faces the game camera never sees left out: caps that
/// face the ground or sit inside another part, and box faces buried in a trunk. Software GL spends its
/// time per vertex, and a field shows hundreds of trees, so every dropped triangle counts. Flat caps
/// are drawn as a polygon fan from one corner (two triangles fewer than a fan from the centre, same
/// picture). With <see cref="AllFaces"/> set it builds the plain closed shapes instead, the reference
/// the trimmed models are checked against.
/// </summary>
internal sealed class TreeModelKit
{
    private readonly MeshBuilder _b;

    public TreeModelKit(MeshBuilder builder, bool white, bool allFaces, TreeDetail detail = TreeDetail.Full)
    {
        _b = builder;
        White = white;
        AllFaces = allFaces;
        Detail = detail;
    }

    /// <summary>Faces of an axis-aligned box.</summary>
    [Flags]
    public enum BoxFaces
    {
        None = 0,
        Top = 1,
        Bottom = 2,
        Front = 4,
        Back = 8,
        Right = 16,
        Left = 32,
        All = Top | Bottom | Front | Back | Right | Left,
    }

    /// <summary>Every colour comes out white (the hit-flash twin of a model).</summary>
    public bool White { get; }

    /// <summary>Builds every face (the untrimmed reference).</summary>
    public bool AllFaces { get; }

    /// <summary>How finely the shapes are cut: fewer sides and segments for the model seen from afar.</summary>
    public TreeDetail Detail { get; }

    private bool Coarse => Detail != TreeDetail.Full;

    /// <summary>Placement applied to the parts added after it is set.</summary>
    public Matrix4x4 Transform
    {
        get => _b.Transform;
        set => _b.Transform = value;
    }

    public Color Pick(Color color) => White ? Color.White : color;

    /// <summary>
    /// A prism or frustum along +y from <paramref name="baseCenter"/> (the shape of
    /// <see cref="MeshBuilder.AddCylinder"/>), with only the caps asked for.
    /// </summary>
    public void Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color, bool bottomCap, bool topCap, Color? capColor = null, float angleOffsetDegrees = 0f)
    {
        color = Pick(color);
        var cap = capColor is { } c ? Pick(c) : color;
        if (Detail == TreeDetail.Faint)
        {
            // Cones keep five sides so a pine stays round; trunks are thin posts at that distance.
            sides = topRadius <= 1e-5f ? Math.Max(5, sides - 3) : Math.Max(4, sides - 4);
        }
        else if (Coarse)
        {
            sides = Math.Max(5, sides - 3);
        }

        if (AllFaces)
        {
            _b.AddCylinder(baseCenter, bottomRadius, topRadius, height, sides, color, cap, angleOffsetDegrees);
            return;
        }

        sides = Math.Max(3, sides);
        var topCenter = baseCenter + new Vector3(0f, height, 0f);
        bool cone = topRadius <= 1e-5f;
        for (int i = 0; i < sides; i++)
        {
            var d0 = Direction(i, sides, angleOffsetDegrees);
            var d1 = Direction(i + 1, sides, angleOffsetDegrees);
            var b0 = baseCenter + (d0 * bottomRadius);
            var b1 = baseCenter + (d1 * bottomRadius);
            if (cone)
            {
                _b.AddTriangle(b0, b1, topCenter, color);
            }
            else
            {
                _b.AddQuad(b0, b1, topCenter + (d1 * topRadius), topCenter + (d0 * topRadius), color);
            }
        }

        if (topCap && !cone)
        {
            var first = topCenter + (Direction(0, sides, angleOffsetDegrees) * topRadius);
            for (int i = 1; i + 1 < sides; i++)
            {
                _b.AddTriangle(first, topCenter + (Direction(i, sides, angleOffsetDegrees) * topRadius), topCenter + (Direction(i + 1, sides, angleOffsetDegrees) * topRadius), cap);
            }
        }

        if (bottomCap && bottomRadius > 1e-5f)
        {
            var under = cap.Scaled(0.8f);
            var first = baseCenter + (Direction(0, sides, angleOffsetDegrees) * bottomRadius);
            for (int i = 1; i + 1 < sides; i++)
            {
                _b.AddTriangle(first, baseCenter + (Direction(i + 1, sides, angleOffsetDegrees) * bottomRadius), baseCenter + (Direction(i, sides, angleOffsetDegrees) * bottomRadius), under);
            }
        }
    }

    /// <summary>A cone along +y, its base cap only if asked for.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, bool bottomCap, float angleOffsetDegrees = 0f) =>
        Frustum(baseCenter, radius, 0f, height, sides, color, bottomCap, false, null, angleOffsetDegrees);

    /// <summary>
    /// A low-poly ball of latitude rings (the shape of <see cref="MeshBuilder.AddSphere"/>); without
    /// <paramref name="bottomRing"/> the ring round the lowest point is left out.
    /// </summary>
    public void Ball(Vector3 center, float radius, int rings, int segments, Color color, bool bottomRing)
    {
        if (Detail == TreeDetail.Faint && rings >= 3)
        {
            // One ring fewer and five segments. Three rings have no equator: the ball is widened to the
            // width it had, its top and bottom stay.
            int fewer = rings - 1;
            segments = Math.Min(segments, 5);
            float widest = MathF.Sin(MathF.PI * (fewer / 2) / fewer);
            var saved = _b.Transform;
            _b.Transform = Matrix4x4.CreateScale(new Vector3(1f / widest, 1f, 1f / widest), center) * saved;
            _b.AddSphere(center, radius, fewer, segments, Pick(color), bottomRing: AllFaces || bottomRing);
            _b.Transform = saved;
            return;
        }

        // Rings stay: an even count keeps the equator ring that gives the ball its width.
        if (Coarse)
        {
            segments = segments >= 8 ? 6 : segments;
        }

        _b.AddSphere(center, radius, rings, segments, Pick(color), bottomRing: AllFaces || bottomRing);
    }

    /// <summary>An axis-aligned box (the shape of <see cref="MeshBuilder.AddBox"/>) with only the faces asked for.</summary>
    public void Block(Vector3 center, Vector3 size, Color color, BoxFaces faces)
    {
        color = Pick(color);
        if (AllFaces)
        {
            _b.AddBox(center, size, color);
            return;
        }

        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        if ((faces & BoxFaces.Top) != 0)
        {
            _b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
        }

        if ((faces & BoxFaces.Bottom) != 0)
        {
            _b.AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color.Scaled(0.8f));
        }

        if ((faces & BoxFaces.Front) != 0)
        {
            _b.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        }

        if ((faces & BoxFaces.Back) != 0)
        {
            _b.AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);
        }

        if ((faces & BoxFaces.Right) != 0)
        {
            _b.AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);
        }

        if ((faces & BoxFaces.Left) != 0)
        {
            _b.AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);
        }
    }

    private static Vector3 Direction(int i, int sides, float angleOffsetDegrees)
    {
        float a = (angleOffsetDegrees * MathUtil.Deg2Rad) + (MathF.Tau * i / sides);
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
