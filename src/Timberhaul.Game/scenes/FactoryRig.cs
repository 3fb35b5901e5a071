/*
 * Builds the factory's parts in code from simple shapes and wires them into the fields of a
 * FactoryManager. AddTo is the entry point: it adds the manager to the building, fills its product
 * list through MeshOf, then hangs the belt, its path, the worker's stops and the pile under the
 * building's transform. MeshOf looks a product up in a fixed table of tints and builder methods
 * and keeps each finished mesh in a static cache, so callers asking for the same product share one
 * mesh. BuildWorker is handed over as a prefab's build method rather than run during setup.
 */
using System.Numerics;
using Timberhaul.Game.Economy.Factory;
using Timberhaul.Game.UI;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;
using static Timberhaul.Game.Scenes.ModelKit;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The factory as a designer sets it up on its building: the product ladder's looks (a small low-poly
/// model and a tint per product), the pile between the factory and its neighbour, the belt out of the door with its path.
/// </summary>
public static class FactoryRig
{
    /// <summary>Edge of one pile slot (world units).</summary>
    public const float SlotSize = 0.25f;

    private static readonly Color Wood = Color.FromHex("#C8955A");
    private static readonly Color DarkWood = Color.FromHex("#8B5A2B");
    private static readonly Color Metal = Color.FromHex("#5A6068");

    /// <summary>
    /// Position is the product's step: it keys the mesh cache, sets the order of the manager's
    /// product list and gives the turn angle. Inserting a row in the middle therefore shifts the
    /// later products, and whichever row stands last also serves the steps beyond the table.
    /// </summary>
    private static readonly (string Tint, Func<Color, Mesh> Build)[] Looks =
    {
        ("#E8C48A", Planks),
        ("#C8955A", Crate),
        ("#A0653A", Barrel),
        ("#D98B4A", Chair),
        ("#B57A48", Table),
        ("#8E5B3A", Cabinet),
        ("#3D7BD9", Rowboat),
        ("#9B6A3F", Cabin),
    };

    /// <summary>
    /// Keyed by the clamped index from MeshOf and filled on first request. Entries are shared, so
    /// altering a returned mesh would alter that product wherever it is shown.
    /// </summary>
    private static readonly Dictionary<int, Mesh> Meshes = new();

