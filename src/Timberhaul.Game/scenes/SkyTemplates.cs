using System.Numerics;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The sky of the game scene: cloud layers drifting at both sides of the island above the sea (a detailed
/// layer of lumpy puffs and a simple one of flat ones, for the two quality levels), and small floating
/// islands in the far distance below the horizon's haze.
/// </summary>
public static class SkyTemplates
{
    private static readonly Material CloudMaterial = new("Cloud", new Color(255, 255, 255, 215)) { Transparent = true, Unlit = true };
    private static readonly Material LandMaterial = new("AirLand", Color.White);
    private static readonly Lazy<Mesh> DetailedCloud = new(() => BuildCloudLayer(detailed: true));
    private static readonly Lazy<Mesh> SimpleCloud = new(() => BuildCloudLayer(detailed: false));
    private static readonly Lazy<Mesh> AirLandMesh = new(BuildAirLand);

    public static readonly Prefab DetailedLayer = new("CloudLayerDetailed", () => Layer("CloudLayerDetailed", DetailedCloud.Value));

    public static readonly Prefab SimpleLayer = new("CloudLayerSimple", () => Layer("CloudLayerSimple", SimpleCloud.Value));

    public static readonly Prefab AirLand = new("AirLand", () =>
    {
        var go = new GameObject("AirLand");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = AirLandMesh.Value;
        renderer.Material = LandMaterial;
        return go;
    });

    /// <summary>Builds the sky under a new object and returns its controller (the graphics quality shows one cloud group).</summary>
    public static SkyController Create(Transform player)
    {
        var sky = new GameObject("Sky");
        var controller = sky.AddComponent<SkyController>();
        controller.player = player;
        controller.airLandPrefabs.Add(AirLand);
        var lands = new GameObject("AirLandGroup");
        lands.Transform.SetParent(sky.Transform, false);

        // Out past the island's far end, low over the sea, so they show through the haze behind the trees.
        lands.Transform.LocalPosition = new Vector3(0f, 4f, 230f);
        controller.airLandGroup = lands.Transform;
        controller.spawnAreaSizeXZ = new Vector2(240f, 60f);
        controller.airLandNumXZ = (5, 2);
        controller.scaleRandomRange = new Vector2(2f, 4.5f);
        controller.randomPosRadius = 12f;
        controller.layerNum = 2;
        controller.layerInterval = 3f;

        controller.cloudLayerPrefab1 = DetailedLayer;
        controller.cloudGroup1 = Group(sky, "CloudGroupDetailed");
        controller.cloudLayerPrefab2 = SimpleLayer;
        controller.cloudGroup2 = Group(sky, "CloudGroupSimple");
        controller.cloudLengthZ = 50f;
        controller.initCloudLayerNum = 10;
        return controller;
    }

    private static Transform Group(GameObject sky, string name)
    {
        var group = new GameObject(name);
        group.Transform.SetParent(sky.Transform, false);
        group.Transform.LocalPosition = new Vector3(0f, 0f, -40f);
        return group.Transform;
    }

    private static GameObject Layer(string name, Mesh mesh)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = CloudMaterial;
        return go;
    }

    // Puffs on both sides of the island, 50 m of level per layer: the detailed ones are clusters of lumpy
    // spheres, the simple ones a single flattened sphere each.
    private static Mesh BuildCloudLayer(bool detailed)
    {
        var random = new SeededRandom(detailed ? 91 : 92);
        var mb = new MeshBuilder();
        var white = Color.White;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                var centre = new Vector3(side * random.Range(27f, 38f), random.Range(5f, 8f), (i * 17f) + random.Range(0f, 8f));
                if (detailed)
                {
                    for (int p = 0; p < 5; p++)
                    {
                        var offset = new Vector3(random.Range(-4f, 4f), random.Range(-0.6f, 1.2f), random.Range(-2f, 2f));
                        mb.AddSphere(centre + offset, random.Range(2f, 3.4f), 5, 8, white, bottomRing: false);
                    }
                }
                else
                {
                    var saved = mb.Transform;
                    mb.Transform = Matrix4x4.CreateScale(2.2f, 0.7f, 1.3f) * Matrix4x4.CreateTranslation(centre) * saved;
                    mb.AddSphere(Vector3.Zero, 2.6f, 3, 6, white, bottomRing: false);
                    mb.Transform = saved;
                }
            }
        }

        return mb.Build(detailed ? "CloudsDetailed" : "CloudsSimple");
    }

    // A small floating island: a grass cap over a rock cone that points down.
    private static Mesh BuildAirLand() => new MeshBuilder()
        .AddCylinder(new Vector3(0f, -0.1f, 0f), 3f, 3.2f, 0.6f, 9, Color.FromHex("#6FC25A"))
        .AddCylinder(new Vector3(0f, -3.2f, 0f), 0.3f, 3f, 3.1f, 9, Color.FromHex("#9C7A5B"))
        .Build("AirLand");
}
