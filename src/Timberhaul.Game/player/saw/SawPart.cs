using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// One saw of a machine (a blade, disk or spike): its pivot takes the machine's saw size and spins, its
/// renderer takes the saw colour through a per-renderer colour, so every saw shares one material.
/// </summary>
public sealed class SawPart : Component
{
    /// <summary>Spin axis in the pivot's own space.</summary>
    public Vector3 rotateAxis = Vector3.UnitY;

    /// <summary>The transform that scales and spins.</summary>
    public Transform? sawPivot;

    /// <summary>The renderer that takes the saw colour.</summary>
    public MeshRenderer? sawRenderer;

    /// <summary>How far a bigger saw moves forward along the pivot's z per unit of extra size.</summary>
    public float scaleOffsetZ = 0.2f;

    /// <summary>The template the machine made this saw from, so a rebuild can use it again.</summary>
    internal Prefab? madeFrom;

    /// <summary>Degrees per second about <see cref="rotateAxis"/>; set by <see cref="Init"/>.</summary>
    public float rotateSpeed;

    /// <summary>Sizes the saw, colours it and sets its spin.</summary>
    public void Init(float sawScale, Color baseColor, float rotateSpeed)
    {
        if (sawPivot != null)
        {
            sawPivot.LocalScale = new Vector3(sawScale);
            if (scaleOffsetZ != 0f)
            {
                // Bigger saws reach further forward instead of growing back into the machine.
                var p = sawPivot.LocalPosition;
                sawPivot.LocalPosition = new Vector3(p.X, p.Y, (sawScale - 1f) * scaleOffsetZ);
            }
        }

        SetSawMatProp(baseColor);
        this.rotateSpeed = rotateSpeed;
    }

    /// <summary>Sets the saw's colour on its own renderer only; the shared material stays untouched.</summary>
    public void SetSawMatProp(Color baseColor)
    {
        if (sawRenderer != null)
        {
            sawRenderer.ColorOverride = baseColor;
        }
    }

    protected override void Update()
    {
        if (rotateSpeed != 0f && sawPivot != null)
        {
            sawPivot.Rotate(rotateAxis * (rotateSpeed * Time.DeltaTime));
        }
    }
}
