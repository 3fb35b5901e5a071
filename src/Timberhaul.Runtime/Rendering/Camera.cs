using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z). The view keeps +X to the right of
/// the screen (the engine's axes are mirrored against the usual right-handed view), and hosts draw
/// with exactly these matrices, so screen conversions here match the picture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 400f;

    /// <summary>Higher depth draws later (on top); the main camera is the enabled one with the lowest depth.</summary>
    public int Depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Per layer, the distance from the camera beyond which renderers of that layer are not drawn; 0 draws
    /// them out to <see cref="FarClip"/>. Lower quality levels pull in the many small things at the far edge.
    /// </summary>
    public float[] LayerCullDistances { get; } = new float[32];

    /// <summary>
    /// Per layer: beyond this distance only about every other renderer is drawn (those whose bounds centre lies in
    /// an even cell of a 1.5-unit grid, so a standing object keeps its choice from frame to frame); 0 draws all.
    /// </summary>
    public float[] LayerThinDistances { get; } = new float[32];

    /// <summary>
    /// Whether a renderer of <paramref name="layer"/> whose bounds centre is at <paramref name="center"/> is near
    /// enough to draw, and not thinned out.
    /// </summary>
    public bool WithinLayerDistance(int layer, System.Numerics.Vector3 center)
    {
        float limit = LayerCullDistances[layer & 31];
        float thin = LayerThinDistances[layer & 31];
        if (limit <= 0f && thin <= 0f)
        {
            return true;
        }

        float d2 = System.Numerics.Vector3.DistanceSquared(center, Transform.Position);
        if (limit > 0f && d2 > limit * limit)
        {
            return false;
        }

        return thin <= 0f || d2 <= thin * thin || ((int)MathF.Floor(center.X / ThinCell) + (int)MathF.Floor(center.Z / ThinCell) & 1) == 0;
    }

    private const float ThinCell = 1.5f;

    /// <summary>The camera the scene is seen through: the lowest-depth enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var registry = Engine.Current?.Registry<Camera>();
            if (registry == null)
            {
                return null;
            }

            Camera? best = null;
            for (int i = 0; i < registry.Count; i++)
            {
                if (best == null || registry[i].Depth < best.Depth)
                {
                    best = registry[i];
                }
            }

            return best;
        }
    }

    public Matrix4x4 GetViewMatrix()
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        return Matrix4x4.CreateLookAt(pos, pos + forward, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
    }

    public Matrix4x4 GetProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, MathF.Max(aspect, 0.01f), NearClip, FarClip);

    /// <summary>World point to screen pixels (origin top left); Z is the distance along the view, negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = GetViewMatrix();
        var clip = Vector4.Transform(new Vector4(world, 1f), view * GetProjectionMatrix(screenSize.X / screenSize.Y));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f)
        {
            w = 1e-6f;
        }

        float ndcX = clip.X / w;
        float ndcY = clip.Y / w;
        var viewPos = Vector3.Transform(world, view);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, -viewPos.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float ndcX = (screen.X / screenSize.X * 2f) - 1f;
        float ndcY = 1f - (screen.Y / screenSize.Y * 2f);
        Matrix4x4.Invert(GetViewMatrix() * GetProjectionMatrix(screenSize.X / screenSize.Y), out var inverse);
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    protected override void OnEnable() => Engine.Registry<Camera>().Add(this);

    protected override void OnDisable() => Engine.Registry<Camera>().Remove(this);
}
