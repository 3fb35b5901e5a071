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
        new(() => Make(TreeLook.Pine, 3.85f, 1.3f, 0f)),
        new(() => Make(TreeLook.Birch, 3.9f, 1.0f, 0f)),
        new(() => Make(TreeLook.Oak, 3.9f, 1.5f, 0f)),
        new(() => Make(TreeLook.Palm, 3.5f, 1.2f, 0f)),
        new(() => Make(TreeLook.Golden, 3.7f, 1.3f, 0.25f)),
    };

    private static readonly Lazy<Material> SharedFlash = new(() => new Material("TreeFlash", Color.White) { Unlit = true });
    private static readonly Lazy<Material> SharedProps = new(() => new Material("TreeProps", Color.White));
    private static readonly Lazy<Mesh> SharedChips = new(() => BuildChips(allFaces: false));
    private static readonly Lazy<Mesh> SharedTrunkItem = new(() => BuildTrunkItem(allFaces: false));

    /// <summary>The unlit white material of the hit flash.</summary>
    public static Material FlashMaterial => SharedFlash.Value;

    /// <summary>The plain lit material of stumps, chips and dropped trunks (their colours are in the meshes).</summary>
    public static Material PropMaterial => SharedProps.Value;

    /// <summary>A handful of wood chips around the stump.</summary>
    public static Mesh Chips => SharedChips.Value;

    /// <summary>The dropped trunk: a short log lying along x with its centre line 0.2 above the ground.</summary>
    public static Mesh TrunkItem => SharedTrunkItem.Value;

    public static TreeModel Get(TreeLook look) => Models[Math.Clamp((int)look, 0, Models.Length - 1)].Value;

    /// <summary>
    /// The model of a look as a fresh mesh: in plain white for the hit flash if <paramref name="white"/>, and
    /// with every face (no trimming) if <paramref name="allFaces"/>, the reference the trimmed model must look like.
    /// </summary>
    internal static Mesh BuildMesh(TreeLook look, bool white, bool allFaces, TreeDetail detail = TreeDetail.Full)
    {
        var builder = new MeshBuilder();
        var kit = new TreeModelKit(builder, white, allFaces, detail);
        switch (look)
        {
            case TreeLook.Birch:
                BuildBirch(kit);
                break;
            case TreeLook.Oak:
                BuildOak(kit);
                break;
            case TreeLook.Palm:
                BuildPalm(kit);
                break;
            case TreeLook.Golden:
                BuildGolden(kit);
                break;
            default:
                BuildPine(kit);
                break;
        }

        string kind = white ? "TreeFlash_" : detail switch { TreeDetail.Far => "TreeFar_", TreeDetail.Faint => "TreeFaint_", _ => "Tree_" };
        return builder.Build(kind + look);
    }

    /// <summary>The stump of a look; with <paramref name="allFaces"/> also its underside.</summary>
    internal static Mesh BuildStump(TreeLook look, bool allFaces)
    {
        var builder = new MeshBuilder();
        var kit = new TreeModelKit(builder, false, allFaces);
        var trunk = look == TreeLook.Birch ? BirchBark : Bark;

        // It stands on the ground: no underside.
        kit.Frustum(Vector3.Zero, 0.3f, 0.27f, 0.35f, 8, trunk, bottomCap: false, topCap: true, CutWood);
        if (look == TreeLook.Birch)
        {
            kit.Block(new Vector3(0.26f, 0.18f, 0f), new Vector3(0.08f, 0.07f, 0.16f), BirchMark, ~(TreeModelKit.BoxFaces.Bottom | TreeModelKit.BoxFaces.Left));
        }

        return builder.Build("Stump_" + look);
    }

    private static TreeModel Make(TreeLook look, float height, float shadow, float emission)
    {
        var mesh = BuildMesh(look, white: false, allFaces: false);
        var flash = BuildMesh(look, white: true, allFaces: false);
        var far = BuildMesh(look, white: false, allFaces: false, TreeDetail.Far);
        var faint = BuildMesh(look, white: false, allFaces: false, TreeDetail.Faint);
        var stump = BuildStump(look, allFaces: false);
        var material = new Material("Tree_" + look, Color.White) { Emission = emission };
        return new TreeModel(look, mesh, flash, material, stump, height, shadow) { FarMesh = far, FaintMesh = faint };
    }

    // What goes: the trunk's foot (on the ground, and behind the stump once the tree lies felled), trunk
    // tops inside the canopy, undersides inside the piece below and faces buried in the trunk. Undersides
    // that stick out stay, though the standing tree hides them: a felled tree tips away from the truck,
    // so it lies with its base towards the camera.
    private static void BuildPine(TreeModelKit k)
    {
        k.Frustum(Vector3.Zero, 0.24f, 0.18f, 1.3f, 7, Bark, bottomCap: false, topCap: false);
        k.Cone(new Vector3(0f, 0.8f, 0f), 1.35f, 1.7f, 8, Pine, bottomCap: true);
        k.Cone(new Vector3(0f, 1.75f, 0f), 1.05f, 1.45f, 8, Pine.Scaled(1.1f), bottomCap: true, 22.5f);
        k.Cone(new Vector3(0f, 2.6f, 0f), 0.75f, 1.25f, 8, Pine.Scaled(1.2f), bottomCap: true, 11f);
    }

    private static void BuildBirch(TreeModelKit k)
    {
        k.Frustum(Vector3.Zero, 0.17f, 0.13f, 2.4f, 7, BirchBark, bottomCap: false, topCap: false);

        // The bark marks: no face inside the trunk.
        k.Block(new Vector3(0.15f, 0.7f, 0f), new Vector3(0.06f, 0.07f, 0.14f), BirchMark, TreeModelKit.BoxFaces.All & ~TreeModelKit.BoxFaces.Left);
        k.Block(new Vector3(-0.06f, 1.25f, 0.13f), new Vector3(0.12f, 0.06f, 0.06f), BirchMark, TreeModelKit.BoxFaces.All & ~TreeModelKit.BoxFaces.Back);
        k.Block(new Vector3(0.04f, 1.75f, -0.13f), new Vector3(0.12f, 0.06f, 0.05f), BirchMark, TreeModelKit.BoxFaces.All & ~TreeModelKit.BoxFaces.Front);
        k.Ball(new Vector3(0f, 2.55f, 0f), 1.0f, 4, 7, Birch, bottomRing: true);
        k.Ball(new Vector3(0.3f, 3.25f, 0.1f), 0.68f, 4, 7, Birch.Scaled(1.1f), bottomRing: false);
    }

    private static void BuildOak(TreeModelKit k)
    {
        k.Frustum(Vector3.Zero, 0.34f, 0.26f, 1.55f, 8, Bark, bottomCap: false, topCap: false);
        k.Ball(new Vector3(0f, 2.35f, 0f), 1.45f, 4, 8, Oak, bottomRing: true);

        // The side and top balls stick out of the main one, so they keep their undersides.
        k.Ball(new Vector3(0.95f, 2.05f, 0.3f), 0.9f, 3, 7, Oak.Scaled(0.9f), bottomRing: true);
        k.Ball(new Vector3(-0.55f, 2.95f, -0.4f), 0.95f, 3, 7, Oak.Scaled(1.12f), bottomRing: true);
    }

    private static void BuildPalm(TreeModelKit k)
    {
        // A stepped lean: each trunk piece sits a little further out than the one below, so every top
        // shows as a ledge beside the next piece (the last one beside the crown), and every underside but
        // the foot's sticks out below.
        float y = 0f;
        float x = 0f;
        for (int i = 0; i < 4; i++)
        {
            float bottom = 0.22f - (i * 0.02f);
            k.Frustum(new Vector3(x, y, 0f), bottom, bottom - 0.02f, 0.82f, 7, i % 2 == 0 ? Bark : Bark.Scaled(1.12f), bottomCap: i > 0, topCap: true);
            y += 0.78f;
            x += 0.06f + (i * 0.05f);
        }

        // Fronds: their inner ends meet inside the crown.
        var top = new Vector3(x, y, 0f);
        for (int f = 0; f < 6; f++)
        {
            k.Transform = Matrix4x4.CreateRotationZ(-0.38f) * Matrix4x4.CreateRotationY(f * MathF.Tau / 6f) * Matrix4x4.CreateTranslation(top);
            k.Block(new Vector3(0.85f, 0f, 0f), new Vector3(1.7f, 0.08f, 0.42f), f % 2 == 0 ? Palm : Palm.Scaled(0.88f), TreeModelKit.BoxFaces.All & ~TreeModelKit.BoxFaces.Left);
        }

        k.Transform = Matrix4x4.Identity;
        k.Ball(top + new Vector3(0.15f, -0.15f, 0.12f), 0.16f, 3, 6, Coconut, bottomRing: true);
        k.Ball(top + new Vector3(-0.12f, -0.18f, -0.1f), 0.16f, 3, 6, Coconut, bottomRing: true);
        k.Cone(top + new Vector3(0f, -0.05f, 0f), 0.35f, 0.35f, 6, Palm.Scaled(1.15f), bottomCap: true);
    }

    private static void BuildGolden(TreeModelKit k)
    {
        k.Frustum(Vector3.Zero, 0.28f, 0.2f, 1.4f, 8, Bark, bottomCap: false, topCap: false);
        k.Ball(new Vector3(0f, 2.05f, 0f), 1.2f, 4, 8, Gold, bottomRing: true);
        k.Ball(new Vector3(0f, 2.9f, 0f), 0.85f, 4, 8, Gold.Scaled(1.05f), bottomRing: false);
        k.Cone(new Vector3(0f, 3.2f, 0f), 0.45f, 0.5f, 8, Gold.Scaled(1.1f), bottomCap: false);
    }

    /// <summary>The wood chips lying on the ground; with <paramref name="allFaces"/> also their undersides.</summary>
    internal static Mesh BuildChips(bool allFaces)
    {
        var b = new MeshBuilder();
        var kit = new TreeModelKit(b, false, allFaces);
        ReadOnlySpan<float> angles = stackalloc float[] { 0.3f, 1.4f, 2.2f, 3.3f, 4.4f, 5.5f };
        ReadOnlySpan<float> radii = stackalloc float[] { 0.55f, 0.8f, 0.5f, 0.9f, 0.65f, 0.75f };
        for (int i = 0; i < angles.Length; i++)
        {
            var at = new Vector3(MathF.Sin(angles[i]) * radii[i], 0.03f, MathF.Cos(angles[i]) * radii[i]);
            kit.Transform = Matrix4x4.CreateRotationY(angles[i] * 1.7f) * Matrix4x4.CreateTranslation(at);
            kit.Block(Vector3.Zero, new Vector3(0.18f, 0.05f, 0.1f), i % 2 == 0 ? CutWood : ChipDark, TreeModelKit.BoxFaces.All & ~TreeModelKit.BoxFaces.Bottom);
        }

        return b.Build("WoodChips");
    }

    /// <summary>The dropped trunk; it tumbles, so every face stays (the flat ends as corner fans).</summary>
    internal static Mesh BuildTrunkItem(bool allFaces)
    {
        var b = new MeshBuilder
        {
            Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f),
        };
        new TreeModelKit(b, false, allFaces).Frustum(new Vector3(0f, -0.4f, 0f), 0.2f, 0.2f, 0.8f, 7, Bark, bottomCap: true, topCap: true, CutWood);
        return b.Build("TrunkItem");
    }
}
