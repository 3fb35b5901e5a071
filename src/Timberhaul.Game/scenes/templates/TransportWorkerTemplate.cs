using System.Numerics;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The transport worker: a sturdy low-poly hauler in a hard hat and a bright orange vest with reflective
/// stripes, leaning into a tow bar, and the carts it pulls. The carts, the lead cart's topper and the hat wear
/// the equipped transport skin (<see cref="TransportTrainSkins"/>). The figure's limbs hang from hip and
/// shoulder pivots so its motion can swing them.
/// </summary>
public static class TransportWorkerTemplate
{
    /// <summary>Height of a cart's bed above the ground, where its pile starts.</summary>
    public const float BedHeight = 0.62f;

    private static readonly Material Body = new("TransportWorkerBody", Color.White);
    private static readonly Lazy<Mesh> TorsoMesh = new(BuildTorso);
    private static readonly Lazy<Mesh> LegMesh = new(BuildLeg);
    private static readonly Lazy<Mesh> ArmMesh = new(BuildArm);

    /// <summary>The worker.</summary>
    public static readonly Prefab Worker = new("TransportWorker", BuildWorker);

    /// <summary>One cart.</summary>
    public static readonly Prefab Cart = new("TransportCart", BuildCartObject);

    /// <summary>
    /// The worker and two carts standing still in the look of a transport skin, for the developer's looks sheet.
    /// </summary>
    public static Prefab Display(int skin) => Displays[Math.Clamp(skin, 0, Displays.Length - 1)];

    private static readonly Prefab[] Displays = Enumerable.Range(0, TransportTrainSkins.Count).Select(skin => new Prefab("TransportWorkerDisplay", () => BuildDisplay(skin))).ToArray();

    private static GameObject BuildDisplay(int skin)
    {
        var root = new GameObject("TransportWorkerDisplay");
        var look = TransportTrainSkins.For(skin);
        var model = Child(root.Transform, "Model", Vector3.Zero);
        model.LocalScale = new Vector3(1.3f);
        AddRenderer(model, "Torso", TorsoMesh.Value).BlobShadowRadius = 0.6f;
        AddRenderer(model, "Head", look.Head, new Vector3(0f, 1.3f, 0f));
        AddRenderer(model, "LeftLeg", LegMesh.Value, new Vector3(-0.14f, 0.72f, 0f));
        AddRenderer(model, "RightLeg", LegMesh.Value, new Vector3(0.14f, 0.72f, 0f));
        AddRenderer(model, "LeftArm", ArmMesh.Value, new Vector3(-0.34f, 1.18f, 0f));
        AddRenderer(model, "RightArm", ArmMesh.Value, new Vector3(0.34f, 1.18f, 0f));
        for (int i = 0; i < 2; i++)
        {
            var cart = BuildCartObject();
            cart.Transform.SetParent(root.Transform, false);
            cart.Transform.LocalPosition = new Vector3(0f, 0f, -1.55f - (2f * i));
            cart.GetComponent<TransportCart>()!.Dress(look, lead: i == 0);
        }

        return root;
    }

    private static GameObject BuildWorker()
    {
        var root = new GameObject("TransportWorker");
        var agent = root.AddComponent<PathAgent>();
        agent.radius = 0.45f;
        agent.angularSpeed = 420f;
        var worker = root.AddComponent<TransportWorker>();
        worker.cartPrefab = Cart;

        // The carts ease after their places on the path quickly enough to stay hitched at a walk.
        worker.cartLerpSpeed = 9f;
        worker.cartInterval = 2f;

        // It waits a step short of the tree, where the truck that felled it usually still stands.
        worker.targetStopDistance = 1.5f;

        var motion = root.AddComponent<TransportWorkerMotion>();
        var model = Child(root.Transform, "Model", Vector3.Zero);

        // A size up from the deck hands, so it reads beside the truck from the follow camera.
        model.LocalScale = new Vector3(1.3f);
        motion.model = model;
        AddRenderer(model, "Torso", TorsoMesh.Value).BlobShadowRadius = 0.6f;
        var skin = root.AddComponent<TransportTrainSkin>();
        skin.looks.AddRange(TransportTrainSkins.All);
        skin.head = AddRenderer(model, "Head", TransportTrainSkins.For(0).Head, new Vector3(0f, 1.3f, 0f));
        motion.head = skin.head.Transform;
        motion.leftLeg = AddRenderer(model, "LeftLeg", LegMesh.Value, new Vector3(-0.14f, 0.72f, 0f)).Transform;
        motion.rightLeg = AddRenderer(model, "RightLeg", LegMesh.Value, new Vector3(0.14f, 0.72f, 0f)).Transform;
        motion.leftArm = AddRenderer(model, "LeftArm", ArmMesh.Value, new Vector3(-0.34f, 1.18f, 0f)).Transform;
        motion.rightArm = AddRenderer(model, "RightArm", ArmMesh.Value, new Vector3(0.34f, 1.18f, 0f)).Transform;

        worker.startCartPos = Child(root.Transform, "StartCartPos", new Vector3(0f, 0f, -1.55f));
        worker.flyTrunkStartPos = Child(root.Transform, "FlyTrunkStartPos", new Vector3(0f, 1.4f, -1.8f));
        return root;
    }

