using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Player.Saw;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.Templates.MachineTemplateKit;
using M = Timberhaul.Game.Scenes.Templates.SawMachineMeshes;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The seven saw machine templates, one per machine stage, with their growth data. Each machine's origin
/// sits under its mounting bracket and it faces +z; the player puts it on the truck's machine mount
/// (see <see cref="TruckTemplate.MachineMount"/>). Machines are modelled about 1.2 units wide and the
/// root is scaled by <see cref="ModelScale"/> to the truck's width; the first machine a player sees is
/// scaled by <see cref="StarterModelScale"/> instead, a little larger, so its rack reads as a saw over the
/// cab from the follow camera and spans the width of the cut.
/// </summary>
public static class SawMachineTemplates
{
    /// <summary>Root scale of every machine but the first.</summary>
    public const float ModelScale = 1.6f;

    /// <summary>Root scale of the stage 1 blade rack: its 1.38-wide frame then spans the cut (2.6 wide).</summary>
    public const float StarterModelScale = 1.85f;

    /// <summary>Normal saw colour: steel.</summary>
    public static readonly Color SteelColor = Color.FromHex("#C9D1D9");

    /// <summary>Saw colour during the attack-damage booster.</summary>
    public static readonly Color DamageColor = Color.FromHex("#FF3B30");

    // Saw, disk and tooth templates shared by the machines.
    private static readonly Prefab FrontBlade = SawPartPrefab("SawBladeFront", () => M.FrontBlade, Vector3.UnitZ, 0.2f);
    private static readonly Prefab FlatBlade = SawPartPrefab("SawBladeFlat", () => M.FlatBlade, Vector3.UnitY, 0f);
    private static readonly Prefab SpikeCone = SawPartPrefab("SawSpike", () => M.SpikeCone, Vector3.UnitZ, 0.2f);
    private static readonly Prefab ChainTooth = SawPartPrefab("SawChainTooth", () => M.ChainTooth, Vector3.UnitY, 0f);
    private static readonly Prefab CarbideTooth = SawPartPrefab("SawCarbideTooth", () => M.CarbideTooth, Vector3.UnitZ, 0.2f);
    private static readonly Prefab RotorBlade = SawPartPrefab("SawRotorBlade", () => M.RotorBlade, Vector3.UnitZ, 0.2f);
    private static readonly Prefab GrinderTooth = SawPartPrefab("SawGrinderTooth", () => M.GrinderTooth, Vector3.UnitZ, 0.2f);
    private static readonly Prefab StarDisk = new("SawStarDisk", () => Solid("SawStarDisk", M.StarDisk));
    private static readonly Prefab RotorHub = new("SawRotorHub", () => Solid("SawRotorHub", M.RotorHub));
    private static readonly Prefab ChainBar = new("SawChainBar", BuildChainBar);

    /// <summary>Stage 1: a rack of circular blades sweeping side to side.</summary>
    public static readonly Prefab V1 = new("SawMachineV1", BuildV1);

    /// <summary>Stage 2: two counter-rotating heads with rings of blades.</summary>
    public static readonly Prefab V2 = new("SawMachineV2", BuildV2);

    /// <summary>Stage 3: a spinning column of spiked disks.</summary>
    public static readonly Prefab V3 = new("SawMachineV3", BuildV3);

    /// <summary>Stage 4: a row of chainsaw bars with running chains.</summary>
    public static readonly Prefab V4 = new("SawMachineV4", BuildV4);

    /// <summary>Stage 5: a mulcher drum with chevron rows of carbide teeth.</summary>
    public static readonly Prefab V5 = new("SawMachineV5", BuildV5);

    /// <summary>Stage 6: a rotor of blade fans on a beam.</summary>
    public static readonly Prefab V6 = new("SawMachineV6", BuildV6);

    /// <summary>Stage 7: a double grinder drum with teeth.</summary>
    public static readonly Prefab V7 = new("SawMachineV7", BuildV7);

