using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Player.Truck;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.Templates.MachineTemplateKit;
using B = Timberhaul.Game.Scenes.Templates.TruckBodyMeshes;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The truck body templates, one per truck skin sequence number: a red lumber truck, a yellow tracked
/// forestry tractor, a blue long-nose heavy hauler and a green off-road crane truck. Each faces +z with its origin on the ground under its
/// middle; all three end at the same front bumper, so one saw mount fits them all.
/// </summary>
public static class TruckBodyTemplates
{
    /// <summary>Where a saw machine's origin goes on every body: on the ground just ahead of the front bumper.</summary>
    public static readonly Vector3 SawMount = new(0f, 0f, 2.3f);

    /// <summary>Skin 0: the classic red lumber truck.</summary>
    public static readonly Prefab LumberTruck = new("TruckBody_Lumber", BuildLumber);

    /// <summary>Skin 1: the yellow forestry tractor on caterpillar tracks.</summary>
    public static readonly Prefab ForestryTractor = new("TruckBody_Forestry", BuildTractor);

    /// <summary>Skin 2: the blue long-nose heavy hauler.</summary>
    public static readonly Prefab HeavyHauler = new("TruckBody_Hauler", BuildHauler);

    /// <summary>Skin 3: the green off-road crane truck with its log crane folded over the cab.</summary>
    public static readonly Prefab CraneTruck = new("TruckBody_Crane", BuildCrane);

    private static readonly Prefab[] Bodies = { LumberTruck, ForestryTractor, HeavyHauler, CraneTruck };

    /// <summary>The bodies by skin sequence number.</summary>
    public static IReadOnlyList<Prefab> All => Bodies;

    /// <summary>The body of a skin sequence number, clamped to the known bodies.</summary>
    public static Prefab ForSkin(int sequence) => Bodies[Math.Clamp(sequence, 0, Bodies.Length - 1)];

    private static GameObject BuildLumber()
    {
        var (root, body) = Root("TruckBody_Lumber", B.Lumber, B.LumberWindows);
        foreach (float z in new[] { 1.35f, -0.9f })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                Wheel(root, body, B.LumberWheel, new Vector3(side * 0.9f, B.LumberWheelRadius, z));
            }
        }

        body.rotateSpeedRatio = RollingRatio(B.LumberWheelRadius);
        Anchors(root, body, man: new Vector3(-0.42f, 1.5f, 1.4f), chimney: new Vector3(0.86f, 1.55f, 0.62f), smokeHeight: 1.05f, pack: new Vector3(0f, 0.93f, 0.05f));
        return root;
    }

    private static GameObject BuildTractor()
    {
        var (root, body) = Root("TruckBody_Forestry", B.Tractor, B.TractorWindows);
        const float axleY = 0.46f;
        const float rearZ = -1.2f;
        foreach (float side in new[] { -1f, 1f })
        {
            var track = Part(side < 0 ? "Track-L" : "Track-R", root.Transform, B.TrackLoop, B.TrackMaterialTemplate.Clone("TruckTrack"), new Vector3(side * 0.82f, axleY, rearZ));
            body.beltRendererList.Add(track);
            Wheel(root, body, B.Sprocket, new Vector3(side * 0.82f, axleY, rearZ));
            Wheel(root, body, B.Sprocket, new Vector3(side * 0.82f, axleY, rearZ + B.TrackLength));
            foreach (float z in new[] { -0.45f, 0.35f })
            {
                Wheel(root, body, B.RoadWheel, new Vector3(side * 0.82f, 0.31f, z));
            }
        }

        body.rotateSpeedRatio = RollingRatio(B.SprocketRadius);

        // The stripe speed is set from the distance of one frame; at 60 frames a second this makes the
        // upper run move with the ground.
        body.rotateSpeedRatio2 = 60f;
        Anchors(root, body, man: new Vector3(0f, 1.45f, 0.85f), chimney: new Vector3(-0.42f, 1.52f, 1.8f), smokeHeight: 1.0f, pack: new Vector3(0f, 1.12f, 0.0f));
        return root;
    }

    private static GameObject BuildHauler()
    {
        var (root, body) = Root("TruckBody_Hauler", B.Hauler, B.HaulerWindows);
        foreach (float z in new[] { 1.55f, -0.85f, -1.9f })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                Wheel(root, body, B.HaulerWheel, new Vector3(side * 0.88f, B.HaulerWheelRadius, z));
            }
        }

        body.rotateSpeedRatio = RollingRatio(B.HaulerWheelRadius);
        Anchors(root, body, man: new Vector3(-0.45f, 1.65f, 0.5f), chimney: new Vector3(1.08f, 0.9f, 0.98f), smokeHeight: 1.9f, pack: new Vector3(0f, 1.03f, -0.5f));
        return root;
    }

    private static GameObject BuildCrane()
    {
        var (root, body) = Root("TruckBody_Crane", B.Crane, B.CraneWindows);
        foreach (float z in new[] { 1.45f, -0.85f, -1.75f })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                Wheel(root, body, B.CraneWheel, new Vector3(side * 0.96f, B.CraneWheelRadius, z));
            }
        }

        body.rotateSpeedRatio = RollingRatio(B.CraneWheelRadius);
        Anchors(root, body, man: new Vector3(-0.42f, 1.9f, 0.85f), chimney: new Vector3(-0.9f, 1.6f, 0.25f), smokeHeight: 1.3f, pack: new Vector3(0f, 1.08f, -0.35f));
        return root;
    }

    private static (GameObject Root, TruckBody Body) Root(string name, Mesh bodyMesh, Mesh glassMesh)
    {
        var root = new GameObject(name);
        var shell = Part("Body", root.Transform, bodyMesh, B.BodyMaterial, Vector3.Zero);
        shell.BlobShadowRadius = 2.4f;
        Part("Glass", root.Transform, glassMesh, B.GlassMaterial, Vector3.Zero);
        var body = root.AddComponent<TruckBody>();
        TruckBodyClips.Attach(body);
        return (root, body);
    }

    private static void Wheel(GameObject root, TruckBody body, Mesh mesh, Vector3 hub)
    {
        var wheel = Part(string.Format(CultureInfo.InvariantCulture, "Wheel-{0}", body.wheelList.Count), root.Transform, mesh, B.BodyMaterial, hub);
        body.wheelList.Add(wheel.Transform);
    }

    private static void Anchors(GameObject root, TruckBody body, Vector3 man, Vector3 chimney, float smokeHeight, Vector3 pack)
    {
        body.manPos = Node("ManPos", root.Transform, man).Transform;
        body.chimneyPos = Node("ChimneyPos", root.Transform, chimney).Transform;
        body.chimneySmokePos = Node("ChimneySmokePos", root.Transform, chimney + new Vector3(0f, smokeHeight, 0f)).Transform;
        body.packPos = Node("PackPos", root.Transform, pack).Transform;
    }

    /// <summary>Degrees per unit of distance for a wheel of <paramref name="radius"/> rolling without slip.</summary>
    private static float RollingRatio(float radius) => 180f / (MathF.PI * radius);
}
