using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The sea: a large plane of tiles in one sea colour at the sea height. The tiles are wider than a view, so a
/// tint per tile would show as a lighter block and a straight seam across the water rather than as facets.
/// </summary>
public static class SeaModel
{
    private static readonly Lazy<Mesh> SeaMesh = new(Build);

    public static Mesh Mesh => SeaMesh.Value;

    private static Mesh Build()
    {
        var sea = Color.FromHex("#3BA7D9");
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
                mb.AddTriangle(a, b, c, sea);
                mb.AddTriangle(a, c, d, sea);
            }
        }

        return mb.Build("Sea");
    }
}
