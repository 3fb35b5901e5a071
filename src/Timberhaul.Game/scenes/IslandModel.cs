/*
 * Turns an island description into one mesh of flat-coloured triangles. GetOrBuild answers from
 * the cache and calls Build on a miss; Build itself makes a new mesh on each call. Build takes the
 * outline from IslandShape and hands one MeshBuilder to the layer methods, whose triangles all
 * pass through Tri for their winding. Neighbouring layers meet because they reuse the same outline
 * points and height constants, so a change to either has to reach both sides of a seam. Random
 * draws are seeded from the description, and the cache is the only state kept between calls.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// Builds an island's low-poly mesh from its description: a light shallow-water band, a sandy cliff
/// down into the sea, a sloped sand rim, a faceted grass top with darker patches and dirt paths.
/// The island sits with its landing (the south shore next to the base ship) at z = 0 and grows towards +z.
/// Meshes are cached by description text, so a scene reload reuses them.
/// </summary>
public static class IslandModel
{
    /// <summary>Height of the grass top.</summary>
    public const float GrassHeight = 0.5f;

    /// <summary>Height of the waterline at the foot of the sand rim.</summary>
    public const float RimHeight = 0.15f;

    /// <summary>Height of the sea surface.</summary>
    public const float SeaHeight = -0.3f;

    /// <summary>
    /// Well under SeaHeight (-1.2 against -0.3), so the cliff's lower edge stays below the water
    /// surface.
    /// </summary>
    private const float CliffBottom = -1.2f;
    /// <summary>
    /// Just above the sea at -0.3: the inner shore band lies 0.04 over it and the outer band, 0.01
    /// lower, 0.03 over it.
    /// </summary>
    private const float ShoreHeight = -0.26f;
    /// <summary>
    /// Has to exceed the grass jitter, which reaches 0.05: a path on the grass lies at 0.57 while
    /// the highest grass corner is near 0.55, so the grass does not poke through.
    /// </summary>
    private const float PathLift = 0.07f;
    private const int GrassRings = 5;

    /// <summary>
    /// Entries stay for the life of the process, and the text alone is the key: a changed
    /// description passed with its old text gets the old mesh.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>The mesh of the island described by <paramref name="text"/> (cached by that text).</summary>
    public static Mesh GetOrBuild(IslandDescription island, string text) =>
        Cache.GetOrAdd(text.Length > 0 ? text : "default:" + island.level, _ => Build(island));

    /// <summary>Builds the island's mesh.</summary>
    public static Mesh Build(IslandDescription island)
    {
        ArgumentNullException.ThrowIfNull(island);
        // Comes before the first read of the description, so the outline, colours, patches and
        // paths below all see the sanitized values.
        island.Sanitize();
        var shape = IslandShape.Create(island);
        var colors = ReadColors(island.colors);
        var mb = new MeshBuilder();
        // One generator serves the whole grass layer, heights first and then one shade per
        // triangle. An added or removed draw shifts all later ones and so changes the look of
        // existing islands.
        var random = new SeededRandom(island.outline.seed * 7919 + 17);

        AddShore(mb, shape, island.shoreWidth, colors.Shore);
        AddCliff(mb, shape, colors.Cliff);
        AddBeach(mb, shape, colors.Sand);
        AddGrass(mb, shape, island, colors, random);
        foreach (var path in island.paths)
        {
            AddPath(mb, shape, path, colors.Dirt);
        }

        return mb.Build("Island_" + island.level.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
    }

    // ---------------------------------------------------------------- layers

    private static void AddShore(MeshBuilder mb, IslandShape shape, float width, Color shore)
    {
        var outer = shore.Scaled(0.93f);
        int n = shape.Coast.Length;
        for (int i = 0; i < n; i++)
        {
            // Wraps the last corner to the first, which closes the ring; the other layers do the
            // same.
            int j = (i + 1) % n;
            var a = shape.Coast[i];
            var b = shape.Coast[j];
            // Splits the band at 55 % of its width: with a width of 2, the inner strip reaches 1.1
            // out from the coast and the outer one runs from 1.1 to 2.
            var a1 = shape.Expand(a, width * 0.55f);
            var b1 = shape.Expand(b, width * 0.55f);
            var a2 = shape.Expand(a, width);
            var b2 = shape.Expand(b, width);
            Quad(mb, At(a, ShoreHeight), At(b, ShoreHeight), At(b1, ShoreHeight), At(a1, ShoreHeight), shore, Vector3.UnitY);
            Quad(mb, At(a1, ShoreHeight - 0.01f), At(b1, ShoreHeight - 0.01f), At(b2, ShoreHeight - 0.01f), At(a2, ShoreHeight - 0.01f), outer, Vector3.UnitY);
        }
    }

    private static void AddCliff(MeshBuilder mb, IslandShape shape, Color cliff)
    {
        int n = shape.Coast.Length;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = shape.Coast[i];
            var b = shape.Coast[j];
            // The outward direction at the edge's midpoint, used without a vertical part, tells
            // Tri which side of the wall must be the front.
            var outward = shape.Outward((a + b) * 0.5f);
            // Alternate shades give the cliff visible facets.
            var c = (i % 2 == 0) ? cliff : cliff.Scaled(0.94f);
            Quad(mb, At(a, CliffBottom), At(b, CliffBottom), At(b, RimHeight), At(a, RimHeight), c, new Vector3(outward.X, 0, outward.Y));
        }
    }

    private static void AddBeach(MeshBuilder mb, IslandShape shape, Color sand)
    {
        int n = shape.Coast.Length;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var c = (i % 3 == 0) ? sand.Scaled(0.97f) : sand;
            // Coast and Inner corners with the same index lie in the same direction from the
            // centre, so the quad runs straight up the slope from 0.15 to 0.5. SurfaceHeight
            // blends between the same two heights.
            Quad(mb, At(shape.Coast[i], RimHeight), At(shape.Coast[j], RimHeight), At(shape.Inner[j], GrassHeight), At(shape.Inner[i], GrassHeight), c, Vector3.UnitY);
        }
    }

    private static void AddGrass(MeshBuilder mb, IslandShape shape, IslandDescription island, IslandColors3 colors, SeededRandom random)
    {
        int n = shape.Inner.Length;
        // Patches draw from their own generator, so changing their number leaves the grass heights
        // and shades as they were.
        var patchRandom = new SeededRandom(island.grass.seed * 104729 + 3);
        var patches = new List<(Vector2 Center, float Radius)>();
        for (int p = 0; p < island.grass.patches; p++)
        {
            float u = patchRandom.Range(-0.75f, 0.75f);
            float v = patchRandom.Range(-0.7f, 0.8f);
            patches.Add((shape.FromIsland(u, v), patchRandom.Range(island.grass.minRadius, island.grass.maxRadius)));
        }

        // Rings 1 (near the centre) to GrassRings (the grass edge); inner rings get a little height jitter.
        var rings = new Vector3[GrassRings + 1][];
        // Slot 0 stays null because the centre is a single point, joined to ring 1 by a fan of
        // triangles.
        for (int k = 1; k <= GrassRings; k++)
        {
            float t = (float)k / GrassRings;
            rings[k] = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var p = shape.Center + ((shape.Inner[i] - shape.Center) * t);
                // The outermost ring stays at exactly GrassHeight to meet the top edge of the
                // beach without a gap.
                float y = k == GrassRings ? GrassHeight : GrassHeight + random.Range(-0.04f, 0.05f);
                rings[k][i] = At(p, y);
            }
        }

        var center = At(shape.Center, GrassHeight + 0.02f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Tri(mb, center, rings[1][i], rings[1][j], GrassColor(center, rings[1][i], rings[1][j], colors, patches, random), Vector3.UnitY);
            for (int k = 2; k <= GrassRings; k++)
            {
                var a = rings[k - 1][i];
                var b = rings[k - 1][j];
                var c = rings[k][j];
                var d = rings[k][i];
                Tri(mb, a, d, c, GrassColor(a, d, c, colors, patches, random), Vector3.UnitY);
                Tri(mb, a, c, b, GrassColor(a, c, b, colors, patches, random), Vector3.UnitY);
            }
        }
    }

    private static Color GrassColor(Vector3 a, Vector3 b, Vector3 c, IslandColors3 colors, List<(Vector2 Center, float Radius)> patches, SeededRandom random)
    {
        // The centroid decides for the whole triangle, so patch borders follow triangle edges. The
        // search can stop at the first hit, as all patches share one colour.
        var centroid = new Vector2((a.X + b.X + c.X) / 3f, (a.Z + b.Z + c.Z) / 3f);
        var baseColor = colors.Grass;
        foreach (var (patchCenter, radius) in patches)
        {
            if (Vector2.DistanceSquared(centroid, patchCenter) < radius * radius)
            {
                baseColor = colors.GrassPatch;
                break;
            }
        }

        return baseColor.Scaled(random.Range(0.95f, 1.04f));
    }

    private static void AddPath(MeshBuilder mb, IslandShape shape, IslandPath path, Color dirt)
    {
        if (path.points.Count < 2)
        {
            return;
        }

        // Clamping keeps corners within 97 % of the coast's radius, so a path may cross the sand
        // but its centre line's corners stay on land.
        var corners = path.points.Select(pt => shape.ClampInside(shape.FromIsland(pt[0], pt[1]))).ToList();
        float half = path.width * 0.5f;
        for (int s = 0; s + 1 < corners.Count; s++)
        {
            var from = corners[s];
            var to = corners[s + 1];
            var along = to - from;
            float length = along.Length();
            // Coinciding corners give no direction to divide by, so the strip is skipped; the
            // joint below is still drawn.
            if (length < 1e-3f)
            {
                continue;
            }

            var dir = along / length;
            var side = new Vector2(-dir.Y, dir.X) * half;
            // Short pieces let the strip follow the slope, since each end samples its own height:
            // a length of 4 gives 3 pieces of about 1.33.
            int pieces = Math.Max(1, (int)MathF.Ceiling(length / 1.5f));
            for (int k = 0; k < pieces; k++)
            {
                var p0 = from + (along * ((float)k / pieces));
                var p1 = from + (along * ((float)(k + 1) / pieces));
                float y0 = shape.SurfaceHeight(p0) + PathLift;
                float y1 = shape.SurfaceHeight(p1) + PathLift;
                var c = (k % 2 == 0) ? dirt : dirt.Scaled(0.96f);
                Quad(mb, At(p0 - side, y0), At(p0 + side, y0), At(p1 + side, y1), At(p1 - side, y1), c, Vector3.UnitY);
            }
        }

        // Round joints so corners do not show notches.
        for (int s = 0; s < corners.Count; s++)
        {
            var p = corners[s];
            // The extra 0.005 keeps the disc from lying in the same plane as the strips it covers,
            // which would flicker.
            float y = shape.SurfaceHeight(p) + PathLift + 0.005f;
            const int sides = 8;
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.Tau * i / sides;
                float a1 = MathF.Tau * (i + 1) / sides;
                var e0 = p + (new Vector2(MathF.Sin(a0), MathF.Cos(a0)) * half);
                var e1 = p + (new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * half);
                Tri(mb, At(p, y), At(e0, y), At(e1, y), dirt, Vector3.UnitY);
            }
        }
    }

    // ---------------------------------------------------------------- helpers

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>Adds a triangle facing towards <paramref name="facing"/>, whatever order the corners come in.</summary>
    private static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 facing)
    {
        // The cross product's sign shows the winding. For a (0,0,0), b (1,0,0), c (0,0,1) it is
        // (0,-1,0), which opposes an upward facing, so b and c swap.
        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, facing) < 0f)
        {
            (b, c) = (c, b);
        }

        mb.AddTriangle(a, b, c, color);
    }

    /// <summary>
    /// The corners must run around the outline, in either direction, because the quad is split
    /// along a–c.
    /// </summary>
    private static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 facing)
    {
        Tri(mb, a, b, c, color, facing);
        Tri(mb, a, c, d, color, facing);
    }

    /// <summary>
    /// Arguments are positional and all of type Color, so the compiler will not notice a swapped
    /// pair; keep the order of the IslandColors3 record.
    /// </summary>
    private static IslandColors3 ReadColors(IslandColors c) => new(
        Hex(c.sand, "#F2D49B"),
        Hex(c.cliff, "#D9B77E"),
        Hex(c.grass, "#7CC95A"),
        Hex(c.grassPatch, "#5FAE45"),
        Hex(c.dirt, "#C89A63"),
        Hex(c.shore, "#7FD3F0"));

    /// <summary>
    /// Blank text takes the fallback silently, malformed text takes it with a log entry. The
    /// fallback itself must be valid, since a FormatException from parsing it in the handler
    /// reaches the caller.
    /// </summary>
    private static Color Hex(string? text, string fallback)
    {
        try
        {
            return Color.FromHex(string.IsNullOrWhiteSpace(text) ? fallback : text);
        }
        catch (FormatException)
        {
            Log.Error($"[IslandModel] \"{text}\" is not a colour; {fallback} stands in.");
            return Color.FromHex(fallback);
        }
    }

    private readonly record struct IslandColors3(Color Sand, Color Cliff, Color Grass, Color GrassPatch, Color Dirt, Color Shore);
}
