using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// Builds the low-poly tree models once and shares them: a trunk plus two or three stacked canopy shapes
/// per look, in the island palette, with stumps, wood chips and the dropped trunk. Every tree of a look
/// uses the same mesh and material; per-tree variety comes from the renderer's colour override and scale.
/// </summary>
public static class TreeModels
{
    public static readonly Color Bark = Color.FromHex("#8B5A2B");
    public static readonly Color BirchBark = Color.FromHex("#EDE6D6");
    public static readonly Color CutWood = Color.FromHex("#D9B382");
    public static readonly Color Pine = Color.FromHex("#2F8F4E");
    public static readonly Color Birch = Color.FromHex("#9BD65B");
    public static readonly Color Oak = Color.FromHex("#4E9E3A");
    public static readonly Color Palm = Color.FromHex("#6BBF3A");
    public static readonly Color Gold = Color.FromHex("#F5C542");

    private static readonly Color BirchMark = Color.FromHex("#3B3A36");
    private static readonly Color ChipDark = Color.FromHex("#B07A4A");
    private static readonly Color Coconut = Color.FromHex("#6B4A2E");

    private static readonly Lazy<TreeModel>[] Models =
    {
        new(() => Make(TreeLook.Pine, BuildPine, 3.85f, 1.3f, 0f)),
        new(() => Make(TreeLook.Birch, BuildBirch, 3.9f, 1.0f, 0f)),
        new(() => Make(TreeLook.Oak, BuildOak, 3.9f, 1.5f, 0f)),
        new(() => Make(TreeLook.Palm, BuildPalm, 3.5f, 1.2f, 0f)),
        new(() => Make(TreeLook.Golden, BuildGolden, 3.7f, 1.3f, 0.25f)),
    };

    private static readonly Lazy<Material> SharedFlash = new(() => new Material("TreeFlash", Color.White) { Unlit = true });
    private static readonly Lazy<Material> SharedProps = new(() => new Material("TreeProps", Color.White));
    private static readonly Lazy<Mesh> SharedChips = new(BuildChips);
    private static readonly Lazy<Mesh> SharedTrunkItem = new(BuildTrunkItem);

    /// <summary>The unlit white material of the hit flash.</summary>
    public static Material FlashMaterial => SharedFlash.Value;

    /// <summary>The plain lit material of stumps, chips and dropped trunks (their colours are in the meshes).</summary>
    public static Material PropMaterial => SharedProps.Value;

    /// <summary>A handful of wood chips around the stump.</summary>
    public static Mesh Chips => SharedChips.Value;

    /// <summary>The dropped trunk: a short log lying along x with its centre line 0.2 above the ground.</summary>
    public static Mesh TrunkItem => SharedTrunkItem.Value;

    public static TreeModel Get(TreeLook look) => Models[Math.Clamp((int)look, 0, Models.Length - 1)].Value;

    private static TreeModel Make(TreeLook look, Action<MeshBuilder, bool> build, float height, float shadow, float emission)
    {
        var builder = new MeshBuilder();
        build(builder, false);
        var mesh = builder.Build("Tree_" + look);
        builder.Clear();
        build(builder, true);
        var flash = builder.Build("TreeFlash_" + look);
        builder.Clear();
        var trunk = look == TreeLook.Birch ? BirchBark : Bark;
        builder.AddCylinder(Vector3.Zero, 0.3f, 0.27f, 0.35f, 8, trunk, CutWood);
        if (look == TreeLook.Birch)
        {
            builder.AddBox(new Vector3(0.26f, 0.18f, 0f), new Vector3(0.08f, 0.07f, 0.16f), BirchMark);
        }

        var stump = builder.Build("Stump_" + look);
        var material = new Material("Tree_" + look, Color.White) { Emission = emission };
        return new TreeModel(look, mesh, flash, material, stump, height, shadow);
    }

    private static Color Pick(Color color, bool white) => white ? Color.White : color;

    private static void BuildPine(MeshBuilder b, bool white)
    {
        b.AddCylinder(Vector3.Zero, 0.24f, 0.18f, 1.3f, 7, Pick(Bark, white));
        b.AddCylinder(new Vector3(0f, 0.8f, 0f), 1.35f, 0f, 1.7f, 8, Pick(Pine, white));
        b.AddCylinder(new Vector3(0f, 1.75f, 0f), 1.05f, 0f, 1.45f, 8, Pick(Pine.Scaled(1.1f), white), null, 22.5f);
        b.AddCylinder(new Vector3(0f, 2.6f, 0f), 0.75f, 0f, 1.25f, 8, Pick(Pine.Scaled(1.2f), white), null, 11f);
    }

