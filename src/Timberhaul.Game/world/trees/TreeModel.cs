using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The shared render data of one tree look: the model, a white twin of it for the hit flash, the material,
/// and the sizes the template places its health bar and shadow by. One instance per look serves every tree.
/// </summary>
public sealed class TreeModel
{
    public TreeModel(TreeLook look, Mesh mesh, Mesh flashMesh, Material material, Mesh stumpMesh, float height, float shadowRadius)
    {
        Look = look;
        Mesh = mesh;
        FlashMesh = flashMesh;
        Material = material;
        StumpMesh = stumpMesh;
        Height = height;
        ShadowRadius = shadowRadius;
    }

    public TreeLook Look { get; }

    public Mesh Mesh { get; }

    /// <summary>The same shape in plain white, drawn with the unlit flash material for one frame on a hit.</summary>
    public Mesh FlashMesh { get; }

    public Material Material { get; }

    /// <summary>The same tree with fewer sides, drawn beyond <see cref="TreeTemplates.FarDistance"/> from the camera.</summary>
    public Mesh? FarMesh { get; init; }

    /// <summary>The far tree cut coarser still (one ring and some sides fewer), drawn far away at low quality.</summary>
    public Mesh? FaintMesh { get; init; }

    /// <summary>The stump left when the tree falls, in the look's trunk colours.</summary>
    public Mesh StumpMesh { get; }

    /// <summary>Top of the canopy above the ground, world units.</summary>
    public float Height { get; }

    public float ShadowRadius { get; }
}