    /// <summary>Puts the factory on its building (ship-local belt at the door, pile beside it).</summary>
    public static FactoryManager AddTo(BuildingController building)
    {
        ArgumentNullException.ThrowIfNull(building);
        // Nothing here looks for an earlier rig, so call this once per building.
        var factory = building.GameObject.AddComponent<FactoryManager>();
        for (int i = 0; i < Looks.Length; i++)
        {
            var color = Color.FromHex(Looks[i].Tint);
            // The turn grows by 20 degrees a step, from 0 for the planks to 140 for the cabin.
            factory.productDataList.Add(new ProductData { model = MeshOf(i), icon = IconNames.Box, color = color, rotateAngleY = 20f * i });
        }

        // The door faces the deck lane; the belt runs along the front from the door to the pile.
        float front = BaseShipModel.BuildingZ - (BaseShipModel.BuildingDepth / 2f) + 0.1f;
        // The belt is 0.6 deep, so this centre leaves 0.25 between the front line and its near
        // edge.
        float beltZ = front - 0.55f;
        var belt = Child(building.Transform, "Belt", new Vector3(0.9f, 0.7f, beltZ));
        var beltRenderer = belt.GameObject.AddComponent<MeshRenderer>();
        // Centred on x = 0.9, the belt spans -0.08 to 1.88 and its top lies at y = 0.71. The path
        // points at 0.72 ride just above it, so move them together with the belt.
        beltRenderer.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.96f, 0.02f, 0.6f), Metal).Build("FactoryBelt");
        factory.beltMat = new Material("FactoryBelt", Color.White) { StripeDensity = 4f };
        // Manager and renderer hold the same material instance, so a change made through beltMat
        // shows on this belt.
        beltRenderer.Material = factory.beltMat;
        factory.beltRenderer = beltRenderer;

        var path = Child(building.Transform, "BeltPath", Vector3.Zero);
        // The points run in travel order: P0 and P1 lie 0.03 inside the belt's two ends, and P2
        // drops 0.42 beyond the far end. ProductPlace repeats P0's position, so change both
        // together.
        Child(path, "P0", new Vector3(-0.05f, 0.72f, beltZ));
        Child(path, "P1", new Vector3(1.85f, 0.72f, beltZ));
        Child(path, "P2", new Vector3(2.35f, 0.3f, beltZ - 0.2f));
        factory.pathPosGroup = path;
        factory.productPlace = Child(building.Transform, "ProductPlace", new Vector3(-0.05f, 0.72f, beltZ));

        // The worker walks the deck in front of the belt and faces it at each stop.
        var walk = Child(building.Transform, "WorkerPath", Vector3.Zero);
        foreach (float x in new[] { -0.4f, 0.9f, 2.1f })
        {
            // The count is read before the add, which names the stops W0, W1 and W2. They stand
            // 0.5 from the belt's centre line, 0.2 clear of its edge.
            factory.workerPathPosList.Add(Child(walk, "W" + factory.workerPathPosList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(x, 0f, beltZ - 0.5f)));
        }

        factory.workerLookAt = Child(building.Transform, "WorkerLookAt", new Vector3(0.9f, 0f, beltZ));
        factory.workerPrefab = new Prefab("FactoryWorker", BuildWorker);

        factory.productSize = new Vector3(0.32f, 0.32f, 0.32f);
        factory.packCapacity = new Vector3(7f, 100f, 6f);
        factory.productGroup = Child(building.Transform, "ProductGroup", new Vector3(2.7f, 0.02f, BaseShipModel.BuildingZ + 1.3f));
        // The divisor must match productSize: 0.32 × (0.25 / 0.32) gives a slot of SlotSize in the
        // building's space.
        factory.productGroup.LocalScale = new Vector3(SlotSize / 0.32f);
        return factory;
    }

    /// <summary>The model of product i (the last look for steps beyond the authored ones).</summary>
    public static Mesh MeshOf(int i)
    {
        // Out-of-range steps land on the nearest end, so -1 gives the planks and 12 the cabin.
        // Clamping before the lookup also keeps such steps from adding cache entries of their own.
        i = Math.Clamp(i, 0, Looks.Length - 1);
        if (!Meshes.TryGetValue(i, out var mesh))
        {
            mesh = Looks[i].Build(Color.FromHex(Looks[i].Tint));
            Meshes[i] = mesh;
        }

        return mesh;
    }

    /// <summary>A small low-poly worker in overalls and a hard hat, with limbs that swing from hip and shoulder.</summary>
    public static GameObject BuildWorker()
    {
        var root = new GameObject("FactoryWorker");
        var worker = root.AddComponent<FactoryWorker>();
        var overalls = Color.FromHex("#2F6FD6");
        var skin = Color.FromHex("#F2C29B");
        var hat = Color.FromHex("#F2B632");
        Part(root.Transform, "Body", Vector3.Zero, new MeshBuilder()
            .AddBox(new Vector3(0f, 0.52f, 0f), new Vector3(0.28f, 0.3f, 0.18f), overalls, overalls.Scaled(1.1f))
            .AddBox(new Vector3(0f, 0.6f, -0.092f), new Vector3(0.16f, 0.12f, 0.01f), Color.FromHex("#E8E2D0"))
            .AddSphere(new Vector3(0f, 0.8f, 0f), 0.11f, 4, 8, skin)
            .AddCylinder(new Vector3(0f, 0.85f, 0f), 0.13f, 0.12f, 0.05f, 8, hat)
            .AddCylinder(new Vector3(0f, 0.88f, 0f), 0.11f, 0.07f, 0.07f, 8, hat, hat.Scaled(1.1f))
            .Build("FactoryWorkerBody"));
        // Limb meshes hang down from their own origin, so turning the part swings it about the
        // joint. The leg is 0.38 long and is placed at y = 0.38, which brings the foot to the
        // ground; change both numbers together.
        var leg = new MeshBuilder().AddBox(new Vector3(0f, -0.19f, 0f), new Vector3(0.1f, 0.38f, 0.12f), overalls.Scaled(0.85f))
            .AddBox(new Vector3(0f, -0.36f, -0.03f), new Vector3(0.11f, 0.05f, 0.16f), Color.FromHex("#4A3B2C")).Build("FactoryWorkerLeg");
        var arm = new MeshBuilder().AddBox(new Vector3(0f, -0.13f, 0f), new Vector3(0.07f, 0.26f, 0.08f), overalls)
            .AddBox(new Vector3(0f, -0.28f, 0f), new Vector3(0.07f, 0.06f, 0.07f), skin).Build("FactoryWorkerArm");
        // Left and right share one mesh, but Part gives each its own transform and material.
        worker.leftLeg = Part(root.Transform, "LeftLeg", new Vector3(-0.07f, 0.38f, 0f), leg);
        worker.rightLeg = Part(root.Transform, "RightLeg", new Vector3(0.07f, 0.38f, 0f), leg);
        worker.leftArm = Part(root.Transform, "LeftArm", new Vector3(-0.18f, 0.65f, 0f), arm);
        worker.rightArm = Part(root.Transform, "RightArm", new Vector3(0.18f, 0.65f, 0f), arm);
        return root;
    }

    private static Transform Part(Transform parent, string name, Vector3 localPosition, Mesh mesh)
    {
        var part = Child(parent, name, localPosition);
        var renderer = part.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // The colours were given to the mesh builder, so the material stays white.
        renderer.Material = new Material(name, Color.White);
        return part;
    }

    // Every model stands on y = 0 and fits a slot of about 0.3 units.
    private static Mesh Planks(Color c)
    {
        var mb = new MeshBuilder();
        for (int layer = 0; layer < 3; layer++)
        {
            // Layers are 0.08 apart and planks 0.07 thick, leaving a 0.01 gap. The outer planks
            // swap shades on alternate layers so the stack doesn't read as one block.
            mb.AddBox(new Vector3(0f, 0.04f + (layer * 0.08f), -0.08f), new Vector3(0.3f, 0.07f, 0.07f), layer % 2 == 0 ? c : c.Scaled(0.9f));
            mb.AddBox(new Vector3(0f, 0.04f + (layer * 0.08f), 0.0f), new Vector3(0.3f, 0.07f, 0.07f), c.Scaled(0.95f));
            mb.AddBox(new Vector3(0f, 0.04f + (layer * 0.08f), 0.08f), new Vector3(0.3f, 0.07f, 0.07f), layer % 2 == 0 ? c.Scaled(0.9f) : c);
        }

        return mb.Build("ProductPlanks");
    }

    private static Mesh Crate(Color c)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f), c, c.Scaled(1.1f));
        // The slats reach 0.007 beyond the crate's faces at z = ±0.15; lying flush, they would
        // flicker against them.
        mb.AddBox(new Vector3(0f, 0.15f, -0.152f), new Vector3(0.32f, 0.05f, 0.01f), DarkWood);
        mb.AddBox(new Vector3(0f, 0.15f, 0.152f), new Vector3(0.32f, 0.05f, 0.01f), DarkWood);
        return mb.Build("ProductCrate");
    }

    private static Mesh Barrel(Color c)
    {
        var mb = new MeshBuilder();
        // Two tapered halves meet at y = 0.15, where both have radius 0.15, to form the bulge. The
        // hoop's 0.152 keeps it just outside the widest point.
        mb.AddCylinder(Vector3.Zero, 0.13f, 0.15f, 0.15f, 8, c);
        mb.AddCylinder(new Vector3(0f, 0.15f, 0f), 0.15f, 0.13f, 0.15f, 8, c, c.Scaled(1.1f));
        mb.AddCylinder(new Vector3(0f, 0.13f, 0f), 0.152f, 0.152f, 0.04f, 8, Metal);
        return mb.Build("ProductBarrel");
    }

    private static Mesh Chair(Color c)
    {
        var mb = new MeshBuilder();
        foreach (var (x, z) in new[] { (-0.1f, -0.1f), (0.1f, -0.1f), (-0.1f, 0.1f), (0.1f, 0.1f) })
        {
            mb.AddBox(new Vector3(x, 0.07f, z), new Vector3(0.04f, 0.14f, 0.04f), c.Scaled(0.85f));
        }

        mb.AddBox(new Vector3(0f, 0.16f, 0f), new Vector3(0.26f, 0.04f, 0.26f), c);
        // The back starts at y = 0.17, inside the seat that ends at 0.18, so no gap shows.
        mb.AddBox(new Vector3(0f, 0.26f, 0.11f), new Vector3(0.26f, 0.18f, 0.04f), c.Scaled(1.05f));
        return mb.Build("ProductChair");
    }

    private static Mesh Table(Color c)
    {
        var mb = new MeshBuilder();
        foreach (var (x, z) in new[] { (-0.12f, -0.1f), (0.12f, -0.1f), (-0.12f, 0.1f), (0.12f, 0.1f) })
        {
            mb.AddBox(new Vector3(x, 0.1f, z), new Vector3(0.04f, 0.2f, 0.04f), c.Scaled(0.85f));
        }

        mb.AddBox(new Vector3(0f, 0.22f, 0f), new Vector3(0.32f, 0.05f, 0.28f), c, c.Scaled(1.1f));
        return mb.Build("ProductTable");
    }

    private static Mesh Cabinet(Color c)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(0.28f, 0.3f, 0.22f), c, c.Scaled(1.1f));
        // Each door is 0.12 wide and set 0.065 off centre, leaving a 0.01 slit that the knob
        // bridges.
        mb.AddBox(new Vector3(-0.065f, 0.16f, -0.112f), new Vector3(0.12f, 0.24f, 0.01f), c.Scaled(1.15f));
        mb.AddBox(new Vector3(0.065f, 0.16f, -0.112f), new Vector3(0.12f, 0.24f, 0.01f), c.Scaled(1.15f));
        mb.AddBox(new Vector3(0f, 0.17f, -0.12f), new Vector3(0.03f, 0.03f, 0.02f), Color.FromHex("#F2B632"));
        return mb.Build("ProductCabinet");
    }

    private static Mesh Rowboat(Color c)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.05f, 0f), new Vector3(0.14f, 0.1f, 0.3f), Color.White);
        // Wider and longer than the white hull and overlapping it from y = 0.08 to 0.1, this band
        // forms the rim that carries the bench.
        mb.AddBox(new Vector3(0f, 0.11f, 0f), new Vector3(0.2f, 0.06f, 0.32f), c);
        mb.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(0.2f, 0.02f, 0.05f), Wood);
        return mb.Build("ProductRowboat");
    }

    private static Mesh Cabin(Color c)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.28f, 0.2f, 0.24f), c);
        var roof = Color.FromHex("#C0392B");
        // The two slopes meet at the ridge, x = 0 and y = 0.31, and overhang the gables by 0.02 at
        // either end.
        mb.AddQuad(new Vector3(-0.16f, 0.2f, -0.14f), new Vector3(0f, 0.31f, -0.14f), new Vector3(0f, 0.31f, 0.14f), new Vector3(-0.16f, 0.2f, 0.14f), roof);
        mb.AddQuad(new Vector3(0f, 0.31f, -0.14f), new Vector3(0.16f, 0.2f, -0.14f), new Vector3(0.16f, 0.2f, 0.14f), new Vector3(0f, 0.31f, 0.14f), roof.Scaled(0.9f));
        mb.AddTriangle(new Vector3(-0.14f, 0.2f, -0.12f), new Vector3(0.14f, 0.2f, -0.12f), new Vector3(0f, 0.3f, -0.12f), c.Scaled(0.9f));
        // The x order is reversed from the other gable so that this one faces outward too; with
        // the same order it would face into the cabin.
        mb.AddTriangle(new Vector3(0.14f, 0.2f, 0.12f), new Vector3(-0.14f, 0.2f, 0.12f), new Vector3(0f, 0.3f, 0.12f), c.Scaled(0.9f));
        return mb.Build("ProductCabin");
    }
}
