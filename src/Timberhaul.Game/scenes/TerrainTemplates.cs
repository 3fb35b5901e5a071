using System.Numerics;
using Timberhaul.Game.World.Terrain;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The terrain pieces of an island: reefs (a pale shoal in the sea with a few low-poly rocks on it) in a row
/// down each side of the island, just past its shore band, from beyond the ship's bow side to the far end.
/// </summary>
public static class TerrainTemplates
{
    /// <summary>Spacing of the reefs along the island.</summary>
    public const float ReefSpacing = 16f;

    /// <summary>How far out past the shore band the reef rows stand.</summary>
    public const float ReefOffshore = 6f;

    /// <summary>The row ends this far inside the island's ends.</summary>
    public const float RowInset = 4f;

    private static readonly Material ReefMaterial = new("Reef", Color.White);
    private static readonly Lazy<Mesh> ReefMesh = new(BuildReef);

    public static readonly Prefab Reef = new("Reef", () =>
    {
        var go = new GameObject("Reef");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = ReefMesh.Value;
        renderer.Material = ReefMaterial;
        return go;
    });

    /// <summary>Adds the island's terrain under <paramref name="root"/> (the map's object, in the island's coordinates).</summary>
    public static TerrainManager AddTo(Transform root, IslandShape shape, float shoreWidth)
    {
        ArgumentNullException.ThrowIfNull(shape);
        float minZ = float.MaxValue;
        float maxZ = float.MinValue;
        float maxX = 0f;
        foreach (var p in shape.Coast)
        {
            minZ = MathF.Min(minZ, p.Y);
            maxZ = MathF.Max(maxZ, p.Y);
            maxX = MathF.Max(maxX, MathF.Abs(p.X - shape.Center.X));
        }

        var go = new GameObject("Terrain");
        go.Transform.SetParent(root, false);
        var terrain = go.AddComponent<TerrainManager>();

        // Never beside the ship, which lies off the island's near end (below z 0).
        terrain.visibleRange = new Vector2(MathF.Max(minZ, 0f) + RowInset, maxZ - RowInset);
        terrain.copyTurns.AddRange(new[] { 0f, 140f, 250f, 75f, 200f });
        float x = maxX + shoreWidth + ReefOffshore;
        foreach (float side in new[] { -1f, 1f })
        {
            var row = new GameObject(side < 0f ? "ReefsWest" : "ReefsEast");
            row.Transform.SetParent(go.Transform, false);
            row.Transform.LocalPosition = new Vector3(shape.Center.X + (side * x), 0f, 0f);
            terrain.terrainObjList.Add(new TerrainObject { template = Reef, container = row.Transform, distance = ReefSpacing });
        }

        return terrain;
    }

    // A pale shoal just over the sea surface with a sandbar and three rocks of different sizes.
    private static Mesh BuildReef()
    {
        var random = new SeededRandom(5150);
        var mb = new MeshBuilder();
        float sea = IslandModel.SeaHeight;
        mb.AddCylinder(new Vector3(0f, sea - 0.1f, 0f), 5f, 4.6f, 0.14f, 9, Color.FromHex("#7FD3F0"));
        mb.AddCylinder(new Vector3(0.6f, sea - 0.1f, 0.4f), 2.6f, 2.1f, 0.22f, 8, Color.FromHex("#F2D49B"));
        var rock = Color.FromHex("#9C8B7A");
        var light = Color.FromHex("#B8A892");
        var spots = new[] { new Vector3(-1.2f, 0f, -0.6f), new Vector3(1.3f, 0f, 1.1f), new Vector3(0.4f, 0f, -1.8f) };
        float[] sizes = { 1.7f, 1.1f, 0.8f };
        var saved = mb.Transform;
        for (int i = 0; i < spots.Length; i++)
        {
            float r = sizes[i];
            var turn = Matrix4x4.CreateRotationY(random.Range(0f, MathF.Tau));
            mb.Transform = Matrix4x4.CreateScale(1f, random.Range(0.6f, 0.85f), random.Range(0.8f, 1.1f)) * turn
                * Matrix4x4.CreateTranslation(spots[i] + new Vector3(0f, sea, 0f)) * saved;
            mb.AddSphere(Vector3.Zero, r, 3, 6, i == 1 ? light : rock, bottomRing: false);
        }

        mb.Transform = saved;
        return mb.Build("Reef");
    }
}
