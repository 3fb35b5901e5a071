using System.Numerics;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// The tree models leave out faces the camera never sees. Each trimmed mesh is ray-cast against the same
/// shapes built with every face: from every direction the game camera looks down along, the first face a
/// ray meets must be at the same distance, so no hole opens and the outline stays; and a felled tree,
/// seen from its base end, must show no gap.
/// </summary>
public sealed class TreeModelTests
{
    // Depressions below the horizon a view ray can have: a corner of a landscape window in the ship view
    // (about 21°) down to straight below the camera.
    private static readonly float[] StandingViews = { 18f, 30f, 45f, 60f, 75f, 89f };

    // Pickups tumble through the air: looked at from anywhere.
    private static readonly float[] AnyView = { -80f, -50f, -20f, 0f, 20f, 50f, 80f };

    public static TheoryData<string> Shapes => new() { "Pine", "Birch", "Oak", "Palm", "Golden", "Stump_Pine", "Stump_Birch", "Chips", "TrunkItem" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_trimmed_model_looks_like_the_full_one_from_every_view_and_has_fewer_vertices(string shape)
    {
        var (trimmed, full, views) = Build(shape);

        Assert.True(trimmed.Vertices.Length < full.Vertices.Length, $"{shape}: {trimmed.Vertices.Length} vs {full.Vertices.Length}");
        Assert.Equal(full.BoundsMin, trimmed.BoundsMin);
        Assert.Equal(full.BoundsMax, trimmed.BoundsMax);
        int rays = 0;
        foreach (float depression in views)
        {
            for (int azimuth = 0; azimuth < 360; azimuth += 30)
            {
                var dir = Direction(depression, azimuth + 7f);
                rays += CompareFirstHits(shape, full, trimmed, dir);
            }
        }

        Assert.True(rays > 300, $"{shape}: only {rays} rays met the model");
    }

    [Theory]
    [InlineData(TreeLook.Pine)]
    [InlineData(TreeLook.Birch)]
    [InlineData(TreeLook.Oak)]
    [InlineData(TreeLook.Palm)]
    [InlineData(TreeLook.Golden)]
    public void The_far_and_faint_models_have_fewer_triangles_in_nearly_the_same_outline(TreeLook look)
    {
        var model = TreeModels.Get(look);
        var far = Assert.IsType<Mesh>(model.FarMesh);
        var faint = Assert.IsType<Mesh>(model.FaintMesh);
        Assert.True(far.Indices.Length < model.Mesh.Indices.Length, $"{look}: {far.Indices.Length / 3} of {model.Mesh.Indices.Length / 3} triangles");
        Assert.True(faint.Indices.Length < far.Indices.Length, $"{look}: faint {faint.Indices.Length / 3} of the far model's {far.Indices.Length / 3} triangles");
        var nearSize = model.Mesh.BoundsMax - model.Mesh.BoundsMin;
        foreach (var coarse in new[] { far, faint })
        {
            Assert.InRange(coarse.BoundsMax.Y, model.Mesh.BoundsMax.Y * 0.97f, model.Mesh.BoundsMax.Y * 1.001f);
            var size = coarse.BoundsMax - coarse.BoundsMin;
            Assert.InRange(size.X, nearSize.X * 0.85f, nearSize.X * 1.05f);
            Assert.InRange(size.Z, nearSize.Z * 0.85f, nearSize.Z * 1.05f);
        }
    }

    [Theory]
    [InlineData(TreeLook.Pine)]
    [InlineData(TreeLook.Birch)]
    [InlineData(TreeLook.Oak)]
    [InlineData(TreeLook.Palm)]
    [InlineData(TreeLook.Golden)]
    public void A_felled_tree_lying_with_its_base_towards_the_camera_shows_no_gaps(TreeLook look)
    {
        // A felled tree tips away from the truck, so the camera behind the truck looks along it from the
        // base end: view directions run from the base towards the top, at any angle off the trunk's axis.
        var trimmed = TreeModels.Get(look).Mesh;
        var full = TreeModels.BuildMesh(look, white: false, allFaces: true);
        foreach (float offAxis in new[] { 25f, 45f, 65f, 85f })
        {
            for (int azimuth = 0; azimuth < 360; azimuth += 30)
            {
                float t = offAxis * MathF.PI / 180f;
                float a = (azimuth + 7f) * MathF.PI / 180f;
                var dir = new Vector3(MathF.Sin(t) * MathF.Sin(a), MathF.Cos(t), MathF.Sin(t) * MathF.Cos(a));
                CompareFirstHits(look.ToString(), full, trimmed, dir, coverageOnly: true);
            }
        }
    }

    [Theory]
    [InlineData(TreeLook.Pine)]
    [InlineData(TreeLook.Birch)]
    [InlineData(TreeLook.Oak)]
    [InlineData(TreeLook.Palm)]
    [InlineData(TreeLook.Golden)]
    public void The_hit_flash_twin_has_the_models_exact_shape(TreeLook look)
    {
        var model = TreeModels.Get(look);

        Assert.Equal(model.Mesh.Vertices, model.FlashMesh.Vertices);
        Assert.Equal(model.Mesh.Indices, model.FlashMesh.Indices);
    }

    private static (Mesh Trimmed, Mesh Full, float[] Views) Build(string shape) => shape switch
    {
        "Stump_Pine" => (TreeModels.Get(TreeLook.Pine).StumpMesh, TreeModels.BuildStump(TreeLook.Pine, allFaces: true), StandingViews),
        "Stump_Birch" => (TreeModels.Get(TreeLook.Birch).StumpMesh, TreeModels.BuildStump(TreeLook.Birch, allFaces: true), StandingViews),
        "Chips" => (TreeModels.Chips, TreeModels.BuildChips(allFaces: true), StandingViews),
        "TrunkItem" => (TreeModels.TrunkItem, TreeModels.BuildTrunkItem(allFaces: true), AnyView),
        _ => Look(Enum.Parse<TreeLook>(shape)),
    };

    private static (Mesh, Mesh, float[]) Look(TreeLook look) =>
        (TreeModels.Get(look).Mesh, TreeModels.BuildMesh(look, white: false, allFaces: true), StandingViews);

    private static Vector3 Direction(float depressionDegrees, float azimuthDegrees)
    {
        float e = depressionDegrees * MathF.PI / 180f;
        float a = azimuthDegrees * MathF.PI / 180f;
        return Vector3.Normalize(new Vector3(MathF.Cos(e) * MathF.Sin(a), -MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a)));
    }

