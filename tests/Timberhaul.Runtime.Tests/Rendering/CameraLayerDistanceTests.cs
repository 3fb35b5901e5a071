using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Tests.Rendering;

/// <summary>A camera's per-layer draw distance and far thinning: what is kept near, what is thinned past the thinning distance, and that a kept object stays kept.</summary>
[Collection("Engine")]
public sealed class CameraLayerDistanceTests
{
    private const int Layer = 9;

    [Fact]
    public void Past_the_thinning_distance_about_half_the_objects_draw_always_the_same_ones_and_none_past_the_cut()
    {
        _ = new Engine();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.LayerThinDistances[Layer] = 20f;
        camera.LayerCullDistances[Layer] = 40f;

        var near = new List<Vector3>();
        var band = new List<Vector3>();
        var beyond = new List<Vector3>();
        for (float x = -60f; x <= 60f; x += 1.1f)
        {
            for (float z = -60f; z <= 60f; z += 1.3f)
            {
                var p = new Vector3(x, 0f, z);
                float d = p.Length();
                (d <= 19f ? near : d > 21f && d < 39f ? band : d > 41f ? beyond : new List<Vector3>()).Add(p);
            }
        }

        Assert.All(near, p => Assert.True(camera.WithinLayerDistance(Layer, p)));
        Assert.All(beyond, p => Assert.False(camera.WithinLayerDistance(Layer, p)));
        var kept = band.Where(p => camera.WithinLayerDistance(Layer, p)).ToList();
        Assert.InRange(kept.Count, band.Count * 0.4, band.Count * 0.6);
        Assert.All(kept, p => Assert.True(camera.WithinLayerDistance(Layer, p)));

        // Another layer, with no distances set, draws everything.
        Assert.All(beyond, p => Assert.True(camera.WithinLayerDistance(Layer + 1, p)));
    }
}