    private static readonly Prefab[] Stages = { V1, V2, V3, V4, V5, V6, V7 };

    /// <summary>The machines in stage order.</summary>
    public static IReadOnlyList<Prefab> All => Stages;

    /// <summary>The machine of a stage; a stage past the last keeps the last machine, one below 0 the first.</summary>
    public static Prefab ForStage(int stage) => Stages[Math.Clamp(stage, 0, Stages.Length - 1)];

    // ------------------------------------------------------------------ machines

    private static GameObject BuildV1()
    {
        var (root, machine) = Root<SawMachineV1>("SawMachineV1", V1, 1, StarterModelScale);
        var group = Node("SawGroup", root.Transform, new Vector3(0f, 0.3f, 0.5f));
        group.Transform.SetAsFirstSibling();
        machine.sawGroup = group.Transform;
        machine.sawPartPrefab = FrontBlade;
        machine.initSawLevelData = Level(1, 1, 1f, 360f, 0f);
        machine.deltaSawLevelData = Level(1, 1, 0.06f, 45f, 0f);
        machine.damageBuffVFX = Glow(root.Transform, new Vector3(0f, 0.5f, 0.52f), new Vector3(1.5f, 1.1f, 0.35f));
        return root;
    }

    private static GameObject BuildV2()
    {
        var (root, machine) = Root<SawMachineV2>("SawMachineV2", V2, 2);
        var rotor1 = Node("Rotor1", root.Transform, new Vector3(-0.33f, 0.3f, 0.55f));
        var rotor2 = Node("Rotor2", root.Transform, new Vector3(0.33f, 0.35f, 0.55f));
        Part("Head", rotor1.Transform, M.RotorHead, M.FrameMaterial, Vector3.Zero);
        Part("Head", rotor2.Transform, M.RotorHead, M.FrameMaterial, Vector3.Zero);
        machine.sawGroup1 = Node("SawGroup1", rotor1.Transform, new Vector3(0f, 0.02f, 0f)).Transform;
        machine.sawGroup2 = Node("SawGroup2", rotor2.Transform, new Vector3(0f, 0.02f, 0f)).Transform;
        machine.sawPartPrefab = FlatBlade;
        machine.baseRadius = 0.22f;
        machine.sawInterval = 0.05f;
        machine.angleOffset = 15f;
        machine.initSawLevelData = Level(3, 1, 1f, 540f, 90f);
        machine.deltaSawLevelData = Level(1, 1, 0.05f, 40f, 12f);
        machine.damageBuffVFX = Glow(root.Transform, new Vector3(0f, 0.36f, 0.55f), new Vector3(1.5f, 0.35f, 0.75f));
        return root;
    }

    private static GameObject BuildV3()
    {
        var (root, machine) = Root<SawMachineV3>("SawMachineV3", V3, 3);
        var group = Node("SawGroup", root.Transform, new Vector3(0f, 0.72f, 0.6f));
        group.Transform.SetAsFirstSibling();
        machine.sawGroup = group.Transform;
        machine.sawDiskPrefab = StarDisk;
        machine.sawSpikePrefab = SpikeCone;
        machine.isVertical = true;
        machine.stackLength = 1.1f;
        machine.initSawLevelData = Level(1, 4, 1f, 0f, 180f);
        machine.deltaSawLevelData = Level(1, 1, 0.05f, 0f, 25f);
        machine.damageBuffVFX = Glow(root.Transform, new Vector3(0f, 0.72f, 0.6f), new Vector3(0.9f, 1.4f, 0.9f));
        return root;
    }

