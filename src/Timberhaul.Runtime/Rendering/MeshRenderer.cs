using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>A coarser mesh drawn instead of <see cref="Mesh"/> when the object is farther than <see cref="LodDistance"/> from the camera.</summary>
    public Mesh? LodMesh { get; set; }

    /// <summary>World units from the camera beyond which <see cref="LodMesh"/> is drawn; 0 never.</summary>
    public float LodDistance { get; set; }

    /// <summary>Drawn instead of <see cref="LodMesh"/> when the render settings ask for coarse far meshes (<see cref="RenderSettings.CoarseLod"/>).</summary>
    public Mesh? CoarseLodMesh { get; set; }

    /// <summary>Per-renderer "_BaseColor" override (a property block), leaving the shared material alone.</summary>
    public Color? ColorOverride { get; set; }

    /// <summary>Radius of the soft round shadow drawn on the ground below it; 0 for none.</summary>
    public float BlobShadowRadius { get; set; }

    /// <summary>Bit mask of the layers a camera must include to draw it (derived from the object's layer).</summary>
    public int LayerMask => 1 << GameObject.Layer;

    /// <summary>The colour the host draws with: the override, else the material's.</summary>
    public Color EffectiveColor => ColorOverride ?? Material?.BaseColor ?? Color.White;

    protected override void OnEnable() => Engine.Registry<MeshRenderer>().Add(this);

    protected override void OnDisable() => Engine.Registry<MeshRenderer>().Remove(this);

    protected override void OnDestroy() => Engine.Registry<MeshRenderer>().Remove(this);
}