    private static GameObject BuildCartObject()
    {
        var root = new GameObject("TransportCart");
        var cart = root.AddComponent<TransportCart>();
        var body = Child(root.Transform, "Body", Vector3.Zero);
        cart.body = body;
        var look = TransportTrainSkins.For(0);
        cart.bed = AddRenderer(body, "Bed", look.Bed);
        cart.bed.BlobShadowRadius = 1.1f;
        foreach (var (x, z) in new[] { (-0.92f, 0.35f), (0.92f, 0.35f), (-0.92f, -0.45f), (0.92f, -0.45f) })
        {
            var wheel = AddRenderer(root.Transform, "Wheel", look.Wheel, new Vector3(x, 0.32f, z));
            cart.wheelRenderers.Add(wheel);
            cart.wheels.Add(wheel.Transform);
        }

        // The skin's little balloon or flag; the worker shows it on the lead cart only.
        cart.topper = AddRenderer(body, "Topper", look.Topper);

        // The pile's first row lies at the front of the bed, rows going back.
        cart.packPos = Child(body, "PackPos", new Vector3(0f, BedHeight + 0.05f, 0.45f));
        return root;
    }

    private static Mesh BuildTorso()
    {
        var vest = Color.FromHex("#FF7A1A");
        var stripe = Color.FromHex("#F4F7FA");
        var shirt = Color.FromHex("#2F6FD6");
        var belt = Color.FromHex("#4A3B2C");
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.98f, 0f), new Vector3(0.56f, 0.5f, 0.34f), vest, vest.Scaled(1.08f));
        mb.AddBox(new Vector3(0f, 0.88f, 0f), new Vector3(0.575f, 0.06f, 0.355f), stripe);
        mb.AddBox(new Vector3(0f, 1.06f, 0f), new Vector3(0.575f, 0.06f, 0.355f), stripe);
        mb.AddBox(new Vector3(0f, 0.72f, 0f), new Vector3(0.5f, 0.1f, 0.3f), belt);
        mb.AddBox(new Vector3(0f, 1.22f, 0f), new Vector3(0.42f, 0.06f, 0.28f), shirt);
        return mb.Build("TransportWorkerTorso");
    }

    private static Mesh BuildLeg()
    {
        var trousers = Color.FromHex("#24466B");
        var boot = Color.FromHex("#5A3B22");
        return new MeshBuilder()
            .AddBox(new Vector3(0f, -0.32f, 0f), new Vector3(0.2f, 0.64f, 0.22f), trousers)
            .AddBox(new Vector3(0f, -0.66f, 0.04f), new Vector3(0.22f, 0.12f, 0.3f), boot)
            .Build("TransportWorkerLeg");
    }

    private static Mesh BuildArm()
    {
        var vest = Color.FromHex("#2F6FD6");
        var glove = Color.FromHex("#F2B632");
        return new MeshBuilder()
            .AddBox(new Vector3(0f, -0.24f, 0f), new Vector3(0.14f, 0.48f, 0.15f), vest)
            .AddBox(new Vector3(0f, -0.52f, 0f), new Vector3(0.15f, 0.12f, 0.15f), glove)
            .Build("TransportWorkerArm");
    }

    private static MeshRenderer AddRenderer(Transform parent, string name, Mesh mesh, Vector3? localPosition = null)
    {
        var go = Child(parent, name, localPosition ?? Vector3.Zero).GameObject;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Body;
        return renderer;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
