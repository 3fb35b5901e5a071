using System.Numerics;
using Timberhaul.Game.Workers;
using Timberhaul.Game.Workers.Companions;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;
using static Timberhaul.Game.Scenes.ModelKit;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The companions as authored: the bomb worker (orange vest, yellow hard hat, a satchel of bombs and one in
/// the hand, a cooldown bar over the head), the captain (navy coat, white peaked cap with a gold badge), the
/// thrown bomb with its burst, and the truck team's leader. The figures stand about 2.3 units tall, so they
/// read beside the truck from the follow camera, with limbs that swing from hip and shoulder; forward is +z.
/// </summary>
public static class CompanionTemplates
{
    /// <summary>Height of the bomb's hand above the ground (the arc ends this far below it, on the ground).</summary>
    public const float HandHeight = 1.95f;

    private const float FigureScale = 2.3f;

    private static readonly Material Lit = new("Companion", Color.White);
    private static readonly Material Spark = new("BombSpark", Color.White) { Unlit = true, Emission = 1f };
    private static readonly Lazy<Mesh> BomberBody = new(() => BuildBody("BomberBody", Color.FromHex("#F08A24"), Color.FromHex("#3A4A6B"), BomberHat));
    private static readonly Lazy<Mesh> CaptainBody = new(() => BuildBody("CaptainBody", Color.FromHex("#24466B"), Color.FromHex("#F4F1EA"), CaptainHat));
    private static readonly Lazy<Mesh> BomberArm = new(() => BuildArm("BomberArm", Color.FromHex("#F08A24")));
    private static readonly Lazy<Mesh> CaptainArm = new(() => BuildArm("CaptainArm", Color.FromHex("#24466B")));
    private static readonly Lazy<Mesh> BomberLeg = new(() => BuildLeg("BomberLeg", Color.FromHex("#3A4A6B")));
    private static readonly Lazy<Mesh> CaptainLeg = new(() => BuildLeg("CaptainLeg", Color.FromHex("#F4F1EA")));
    private static readonly Lazy<Mesh> BombMesh = new(BuildBombMesh);
    private static readonly Lazy<Mesh> SparkMesh = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.05f, 3, 6, Color.FromHex("#FFD34D")).Build("BombSpark"));

    /// <summary>The thrown bomb: its model and the burst it leaves.</summary>
    public static readonly Prefab Bomb = new("Bomb", BuildBomb);

    /// <summary>Worker 0.</summary>
    public static readonly Prefab BombWorker = new(WorkerManager.WorkerNames[0], BuildBombWorker);

    /// <summary>Worker 2 on the ship.</summary>
    public static readonly Prefab Captain = new(WorkerManager.WorkerNames[2], BuildCaptain);

    /// <summary>Gives the roster its companion templates and the level's truck-team leader (hidden until a hand-over).</summary>
    public static void Attach(WorkerManager roster)
    {
        ArgumentNullException.ThrowIfNull(roster);
        roster.bombWorkerPrefab = BombWorker;
        roster.captainPrefab = Captain;
        var leader = new GameObject(nameof(FollowTruckLeader));
        var team = leader.AddComponent<FollowTruckLeader>();
        team.truckPrefab = TruckTeamTemplate.Truck;
        var anchor = new GameObject("FollowPlayer");
        anchor.Transform.SetParent(leader.Transform, false);
        team.followPlayer = anchor.Transform;
        leader.SetActive(false);
        roster.truckLeader = team;
    }

    private static GameObject BuildBombWorker()
    {
        var root = NewWorker(WorkerManager.WorkerNames[0], out var agent);
        var worker = root.AddComponent<BombWorker>();
        worker.bombPrefab = Bomb;

        // It runs as fast as the truck drives at first, and trails it by up to 6 units while the saw clears the
        // trees beside it, so it looks and throws further.
        worker.moveSpeed = 9f;
        worker.followOffset = new Vector3(-1.8f, 0f, -1.2f);
        worker.detectRange = 9f;
        worker.attackRange = 7f;
        var figure = BuildFigure(root.Transform, BomberBody.Value, BomberArm.Value, BomberLeg.Value);
        agent.speed = worker.moveSpeed;

        // A bomb in the right hand, at the end of the arm.
        var hand = Child(figure.rightArm!, "BombModel", new Vector3(0f, -0.33f, 0.02f));
        AddRenderer(hand, BombMesh.Value);
        AddSpark(hand, new Vector3(0f, 0.16f, 0f));
        worker.bombModel = hand;
        worker.actionSlider = CooldownBar(root.Transform, 2.8f, out var fill);
        worker.actionFill = fill;
        return root;
    }

    private static GameObject BuildCaptain()
    {
        var root = NewWorker(WorkerManager.WorkerNames[2], out var agent);
        var captain = root.AddComponent<CaptainWorker>();
        captain.moveSpeed = 9f;
        captain.followOffset = new Vector3(1.8f, 0f, -1.2f);
        BuildFigure(root.Transform, CaptainBody.Value, CaptainArm.Value, CaptainLeg.Value);
        agent.speed = captain.moveSpeed;
        return root;
    }

    private static GameObject BuildBomb()
    {
        var root = new GameObject("Bomb");
        var bomb = root.AddComponent<BombController>();

        // The hand is about 1.95 above the ground: the arc comes down onto the ground where the tree stands.
        bomb.heightOffset = -HandHeight;
        var model = Child(root.Transform, "Model", Vector3.Zero);
        AddRenderer(model, BombMesh.Value).BlobShadowRadius = 0.3f;
        AddSpark(model, new Vector3(0f, 0.16f, 0f));
        model.LocalScale = new Vector3(1.5f);
        bomb.model = model.GameObject;

        // The burst: a fireball of chips and smoke with a shock ring over the ground.
        var blast = TruckBoostEffects.BuildBomb(root.Transform);
        blast.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        blast.SetActive(false);
        bomb.explosion = blast;
        return root;
    }

    private static GameObject NewWorker(string name, out PathAgent agent)
    {
        var root = new GameObject(name);
        agent = root.AddComponent<PathAgent>();
        agent.radius = 0.35f;
        agent.angularSpeed = 720f;
        agent.stoppingDistance = 0.2f;
        return root;
    }

    // Body and head in one mesh, the limbs on pivots at hip and shoulder.
    private static WorkerFigure BuildFigure(Transform root, Mesh body, Mesh arm, Mesh leg)
    {
        var model = Child(root, "Model", Vector3.Zero);
        model.LocalScale = new Vector3(FigureScale);
        AddRenderer(model, body).BlobShadowRadius = 0.3f;
        var figure = root.GameObject.AddComponent<WorkerFigure>();
        figure.model = model;
        figure.leftLeg = Limb(model, "LeftLeg", new Vector3(-0.08f, 0.4f, 0f), leg);
        figure.rightLeg = Limb(model, "RightLeg", new Vector3(0.08f, 0.4f, 0f), leg);
        figure.leftArm = Limb(model, "LeftArm", new Vector3(-0.2f, 0.7f, 0f), arm);
        figure.rightArm = Limb(model, "RightArm", new Vector3(0.2f, 0.7f, 0f), arm);
        return figure;
    }

    private static Mesh BuildBody(string name, Color coat, Color trousers, Action<MeshBuilder> hat)
    {
        var skin = Color.FromHex("#F2C29B");
        var mb = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.43f, 0f), new Vector3(0.26f, 0.1f, 0.17f), trousers)
            .AddBox(new Vector3(0f, 0.58f, 0f), new Vector3(0.32f, 0.26f, 0.2f), coat, coat.Scaled(1.1f))
            .AddBox(new Vector3(0f, 0.56f, 0.101f), new Vector3(0.3f, 0.035f, 0.01f), Color.FromHex("#F4F1EA"))
            .AddBox(new Vector3(0f, 0.56f, -0.101f), new Vector3(0.3f, 0.035f, 0.01f), Color.FromHex("#F4F1EA"))
            .AddSphere(new Vector3(0f, 0.86f, 0f), 0.13f, 4, 8, skin)
            .AddBox(new Vector3(0.05f, 0.88f, 0.12f), new Vector3(0.03f, 0.03f, 0.01f), Color.FromHex("#2B2F36"))
            .AddBox(new Vector3(-0.05f, 0.88f, 0.12f), new Vector3(0.03f, 0.03f, 0.01f), Color.FromHex("#2B2F36"));
        hat(mb);
        return mb.Build(name);
    }

    // A yellow hard hat with its brim, and a satchel of bombs on the back.
    private static void BomberHat(MeshBuilder mb)
    {
        var hat = Color.FromHex("#FFD23F");
        mb.AddCylinder(new Vector3(0f, 0.92f, 0f), 0.17f, 0.16f, 0.03f, 10, hat.Scaled(0.9f), hat);
        mb.AddSphere(new Vector3(0f, 0.94f, 0f), 0.14f, 3, 10, hat, bottomRing: false);
        mb.AddBox(new Vector3(0f, 0.58f, -0.15f), new Vector3(0.24f, 0.2f, 0.1f), Color.FromHex("#8B5A2B"));
        mb.AddSphere(new Vector3(-0.06f, 0.71f, -0.15f), 0.06f, 3, 6, Color.FromHex("#2B2F36"));
        mb.AddSphere(new Vector3(0.06f, 0.71f, -0.15f), 0.06f, 3, 6, Color.FromHex("#2B2F36"));
    }

    // A white peaked cap with a black peak and a gold badge, gold buttons down the coat.
    private static void CaptainHat(MeshBuilder mb)
    {
        var white = Color.FromHex("#FFFFFF");
        var gold = Color.FromHex("#F2B632");
        mb.AddCylinder(new Vector3(0f, 0.93f, 0f), 0.135f, 0.16f, 0.08f, 10, white, white);
        mb.AddCylinder(new Vector3(0f, 0.92f, 0f), 0.14f, 0.14f, 0.025f, 10, Color.FromHex("#1B1F2A"));
        mb.AddBox(new Vector3(0f, 0.925f, 0.15f), new Vector3(0.16f, 0.015f, 0.08f), Color.FromHex("#1B1F2A"));
        mb.AddBox(new Vector3(0f, 0.96f, 0.15f), new Vector3(0.05f, 0.04f, 0.01f), gold);
        mb.AddBox(new Vector3(0f, 0.64f, 0.102f), new Vector3(0.03f, 0.03f, 0.01f), gold);
        mb.AddBox(new Vector3(0f, 0.52f, 0.102f), new Vector3(0.03f, 0.03f, 0.01f), gold);
        mb.AddBox(new Vector3(-0.17f, 0.7f, 0f), new Vector3(0.06f, 0.02f, 0.14f), gold);
        mb.AddBox(new Vector3(0.17f, 0.7f, 0f), new Vector3(0.06f, 0.02f, 0.14f), gold);
    }

    private static Mesh BuildArm(string name, Color sleeve) => new MeshBuilder()
        .AddBox(new Vector3(0f, -0.13f, 0f), new Vector3(0.08f, 0.27f, 0.09f), sleeve)
        .AddBox(new Vector3(0f, -0.29f, 0f), new Vector3(0.08f, 0.07f, 0.08f), Color.FromHex("#F2C29B"))
        .Build(name);

    private static Mesh BuildLeg(string name, Color trousers) => new MeshBuilder()
        .AddBox(new Vector3(0f, -0.19f, 0f), new Vector3(0.11f, 0.38f, 0.12f), trousers)
        .AddBox(new Vector3(0f, -0.37f, 0.02f), new Vector3(0.12f, 0.06f, 0.17f), Color.FromHex("#4A3B2C"))
        .Build(name);

    private static Mesh BuildBombMesh() => new MeshBuilder()
        .AddSphere(Vector3.Zero, 0.11f, 4, 8, Color.FromHex("#2B2F36"))
        .AddCylinder(new Vector3(0f, 0.09f, 0f), 0.04f, 0.04f, 0.04f, 6, Color.FromHex("#7D8287"))
        .AddCylinder(new Vector3(0f, 0.12f, 0f), 0.012f, 0.012f, 0.04f, 4, Color.FromHex("#C89A63"))
        .Build("Bomb");

    private static void AddSpark(Transform parent, Vector3 at)
    {
        var spark = Child(parent, "Spark", at);
        spark.GameObject.AddComponent<MeshRenderer>().Mesh = SparkMesh.Value;
        spark.GameObject.GetComponent<MeshRenderer>()!.Material = Spark;
    }

    private static GameObject CooldownBar(Transform parent, float height, out Image fill)
    {
        var canvasObject = new GameObject("ActionSlider");
        canvasObject.Transform.SetParent(parent, false);
        canvasObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(90f, 14f);
        var bar = new GameObject("Slider");
        bar.Transform.SetParent(canvasObject.Transform, false);
        bar.AddComponent<RectTransform>().Stretch();
        var back = bar.AddComponent<Image>();
        back.Color = new Color(30, 40, 60, 200);
        back.CornerRadius = 6f;
        var fillObject = new GameObject("Fill");
        fillObject.Transform.SetParent(bar.Transform, false);
        fillObject.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-4f, -4f));
        fill = fillObject.AddComponent<Image>();
        fill.Color = Color.FromHex("#FF8A3D");
        fill.CornerRadius = 5f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        canvasObject.SetActive(false);
        return canvasObject;
    }

    private static Transform Limb(Transform parent, string name, Vector3 pivot, Mesh mesh)
    {
        var limb = Child(parent, name, pivot);
        AddRenderer(limb, mesh);
        return limb;
    }

    private static MeshRenderer AddRenderer(Transform at, Mesh mesh)
    {
        var renderer = at.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Lit;
        return renderer;
    }
}