    private static void BuildBirch(MeshBuilder b, bool white)
    {
        b.AddCylinder(Vector3.Zero, 0.17f, 0.13f, 2.4f, 7, Pick(BirchBark, white));
        b.AddBox(new Vector3(0.15f, 0.7f, 0f), new Vector3(0.06f, 0.07f, 0.14f), Pick(BirchMark, white));
        b.AddBox(new Vector3(-0.06f, 1.25f, 0.13f), new Vector3(0.12f, 0.06f, 0.06f), Pick(BirchMark, white));
        b.AddBox(new Vector3(0.04f, 1.75f, -0.13f), new Vector3(0.12f, 0.06f, 0.05f), Pick(BirchMark, white));
        b.AddSphere(new Vector3(0f, 2.55f, 0f), 1.0f, 4, 7, Pick(Birch, white));
        b.AddSphere(new Vector3(0.3f, 3.25f, 0.1f), 0.68f, 4, 7, Pick(Birch.Scaled(1.1f), white));
    }

    private static void BuildOak(MeshBuilder b, bool white)
    {
        b.AddCylinder(Vector3.Zero, 0.34f, 0.26f, 1.55f, 8, Pick(Bark, white));
        b.AddSphere(new Vector3(0f, 2.35f, 0f), 1.45f, 4, 8, Pick(Oak, white));
        b.AddSphere(new Vector3(0.95f, 2.05f, 0.3f), 0.9f, 3, 7, Pick(Oak.Scaled(0.9f), white));
        b.AddSphere(new Vector3(-0.55f, 2.95f, -0.4f), 0.95f, 3, 7, Pick(Oak.Scaled(1.12f), white));
    }

    private static void BuildPalm(MeshBuilder b, bool white)
    {
        // A stepped lean: each trunk piece sits a little further out than the one below.
        float y = 0f;
        float x = 0f;
        for (int i = 0; i < 4; i++)
        {
            float bottom = 0.22f - (i * 0.02f);
            b.AddCylinder(new Vector3(x, y, 0f), bottom, bottom - 0.02f, 0.82f, 7, Pick(i % 2 == 0 ? Bark : Bark.Scaled(1.12f), white));
            y += 0.78f;
            x += 0.06f + (i * 0.05f);
        }

        var top = new Vector3(x, y, 0f);
        for (int k = 0; k < 6; k++)
        {
            b.Transform = Matrix4x4.CreateRotationZ(-0.38f) * Matrix4x4.CreateRotationY(k * MathF.Tau / 6f) * Matrix4x4.CreateTranslation(top);
            b.AddBox(new Vector3(0.85f, 0f, 0f), new Vector3(1.7f, 0.08f, 0.42f), Pick(k % 2 == 0 ? Palm : Palm.Scaled(0.88f), white));
        }

        b.Transform = Matrix4x4.Identity;
        b.AddSphere(top + new Vector3(0.15f, -0.15f, 0.12f), 0.16f, 3, 6, Pick(Coconut, white));
        b.AddSphere(top + new Vector3(-0.12f, -0.18f, -0.1f), 0.16f, 3, 6, Pick(Coconut, white));
        b.AddCone(top + new Vector3(0f, -0.05f, 0f), 0.35f, 0.35f, 6, Pick(Palm.Scaled(1.15f), white));
    }

    private static void BuildGolden(MeshBuilder b, bool white)
    {
        b.AddCylinder(Vector3.Zero, 0.28f, 0.2f, 1.4f, 8, Pick(Bark, white));
        b.AddSphere(new Vector3(0f, 2.05f, 0f), 1.2f, 4, 8, Pick(Gold, white));
        b.AddSphere(new Vector3(0f, 2.9f, 0f), 0.85f, 4, 8, Pick(Gold.Scaled(1.05f), white));
        b.AddCylinder(new Vector3(0f, 3.2f, 0f), 0.45f, 0f, 0.5f, 8, Pick(Gold.Scaled(1.1f), white));
    }

    private static Mesh BuildChips()
    {
        var b = new MeshBuilder();
        ReadOnlySpan<float> angles = stackalloc float[] { 0.3f, 1.4f, 2.2f, 3.3f, 4.4f, 5.5f };
        ReadOnlySpan<float> radii = stackalloc float[] { 0.55f, 0.8f, 0.5f, 0.9f, 0.65f, 0.75f };
        for (int i = 0; i < angles.Length; i++)
        {
            var at = new Vector3(MathF.Sin(angles[i]) * radii[i], 0.03f, MathF.Cos(angles[i]) * radii[i]);
            b.Transform = Matrix4x4.CreateRotationY(angles[i] * 1.7f) * Matrix4x4.CreateTranslation(at);
            b.AddBox(Vector3.Zero, new Vector3(0.18f, 0.05f, 0.1f), i % 2 == 0 ? CutWood : ChipDark);
        }

        return b.Build("WoodChips");
    }

    private static Mesh BuildTrunkItem()
    {
        var b = new MeshBuilder
        {
            Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f),
        };
        b.AddCylinder(new Vector3(0f, -0.4f, 0f), 0.2f, 0.2f, 0.8f, 7, Bark, CutWood);
        return b.Build("TrunkItem");
    }
}
