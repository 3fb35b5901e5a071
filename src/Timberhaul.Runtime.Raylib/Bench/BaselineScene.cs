using System.Numerics;
using Timberhaul.Runtime.Raylib.Drawing;
using Timberhaul.Runtime.Rendering;
using RuntimeMesh = Timberhaul.Runtime.Rendering.Mesh;

namespace Timberhaul.Runtime.Raylib.Bench;

/// <summary>
/// A still copy of what the game's camera saw in one frame, for the raw-raylib baseline: the view and
/// projection, and every mesh renderer inside the view as its mesh, world matrix and colour, grouped by
/// mesh. Taken once; drawing it runs no game code.
/// </summary>
public sealed class BaselineScene
{
    private BaselineScene(Matrix4x4 view, Matrix4x4 projection, Vector3 sunDirection, IReadOnlyList<BaselineGroup> groups)
    {
        View = view;
        Projection = projection;
        SunDirection = sunDirection;
        Groups = groups;
    }

    /// <summary>The camera's view matrix (System.Numerics layout).</summary>
    public Matrix4x4 View { get; }

    /// <summary>The projection (System.Numerics layout, GL depth range).</summary>
    public Matrix4x4 Projection { get; }

    public Vector3 SunDirection { get; }

    public IReadOnlyList<BaselineGroup> Groups { get; }

    /// <summary>Meshes drawn per frame (instances of all groups).</summary>
    public int MeshCount => Groups.Sum(g => g.Worlds.Count);

    public int TriangleCount => Groups.Sum(g => g.Mesh.TriangleCount * g.Worlds.Count);

    /// <summary>Copies the visible renderers of <paramref name="engine"/> as its main camera sees them in a <paramref name="width"/> × <paramref name="height"/> view.</summary>
    public static BaselineScene Capture(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var camera = SceneRenderer.MainCamera(engine) ?? throw new InvalidOperationException("The scene has no camera to copy.");
        var view = camera.GetViewMatrix();
        var projection = ViewMath.GlPerspective(camera.FieldOfView, (float)Math.Max(width, 1) / Math.Max(height, 1), camera.NearClip, camera.FarClip);
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.ExtractFrustum(view * projection, planes);

        var groups = new Dictionary<RuntimeMesh, BaselineGroup>(ReferenceEqualityComparer.Instance);
        var order = new List<BaselineGroup>();
        var renderers = engine.Registry<MeshRenderer>();
        int cullingMask = camera.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.Indices.Length == 0 || (renderer.LayerMask & cullingMask) == 0)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorld;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            if (!camera.WithinLayerDistance(renderer.GameObject.Layer, center) || !ViewMath.SphereVisible(planes, center, mesh.BoundsRadius * ViewMath.MaxScale(world)))
            {
                continue;
            }

            if (!groups.TryGetValue(mesh, out var group))
            {
                group = new BaselineGroup(mesh, renderer.EffectiveColor);
                groups.Add(mesh, group);
                order.Add(group);
            }

            group.Worlds.Add(world);
        }

        var sun = Vector3.Normalize(new Vector3(0.55f, -0.5f, 0.67f));
        var lights = engine.Registry<DirectionalLight>();
        if (lights.Count > 0 && lights[0].Transform.Forward.LengthSquared() > 1e-8f)
        {
            sun = Vector3.Normalize(lights[0].Transform.Forward);
        }

        return new BaselineScene(view, projection, sun, order);
    }
}