    // A grid of parallel rays across the model's bounds along dir; returns how many met the model. With
    // coverageOnly a ray need only meet the trimmed model where it meets the full one, anywhere along it.
    private static int CompareFirstHits(string shape, Mesh full, Mesh trimmed, Vector3 dir, bool coverageOnly = false)
    {
        const int grid = 40;
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY, dir));
        var up = Vector3.Cross(dir, side);
        var fullView = new ParallelView(full, dir, side, up);
        var trimmedView = new ParallelView(trimmed, dir, side, up);
        float radius = full.BoundsRadius * 1.05f;
        float cs = Vector3.Dot(full.BoundsCenter, side);
        float ct = Vector3.Dot(full.BoundsCenter, up);
        int met = 0;
        for (int i = 0; i < grid; i++)
        {
            for (int j = 0; j < grid; j++)
            {
                // Off the regular lattice a little, so rays do not run along the models' symmetry planes.
                float s = cs + (((((i + 0.37f) / grid) * 2f) - 1f) * radius);
                float t = ct + (((((j + 0.61f) / grid) * 2f) - 1f) * radius);
                float expected = fullView.FirstHit(s, t, out int triangle);
                float actual = trimmedView.FirstHit(s, t, out _);
                var at = (side * s) + (up * t) + (dir * expected);
                if (float.IsPositiveInfinity(expected))
                {
                    Assert.True(float.IsPositiveInfinity(actual), $"{shape}: a ray past the full model meets the trimmed one along {dir}");
                    continue;
                }

                met++;
                if (coverageOnly && OnTheGround(full, triangle))
                {
                    // The foot of the trunk: when the tree lies, the ground and its stump cover it.
                    continue;
                }

                if (coverageOnly)
                {
                    Assert.True(float.IsFinite(actual), $"{shape}: along {dir} the trimmed model has a gap at {at}");
                    continue;
                }

                Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{shape}: along {dir} the full model is met at {at}, the trimmed one {actual - expected} further");
            }
        }

        return met;
    }

    private static bool OnTheGround(Mesh mesh, int triangle)
    {
        var n = mesh.Normals[mesh.Indices[triangle]];
        float y = MathF.Max(mesh.Vertices[mesh.Indices[triangle]].Y, MathF.Max(mesh.Vertices[mesh.Indices[triangle + 1]].Y, mesh.Vertices[mesh.Indices[triangle + 2]].Y));
        return n.Y < -0.99f && y < 0.01f;
    }

    /// <summary>
    /// A mesh seen along one direction by parallel rays: its front faces (back faces are culled when drawn)
    /// laid flat on the plane across the rays, each with the depth of its corners, so a ray is a point test.
    /// </summary>
    private sealed class ParallelView
    {
        private readonly List<(int Triangle, Vector3 A, Vector3 B, Vector3 C, Vector4 Box)> _faces = new();

        public ParallelView(Mesh mesh, Vector3 dir, Vector3 side, Vector3 up)
        {
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (int k = 0; k < idx.Length; k += 3)
            {
                var a = v[idx[k]];
                var b = v[idx[k + 1]];
                var c = v[idx[k + 2]];
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), dir) >= 0f)
                {
                    continue;
                }

                // (across, up, depth along the rays)
                Vector3 Flat(Vector3 p) => new(Vector3.Dot(p, side), Vector3.Dot(p, up), Vector3.Dot(p, dir));
                var fa = Flat(a);
                var fb = Flat(b);
                var fc = Flat(c);
                var box = new Vector4(MathF.Min(fa.X, MathF.Min(fb.X, fc.X)), MathF.Min(fa.Y, MathF.Min(fb.Y, fc.Y)), MathF.Max(fa.X, MathF.Max(fb.X, fc.X)), MathF.Max(fa.Y, MathF.Max(fb.Y, fc.Y)));
                _faces.Add((k, fa, fb, fc, box));
            }
        }

        /// <summary>Depth of the nearest front face under the point (s, t), or +∞; the face's first index.</summary>
        public float FirstHit(float s, float t, out int triangle)
        {
            float best = float.PositiveInfinity;
            triangle = -1;
            foreach (var (index, a, b, c, box) in _faces)
            {
                if (s < box.X || s > box.Z || t < box.Y || t > box.W)
                {
                    continue;
                }

                float det = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
                if (MathF.Abs(det) < 1e-12f)
                {
                    continue;
                }

                float u = (((s - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (t - a.Y))) / det;
                float w = (((b.X - a.X) * (t - a.Y)) - ((s - a.X) * (b.Y - a.Y))) / det;
                if (u < 0f || w < 0f || u + w > 1f)
                {
                    continue;
                }

                float depth = a.Z + (u * (b.Z - a.Z)) + (w * (c.Z - a.Z));
                if (depth < best)
                {
                    best = depth;
                    triangle = index;
                }
            }

            return best;
        }
    }
}
