using System.Numerics;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The transport worker: a sturdy low-poly hauler in a yellow hard hat and a bright orange vest with
/// reflective stripes, leaning into a tow bar, and the wooden carts with red wheels it pulls. The figure's
/// limbs hang from hip and shoulder pivots so its motion can swing them.
/// </summary>
public static class TransportWorkerTemplate
{
    /// <summary>Height of a cart's bed above the ground, where its pile starts.</summary>
    public const float BedHeight = 0.62f;

    private static readonly Material Body = new("TransportWorkerBody", Color.White);
    private static readonly Lazy<Mesh> TorsoMesh = new(BuildTorso);
    private static readonly Lazy<Mesh> HeadMesh = new(BuildHead);
    private static readonly Lazy<Mesh> LegMesh = new(BuildLeg);
    private static readonly Lazy<Mesh> ArmMesh = new(BuildArm);
    private static readonly Lazy<Mesh> CartMesh = new(BuildCart);
    private static readonly Lazy<Mesh> WheelMesh = new(BuildWheel);

    /// <summary>The worker.</summary>
    public static readonly Prefab Worker = new("TransportWorker", BuildWorker);

    /// <summary>One cart.</summary>
    public static readonly Prefab Cart = new("TransportCart", BuildCartObject);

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
        motion.head = AddRenderer(model, "Head", HeadMesh.Value, new Vector3(0f, 1.3f, 0f)).Transform;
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
        AddRenderer(body, "Bed", CartMesh.Value).BlobShadowRadius = 1.1f;
        foreach (var (x, z) in new[] { (-0.92f, 0.35f), (0.92f, 0.35f), (-0.92f, -0.45f), (0.92f, -0.45f) })
        {
            cart.wheels.Add(AddRenderer(root.Transform, "Wheel", WheelMesh.Value, new Vector3(x, 0.32f, z)).Transform);
        }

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

    private static Mesh BuildHead()
    {
        var skin = Color.FromHex("#F2C29B");
        var hat = Color.FromHex("#FFD23F");
        var mb = new MeshBuilder();
        mb.AddSphere(new Vector3(0f, 0.2f, 0f), 0.19f, 4, 8, skin);
        mb.AddBox(new Vector3(0f, 0.22f, 0.17f), new Vector3(0.05f, 0.06f, 0.06f), skin.Scaled(0.92f));
        mb.AddCylinder(new Vector3(0f, 0.3f, 0f), 0.24f, 0.23f, 0.05f, 10, hat);
        mb.AddCylinder(new Vector3(0f, 0.34f, 0f), 0.19f, 0.12f, 0.14f, 10, hat, hat.Scaled(1.1f));
        mb.AddBox(new Vector3(0f, 0.36f, 0.14f), new Vector3(0.1f, 0.06f, 0.04f), Color.FromHex("#F2B632"));
        return mb.Build("TransportWorkerHead");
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

    private static Mesh BuildCart()
    {
        var plank = Color.FromHex("#B07A4A");
        var rim = Color.FromHex("#7A4E2A");
        var metal = Color.FromHex("#5A5F66");
        var mb = new MeshBuilder();

        // Bed, low side boards and the draw bar forward to the one in front.
        mb.AddBox(new Vector3(0f, BedHeight - 0.06f, 0f), new Vector3(1.8f, 0.12f, 1.5f), plank, plank.Scaled(1.08f));
        mb.AddBox(new Vector3(-0.86f, BedHeight + 0.14f, 0f), new Vector3(0.08f, 0.3f, 1.5f), rim);
        mb.AddBox(new Vector3(0.86f, BedHeight + 0.14f, 0f), new Vector3(0.08f, 0.3f, 1.5f), rim);
        mb.AddBox(new Vector3(0f, BedHeight + 0.14f, -0.71f), new Vector3(1.8f, 0.3f, 0.08f), rim);
        mb.AddBox(new Vector3(0f, BedHeight + 0.1f, 0.71f), new Vector3(1.8f, 0.22f, 0.08f), rim);
        mb.AddBox(new Vector3(0f, 0.32f, -0.05f), new Vector3(1.7f, 0.08f, 0.08f), metal);
        mb.AddBox(new Vector3(0f, 0.42f, 1.05f), new Vector3(0.09f, 0.07f, 0.7f), metal);
        mb.AddBox(new Vector3(0f, 0.42f, 1.42f), new Vector3(0.34f, 0.07f, 0.09f), metal);
        return mb.Build("TransportCartBed");
    }

    private static Mesh BuildWheel()
    {
        var tyre = Color.FromHex("#E84A3C");
        var hub = Color.FromHex("#F4F1EA");
        var mb = new MeshBuilder
        {
            // Axle along x.
            Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f),
        };
        mb.AddCylinder(new Vector3(0f, -0.07f, 0f), 0.3f, 0.3f, 0.14f, 8, tyre, tyre.Scaled(0.9f));
        mb.AddCylinder(new Vector3(0f, -0.09f, 0f), 0.12f, 0.12f, 0.18f, 6, hub);
        return mb.Build("TransportCartWheel");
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