    private static GameObject BuildV4()
    {
        var (root, machine) = Root<SawMachineV4>("SawMachineV4", V4, 4);
        var rear = new Vector3(0f, 0.45f, 0.25f);
        machine.beltCenter1 = Node("BeltCenter1", root.Transform, rear).Transform;
        machine.beltCenter2 = Node("BeltCenter2", root.Transform, rear + new Vector3(0f, 0f, M.ChainGap)).Transform;
        machine.sawGroup = Node("SawGroup", root.Transform, rear, MathUtil.Euler(M.ChainTilt, 0f, 0f)).Transform;
        var belt = Node("BeltPosGroup", root.Transform, rear);
        machine.beltPosGroup = belt.Transform;
        const int markers = 16;
        float loop = 2f * (M.ChainGap + (MathF.PI * M.ChainRadius));
        for (int i = 0; i < markers; i++)
        {
            SawMachineV4.BeltPose(loop / markers * i, M.ChainGap, M.ChainRadius, M.ChainTilt, out var point, out float angle);
            var marker = Node(string.Format(CultureInfo.InvariantCulture, "BeltPos-{0}", i), belt.Transform, point, MathUtil.Euler(angle, 0f, 0f));
            machine.beltPosList.Add(marker.Transform);
        }

        machine.beltRadius = M.ChainRadius;
        machine.beltRotateAngle = M.ChainTilt;
        machine.beltSpeedFactor = 1f;
        machine.sawDiskPrefab = ChainBar;
        machine.sawSpikePrefab = ChainTooth;
        machine.initSawLevelData = Level(1, 8, 1f, 0f, 0.8f);
        machine.deltaSawLevelData = Level(1, 1, 0.05f, 0f, 0.12f);
        machine.damageBuffVFX = Glow(root.Transform, new Vector3(0f, 0.35f, 0.6f), new Vector3(1.5f, 0.45f, 1.0f));
        return root;
    }

    private static GameObject BuildV5()
    {
        var (root, machine) = Root<SawMachineV5>("SawMachineV5", V5, 5);
        var drum = Node("SawGroup", root.Transform, new Vector3(0f, 0.3f, 0.55f));
        Part("Drum", drum.Transform, M.MulcherDrum, M.FrameMaterial, Vector3.Zero);
        machine.sawGroup = drum.Transform;
        machine.baseRotateAxis = -Vector3.UnitX;

        // Eleven tooth poses across the drum in a chevron, so the rows bite from the centre outward.
        var poses = Node("SpikeGroup", root.Transform, Vector3.Zero);
        for (int k = 0; k < 11; k++)
        {
            var turn = MathUtil.Euler(MathF.Abs(k - 5) * 7f, 0f, 0f);
            var position = new Vector3(-0.5f + (0.1f * k), 0f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 0.2f), turn);
            Node(string.Format(CultureInfo.InvariantCulture, "Pose-{0}", k), poses.Transform, position, turn);
        }

