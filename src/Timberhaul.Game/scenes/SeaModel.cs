using System.Numerics;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>The sea: a large faceted plane in the sea colour with a faint per-tile tint, at the sea height.</summary>
public static class SeaModel
{
    private static readonly Lazy<Mesh> SeaMesh = new(Build);

    public static Mesh Mesh => SeaMesh.Value;

    private static Mesh Build()
    {
        var sea = Color.FromHex("#3BA7D9");
        var random = new SeededRandom(4242);
        var mb = new MeshBuilder();
        const float size = 640f;
        const int tiles = 16;
        float step = size / tiles;
        float y = IslandModel.SeaHeight;
        for (int ix = 0; ix < tiles; ix++)
        {
            for (int iz = 0; iz < tiles; iz++)
            {
                float x0 = -size / 2f + (ix * step);
                float z0 = -size / 2f + (iz * step);
                var a = new Vector3(x0, y, z0);
                var b = new Vector3(x0, y, z0 + step);
                var c = new Vector3(x0 + step, y, z0 + step);
                var d = new Vector3(x0 + step, y, z0);
                mb.AddTriangle(a, b, c, sea.Scaled(random.Range(0.97f, 1.03f)));
                mb.AddTriangle(a, c, d, sea.Scaled(random.Range(0.97f, 1.03f)));
            }
        }

        return mb.Build("Sea");
    }
}
