using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Workers.Companions;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.ModelKit;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// A truck of the captain's team: a stubby cab-forward saw buggy on four fat wheels with a round saw blade
/// on an arm in front and a belt running up the arm. The first truck is teal with a pennant on a mast (the
/// captain's), the others lilac; both differ from every body the player's truck wears. Forward is +z, the
/// origin on the ground under its middle, about 1.3 wide before the team's scale.
/// </summary>
public static class TruckTeamTemplate
{
    /// <summary>The saw's reach in front of the truck (local, before the team's scale).</summary>
    public static readonly Vector3 SawTriggerCenter = new(0f, 0.6f, 1.45f);

    public static readonly Vector3 SawTriggerSize = new(1.5f, 1.2f, 1.2f);

    private static readonly Color Teal = Color.FromHex("#19B5A5");
    private static readonly Color Lilac = Color.FromHex("#8E6CFF");
    private static readonly Material Lit = new("TeamTruck", Color.White);
    private static readonly Material Glass = new("TeamTruckGlass", Color.FromHex("#2F4A5EB0")) { Transparent = true };

    /// <summary>The belt's material; every truck scrolls a copy of its own.</summary>
    private static readonly Material Belt = new("TeamTruckBelt", Color.White) { StripeDensity = 6f };

    private static readonly Lazy<Mesh> BodyA = new(() => BuildBody("TeamTruckA", Teal, true));
    private static readonly Lazy<Mesh> BodyB = new(() => BuildBody("TeamTruckB", Lilac, false));
    private static readonly Lazy<Mesh> Windows = new(BuildWindows);
    private static readonly Lazy<Mesh> BladeMesh = new(BuildBlade);
    private static readonly Lazy<Mesh> BeltMesh = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0f, 0.3f), new Vector3(0.22f, 0.05f, 0.6f), Color.FromHex("#3A3D42"))
        .Build("TeamTruckBelt"));

    /// <summary>One truck of the team.</summary>
    public static readonly Prefab Truck = new("FollowTruck", BuildTruck);

    private static GameObject BuildTruck()
    {
        var root = new GameObject("FollowTruck");
        var agent = root.AddComponent<PathAgent>();
        agent.radius = 0.8f;
        agent.angularSpeed = 360f;
        agent.stoppingDistance = 0.15f;

        // Only bodies look for contacts: the saw's trigger rides on a kinematic one.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var truck = root.AddComponent<FollowTruckController>();
        truck.rotateSpeed = 540f;
        truck.hitEffect = new EffectData { prefab = TruckTemplate.HitChips, position = new Vector3(0f, 1.2f, 0f), delay = 0f, lifetime = TruckTemplate.HitEffectLifetime };

        truck.truckModelA = BuildModel(root.Transform, "TruckModelA", BodyA.Value, truck, out truck.truckHeadA);
        truck.truckModelB = BuildModel(root.Transform, "TruckModelB", BodyB.Value, truck, out truck.truckHeadB);

        var trigger = new GameObject("AttackTrigger") { Layer = GameLayers.Saw };
        trigger.Transform.SetParent(root.Transform, false);
        trigger.Transform.LocalPosition = SawTriggerCenter;
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = SawTriggerSize;
        trigger.AddComponent<TruckSawTrigger>().truck = truck;
        truck.attackTrigger = trigger;
        return root;
    }

    private static GameObject BuildModel(Transform root, string name, Mesh body, FollowTruckController truck, out Transform head)
    {
        var model = Child(root, name, Vector3.Zero);
        AddRenderer(model, body, Lit).BlobShadowRadius = 1f;
        AddRenderer(Child(model, "Windows", Vector3.Zero), Windows.Value, Glass);
        var belt = AddRenderer(Child(model, "Belt", new Vector3(0f, 0.62f, 0.85f)), BeltMesh.Value, Belt);
        truck.beltRendererList.Add(belt);
        head = Child(model, "SawHead", new Vector3(0f, 0.66f, 1.55f));
        AddRenderer(head, BladeMesh.Value, Lit);
        return model.GameObject;
    }

    private static Mesh BuildBody(string name, Color paint, bool captain)
    {
        var white = Color.FromHex("#F4F1EA");
        var dark = Color.FromHex("#3A3D42");
        var tyre = Color.FromHex("#2A2A2E");
        var rim = Color.FromHex("#FFD23F");
        var mb = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.38f, -0.05f), new Vector3(1.2f, 0.22f, 1.9f), dark)
            .AddBox(new Vector3(0f, 0.78f, 0.45f), new Vector3(1.15f, 0.62f, 0.8f), paint, paint.Scaled(1.12f))
            .AddBox(new Vector3(0f, 1.11f, 0.45f), new Vector3(1.2f, 0.06f, 0.86f), white)
            .AddBox(new Vector3(0f, 0.58f, -0.5f), new Vector3(1.15f, 0.18f, 0.85f), paint.Scaled(0.9f), paint)
            .AddBox(new Vector3(0f, 0.6f, 0.86f), new Vector3(1.18f, 0.12f, 0.04f), white)
            .AddBox(new Vector3(0f, 0.42f, 0.92f), new Vector3(1.05f, 0.14f, 0.1f), Color.FromHex("#9AA3AD"))
            .AddBox(new Vector3(0.42f, 0.86f, 0.86f), new Vector3(0.14f, 0.1f, 0.02f), Color.FromHex("#FFE08A"))
            .AddBox(new Vector3(-0.42f, 0.86f, 0.86f), new Vector3(0.14f, 0.1f, 0.02f), Color.FromHex("#FFE08A"))

            // The arm that carries the blade, from the bumper forward.
            .AddBox(new Vector3(0f, 0.6f, 1.15f), new Vector3(0.16f, 0.12f, 0.7f), dark);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            foreach (float z in new[] { -0.6f, 0.55f })
            {
                ModelKit.AddDiscX(mb, new Vector3(x, 0.3f, z), 0.3f, 0.22f, 10, tyre);
                ModelKit.AddDiscX(mb, new Vector3(x + (x > 0f ? 0.005f : -0.005f), 0.3f, z), 0.14f, 0.23f, 8, rim);
            }
        }

        if (captain)
        {
            // The captain's pennant on a mast behind the cab.
            mb.AddCylinder(new Vector3(-0.45f, 0.66f, -0.75f), 0.025f, 0.025f, 1.0f, 5, white);
            mb.AddBox(new Vector3(-0.45f, 1.52f, -0.93f), new Vector3(0.02f, 0.22f, 0.34f), Color.FromHex("#24466B"));
            mb.AddBox(new Vector3(-0.44f, 1.52f, -0.93f), new Vector3(0.02f, 0.07f, 0.34f), white);
        }
        else
        {
            mb.AddBox(new Vector3(0f, 0.73f, -0.5f), new Vector3(0.9f, 0.12f, 0.6f), Color.FromHex("#8B5A2B"));
        }

        return mb.Build(name);
    }

    private static Mesh BuildWindows() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.9f, 0.86f), new Vector3(0.95f, 0.28f, 0.03f), Color.White)
        .AddBox(new Vector3(0.58f, 0.9f, 0.5f), new Vector3(0.03f, 0.26f, 0.5f), Color.White)
        .AddBox(new Vector3(-0.58f, 0.9f, 0.5f), new Vector3(0.03f, 0.26f, 0.5f), Color.White)
        .Build("TeamTruckWindows");

    // A round blade turning about x, with teeth round its rim and a red hub so the turn shows.
    private static Mesh BuildBlade()
    {
        var steel = Color.FromHex("#C9D1D9");
        var mb = new MeshBuilder();
        ModelKit.AddDiscX(mb, Vector3.Zero, 0.52f, 0.06f, 14, steel, steel.Scaled(1.08f));
        ModelKit.AddDiscX(mb, Vector3.Zero, 0.16f, 0.1f, 8, Color.FromHex("#E84A3C"));
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * i / 10f;
            mb.AddBox(new Vector3(0f, MathF.Sin(a) * 0.55f, MathF.Cos(a) * 0.55f), new Vector3(0.07f, 0.1f, 0.1f), steel.Scaled(0.85f));
        }

        mb.AddBox(new Vector3(0f, 0.34f, 0f), new Vector3(0.07f, 0.1f, 0.06f), Color.FromHex("#2B2F36"));
        return mb.Build("TeamTruckBlade");
    }

    private static MeshRenderer AddRenderer(Transform at, Mesh mesh, Material material)
    {
        var renderer = at.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