        machine.spikeGroupPrefab = poses;
        machine.spikePrefab = CarbideTooth;
        machine.spikeSeqIdList = new List<int> { 5, 4, 6, 3, 7, 2, 8, 1, 9, 0, 10 };
        machine.initSawLevelData = Level(3, 3, 1f, 0f, 200f);
        machine.deltaSawLevelData = Level(1, 1, 0.05f, 0f, 22f);
        machine.damageBuffVFX = Glow(root.Transform, new Vector3(0f, 0.3f, 0.55f), new Vector3(1.5f, 0.65f, 0.65f));
        return root;
    }

    private static GameObject BuildV6()
    {
        var (root, machine) = Root<SawMachineV6>("SawMachineV6", V6, 6);
        var axle = new Vector3(0f, 0.35f, 0.6f);
        machine.sawGroup = Node("SawGroup", root.Transform, axle).Transform;
        machine.diskBeam = Part("DiskBeam", root.Transform, M.Beam, M.FrameMaterial, axle).Transform;
        machine.sawDiskPrefab = RotorHub;
        machine.sawSpikePrefab = RotorBlade;
        machine.baseRotateAxis = -Vector3.UnitX;
        machine.initSawLevelData = Level(1, 5, 1f, 0f, 220f);
        machine.deltaSawLevelData = Level(1, 1, 0.04f, 0f, 25f);
        machine.damageBuffVFX = Glow(root.Transform, axle, new Vector3(1.5f, 0.65f, 0.65f));
        return root;
    }

    private static GameObject BuildV7()
    {
        var (root, machine) = Root<SawMachineV7>("SawMachineV7", V7, 7);
        var model = Node("RotateModel", root.Transform, new Vector3(0f, 0.3f, 0.55f));
        Part("Drums", model.Transform, M.TwinDrum, M.FrameMaterial, Vector3.Zero);
        machine.rotateModel = model.Transform;
        machine.sawGroup = Node("SawGroup", model.Transform, Vector3.Zero).Transform;
        machine.sawSpikePrefab = GrinderTooth;
        machine.baseRotateAxis = -Vector3.UnitX;
        machine.initSawLevelData = Level(1, 5, 1f, 0f, 200f);
        machine.deltaSawLevelData = Level(1, 1, 0.04f, 0f, 22f);
        machine.damageBuffVFX = Glow(root.Transform, new Vector3(0f, 0.3f, 0.55f), new Vector3(1.75f, 0.6f, 0.6f));
        return root;
    }

    // ------------------------------------------------------------------ parts

    private static (GameObject Root, T Machine) Root<T>(string name, Prefab self, int model, float scale = ModelScale)
        where T : SawMachine, new()
    {
        var root = new GameObject(name);
        root.Transform.LocalScale = new Vector3(scale);
        var frame = Part("Frame", root.Transform, M.FrameFor(model), M.FrameMaterial, Vector3.Zero);
        frame.BlobShadowRadius = 0.8f;
        var machine = root.AddComponent<T>();
        machine.sourcePrefab = self;
        machine.sawColor = SteelColor;
        machine.damageSawColor = DamageColor;
        machine.sawBaseBuffWidth = 1.25f * scale;
        return (root, machine);
    }

    private static SawLevelData Level(int cols, int rows, float scale, float spin, float groupSpin) => new()
    {
        sawColNum = cols,
        sawRowNum = rows,
        sawScale = scale,
        sawRotSpeed = spin,
        baseRotSpeed = groupSpin,
    };

    private static GameObject Glow(Transform parent, Vector3 center, Vector3 size)
    {
        var glow = Part("DamageBuffVFX", parent, Primitives.Sphere, M.GlowMaterial, center);
        glow.Transform.LocalScale = size;
        glow.GameObject.SetActive(false);
        return glow.GameObject;
    }

    private static Prefab SawPartPrefab(string name, Func<Mesh> mesh, Vector3 rotateAxis, float scaleOffsetZ) => new(name, () =>
    {
        var root = new GameObject(name);
        var pivot = Node("Pivot", root.Transform, Vector3.Zero);
        var saw = root.AddComponent<SawPart>();
        saw.rotateAxis = rotateAxis;
        saw.scaleOffsetZ = scaleOffsetZ;
        saw.sawPivot = pivot.Transform;
        saw.sawRenderer = Draw(pivot, mesh(), M.SawMaterial);
        saw.sawRenderer.ColorOverride = SteelColor;
        return root;
    });

    private static GameObject Solid(string name, Mesh mesh)
    {
        var go = new GameObject(name);
        Draw(go, mesh, M.FrameMaterial);
        return go;
    }

    /// <summary>One chainsaw bar: first child the bar and motor, second the chain with a material of its own.</summary>
    private static GameObject BuildChainBar()
    {
        var bar = new GameObject("SawChainBar");
        Part("Bar", bar.Transform, M.ChainBar, M.FrameMaterial, Vector3.Zero);
        Part("Chain", bar.Transform, M.ChainLoop, M.ChainMaterialTemplate.Clone("SawChain"), Vector3.Zero);
        return bar;
    }
}
