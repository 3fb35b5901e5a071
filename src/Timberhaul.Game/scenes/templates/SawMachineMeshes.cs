using System.Numerics;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.Templates.MachineTemplateKit;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The meshes and materials of the seven saw machines, built once and shared by every instance. Saw
/// meshes are near white so the per-renderer saw colour (steel, or red during the damage booster) shows
/// true; frames carry their colours in the mesh. Sizes are in machine units (about 1.2 wide); the
/// templates scale the whole machine up to the truck.
/// </summary>
internal static class SawMachineMeshes
{
    public static readonly Color Steel = Color.FromHex("#C9D1D9");
    public static readonly Color DarkSteel = Color.FromHex("#4A4F55");
    public static readonly Color Axle = Color.FromHex("#5B636B");
    public static readonly Color Black = Color.FromHex("#2B2B2E");
    public static readonly Color Yellow = Color.FromHex("#F2B632");
    public static readonly Color Orange = Color.FromHex("#F08A24");
    public static readonly Color Green = Color.FromHex("#3E8E5A");
    public static readonly Color Saffron = Color.FromHex("#F5C542");
    public static readonly Color Blue = Color.FromHex("#3D7BD9");
    public static readonly Color Red = Color.FromHex("#C0392B");

    /// <summary>V4 pulley gap, belt radius and tilt: the bars and the belt markers both follow them.</summary>
    public const float ChainGap = 0.7f;
    public const float ChainRadius = 0.1f;
    public const float ChainTilt = 25f;

    private static readonly Color BladeWhite = Color.White;
    private static readonly Color ToothWhite = Color.White.Scaled(0.9f);
    private static readonly Color HubGrey = Color.White.Scaled(0.5f);

    private static readonly Lazy<Material> Saw = new(() => new Material("SawBlade", Color.White));
    private static readonly Lazy<Material> Frame = new(() => new Material("SawFrame", Color.White));
    private static readonly Lazy<Material> Chain = new(() => new Material("SawChain", Color.White) { StripeDensity = 30f });
    private static readonly Lazy<Material> Glow = new(() => new Material("SawDamageGlow", Color.FromHex("#FF3B3050")) { Transparent = true, Unlit = true });

    private static readonly Lazy<Mesh> FrontBladeMesh = new(() => Build("SawBladeFront", b => Placed(b, UpTo(Vector3.UnitZ), x => ToothedDisc(x, 0.19f, 0.018f, 14, 0.036f, BladeWhite, ToothWhite, HubGrey, 0.05f))));
    private static readonly Lazy<Mesh> FlatBladeMesh = new(() => Build("SawBladeFlat", b => ToothedDisc(b, 0.1f, 0.014f, 12, 0.024f, BladeWhite, ToothWhite, HubGrey, 0.03f)));
    private static readonly Lazy<Mesh> SpikeConeMesh = new(() => Build("SawSpikeCone", BuildSpikeCone));
    private static readonly Lazy<Mesh> StarDiskMesh = new(() => Build("SawStarDisk", BuildStarDisk));
    private static readonly Lazy<Mesh> ChainBarMesh = new(() => Build("SawChainBar", BuildChainBar));
    private static readonly Lazy<Mesh> ChainLoopMesh = new(() => Build("SawChainLoop", b => BeltLoop(b, ChainGap, ChainRadius - 0.032f, ChainRadius - 0.004f, 0.03f, 8, Color.FromHex("#9AA3AD"))));
    private static readonly Lazy<Mesh> ChainToothMesh = new(() => Build("SawChainTooth", BuildChainTooth));
    private static readonly Lazy<Mesh> MulcherDrumMesh = new(() => Build("SawMulcherDrum", BuildMulcherDrum));
    private static readonly Lazy<Mesh> CarbideToothMesh = new(() => Build("SawCarbideTooth", BuildCarbideTooth));
    private static readonly Lazy<Mesh> RotorHubMesh = new(() => Build("SawRotorHub", BuildRotorHub));
    private static readonly Lazy<Mesh> RotorBladeMesh = new(() => Build("SawRotorBlade", BuildRotorBlade));
    private static readonly Lazy<Mesh> BeamMesh = new(() => Build("SawBeam", b => Cylinder(b, Vector3.Zero, Vector3.UnitX, 0.035f, 1.6f, 8, Axle)));
    private static readonly Lazy<Mesh> TwinDrumMesh = new(() => Build("SawTwinDrum", BuildTwinDrum));
    private static readonly Lazy<Mesh> GrinderToothMesh = new(() => Build("SawGrinderTooth", BuildGrinderTooth));
    private static readonly Lazy<Mesh> RotorHeadMesh = new(() => Build("SawRotorHead", BuildRotorHead));
    private static readonly Lazy<Mesh>[] FrameMeshes =
    {
        new(() => Build("SawFrameV1", BuildFrameV1)),
        new(() => Build("SawFrameV2", BuildFrameV2)),
        new(() => Build("SawFrameV3", BuildFrameV3)),
        new(() => Build("SawFrameV4", BuildFrameV4)),
        new(() => Build("SawFrameV5", BuildFrameV5)),
        new(() => Build("SawFrameV6", BuildFrameV6)),
        new(() => Build("SawFrameV7", BuildFrameV7)),
    };

    /// <summary>The one material every saw shares; its colour comes from each renderer's override.</summary>
    public static Material SawMaterial => Saw.Value;

    /// <summary>The plain material of frames, disks and drums (colours are in the meshes).</summary>
    public static Material FrameMaterial => Frame.Value;

    /// <summary>Template of a chainsaw chain's material; every bar takes its own copy, since the chain speed is set per bar.</summary>
    public static Material ChainMaterialTemplate => Chain.Value;

    /// <summary>The see-through red glow of the damage booster.</summary>
    public static Material GlowMaterial => Glow.Value;

    /// <summary>V1: a blade facing forward, spinning about z.</summary>
    public static Mesh FrontBlade => FrontBladeMesh.Value;

    /// <summary>V2: a blade lying flat, spinning about y.</summary>
    public static Mesh FlatBlade => FlatBladeMesh.Value;

    /// <summary>V3: a steel spike pointing along +z.</summary>
    public static Mesh SpikeCone => SpikeConeMesh.Value;

    /// <summary>V3: the disk a ring of spikes sits on.</summary>
    public static Mesh StarDisk => StarDiskMesh.Value;

    /// <summary>V4: the bar plate with its motor housing, along +z from the rear pulley.</summary>
    public static Mesh ChainBar => ChainBarMesh.Value;

    /// <summary>V4: the chain loop round the bar; its stripes scroll.</summary>
    public static Mesh ChainLoop => ChainLoopMesh.Value;

    /// <summary>V4: one chain tooth pointing along +y.</summary>
    public static Mesh ChainTooth => ChainToothMesh.Value;

    /// <summary>V5: the drum the tooth rows sit on.</summary>
    public static Mesh MulcherDrum => MulcherDrumMesh.Value;

    /// <summary>V5: a carbide tooth pointing along +z.</summary>
    public static Mesh CarbideTooth => CarbideToothMesh.Value;

    /// <summary>V6: the hub a fan of blades sits on.</summary>
    public static Mesh RotorHub => RotorHubMesh.Value;

    /// <summary>V6: one flat rotor blade along +z with a hooked tip.</summary>
    public static Mesh RotorBlade => RotorBladeMesh.Value;

    /// <summary>V6: the beam along x, 1.6 long at scale 1.</summary>
    public static Mesh Beam => BeamMesh.Value;

    /// <summary>V7: the two drums either side of the middle gap.</summary>
    public static Mesh TwinDrum => TwinDrumMesh.Value;

    /// <summary>V7: a grinder tooth on a shank along +z.</summary>
    public static Mesh GrinderTooth => GrinderToothMesh.Value;

    /// <summary>V2: the spinning plate under one ring of blades.</summary>
    public static Mesh RotorHead => RotorHeadMesh.Value;

    /// <summary>The still frame of machine <paramref name="model"/> (1 to 7).</summary>
    public static Mesh FrameFor(int model) => FrameMeshes[Math.Clamp(model, 1, FrameMeshes.Length) - 1].Value;

    private static Mesh Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder();
        add(b);
        return b.Build(name);
    }

    // ------------------------------------------------------------------ saws and their carriers

    private static void BuildSpikeCone(MeshBuilder b)
    {
        Cone(b, new Vector3(0f, 0f, 0.03f), Vector3.UnitZ, 0.036f, 0.31f, 6, BladeWhite);
        Cylinder(b, new Vector3(0f, 0f, 0.05f), Vector3.UnitZ, 0.046f, 0.04f, 6, HubGrey);
    }

    private static void BuildStarDisk(MeshBuilder b)
    {
        var disk = Color.FromHex("#2F6B45");
        Cylinder(b, Vector3.Zero, Vector3.UnitY, 0.11f, 0.06f, 8, disk, disk.Scaled(1.2f));
        Cylinder(b, Vector3.Zero, Vector3.UnitY, 0.055f, 0.1f, 8, DarkSteel);
    }

    private static void BuildChainBar(MeshBuilder b)
    {
        float plate = ChainRadius - 0.03f;
        b.AddBox(new Vector3(0f, 0f, ChainGap / 2f), new Vector3(0.045f, plate * 2f, ChainGap), Black);
        Cylinder(b, new Vector3(0f, 0f, ChainGap), Vector3.UnitX, plate, 0.045f, 10, Black);
        Cylinder(b, Vector3.Zero, Vector3.UnitX, plate, 0.045f, 10, Black);

        // The sprocket cover and motor housing behind the bar.
        Cylinder(b, Vector3.Zero, Vector3.UnitX, 0.05f, 0.06f, 8, DarkSteel);
        b.AddBox(new Vector3(0f, 0.02f, -0.15f), new Vector3(0.09f, 0.15f, 0.2f), Orange, Orange.Scaled(1.1f));
        b.AddBox(new Vector3(0f, 0.11f, -0.17f), new Vector3(0.07f, 0.03f, 0.14f), Black);
        b.AddBox(new Vector3(0f, 0.01f, -0.255f), new Vector3(0.06f, 0.09f, 0.03f), Black);
    }

    private static void BuildChainTooth(MeshBuilder b)
    {
        b.AddBox(new Vector3(0f, 0.008f, 0f), new Vector3(0.07f, 0.022f, 0.05f), ToothWhite);
        Span<Vector3> hook = stackalloc Vector3[]
        {
            new(-0.035f, 0.018f, -0.025f),
            new(-0.035f, 0.018f, 0.025f),
            new(-0.035f, 0.062f, 0.018f),
        };
        Prism(b, hook, new Vector3(0.07f, 0f, 0f), BladeWhite);
    }

    private static void BuildMulcherDrum(MeshBuilder b)
    {
        Cylinder(b, Vector3.Zero, Vector3.UnitX, 0.2f, 1.16f, 12, DarkSteel, DarkSteel.Scaled(1.2f));
        foreach (float x in new[] { -0.56f, 0.56f })
        {
            Cylinder(b, new Vector3(x, 0f, 0f), Vector3.UnitX, 0.215f, 0.04f, 12, Saffron);
        }

        foreach (float x in new[] { -0.3f, 0f, 0.3f })
        {
            Cylinder(b, new Vector3(x, 0f, 0f), Vector3.UnitX, 0.206f, 0.025f, 12, Axle);
        }
    }

    private static void BuildCarbideTooth(MeshBuilder b)
    {
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.05f, 0.05f), HubGrey);
        b.AddBox(new Vector3(0f, 0.004f, 0.042f), new Vector3(0.052f, 0.036f, 0.04f), BladeWhite);
        Span<Vector3> tip = stackalloc Vector3[]
        {
            new(-0.026f, -0.014f, 0.062f),
            new(-0.026f, 0.022f, 0.062f),
            new(-0.026f, 0.022f, 0.09f),
        };
        Prism(b, tip, new Vector3(0.052f, 0f, 0f), ToothWhite);
    }

    private static void BuildRotorHub(MeshBuilder b)
    {
        var hub = Color.FromHex("#2F3A4A");
        Cylinder(b, Vector3.Zero, Vector3.UnitX, 0.075f, 0.05f, 8, hub, hub.Scaled(1.3f));
        Cylinder(b, Vector3.Zero, Vector3.UnitX, 0.045f, 0.07f, 6, Axle);
    }

    private static void BuildRotorBlade(MeshBuilder b)
    {
        Span<Vector3> blade = stackalloc Vector3[]
        {
            new(-0.008f, -0.028f, 0.04f),
            new(-0.008f, 0.028f, 0.04f),
            new(-0.008f, 0.056f, 0.26f),
            new(-0.008f, 0.02f, 0.305f),
            new(-0.008f, -0.045f, 0.27f),
        };
        Prism(b, blade, new Vector3(0.016f, 0f, 0f), BladeWhite, ToothWhite);
        b.AddBox(new Vector3(0f, 0f, 0.06f), new Vector3(0.03f, 0.05f, 0.04f), HubGrey);
    }

    private static void BuildTwinDrum(MeshBuilder b)
    {
        var drum = Color.FromHex("#4A4F55");
        foreach (float side in new[] { -1f, 1f })
        {
            Cylinder(b, new Vector3(side * 0.46f, 0f, 0f), Vector3.UnitX, 0.15f, 0.68f, 12, drum, drum.Scaled(1.2f));
            Cylinder(b, new Vector3(side * 0.79f, 0f, 0f), Vector3.UnitX, 0.17f, 0.03f, 12, Red);
            Cylinder(b, new Vector3(side * 0.13f, 0f, 0f), Vector3.UnitX, 0.17f, 0.03f, 12, Red);
        }

        Cylinder(b, Vector3.Zero, Vector3.UnitX, 0.05f, 0.24f, 8, Axle);
    }

    private static void BuildGrinderTooth(MeshBuilder b)
    {
        b.AddBox(new Vector3(0f, 0f, 0.1f), new Vector3(0.036f, 0.036f, 0.12f), HubGrey);
        b.AddBox(new Vector3(0f, 0f, 0.18f), new Vector3(0.062f, 0.05f, 0.05f), BladeWhite);
        Cone(b, new Vector3(0f, 0f, 0.205f), Vector3.UnitZ, 0.034f, 0.04f, 4, ToothWhite);
    }

    private static void BuildRotorHead(MeshBuilder b)
    {
        Cylinder(b, Vector3.Zero, Vector3.UnitY, 0.16f, 0.03f, 10, Orange, Orange.Scaled(1.1f));
        Cylinder(b, new Vector3(0f, 0.05f, 0f), Vector3.UnitY, 0.05f, 0.1f, 8, DarkSteel);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Strut(b, dir * 0.04f, dir * 0.22f, 0.035f, DarkSteel);
        }
    }

    // ------------------------------------------------------------------ frames

    /// <summary>
    /// The bracket every machine bolts to the truck with, at the machine's origin, and the arm behind it
    /// that reaches back into the truck's front (the mount sits a little ahead of the bumper).
    /// </summary>
    private static void Mount(MeshBuilder b)
    {
        b.AddBox(new Vector3(0f, 0.3f, 0.03f), new Vector3(0.7f, 0.22f, 0.06f), DarkSteel, DarkSteel.Scaled(1.15f));
        b.AddBox(new Vector3(0f, 0.3f, -0.17f), new Vector3(0.42f, 0.12f, 0.34f), DarkSteel.Scaled(0.85f), DarkSteel);
        foreach (float x in new[] { -0.26f, 0.26f })
        {
            foreach (float y in new[] { 0.23f, 0.37f })
            {
                Cylinder(b, new Vector3(x, y, 0.07f), Vector3.UnitZ, 0.018f, 0.03f, 6, Axle);
            }
        }
    }

    private static void BuildFrameV1(MeshBuilder b)
    {
        Mount(b);
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            Strut(b, new Vector3(x, 0.3f, 0.06f), new Vector3(x, 0.45f, 0.45f), 0.08f, Yellow);
        }

        b.AddBox(new Vector3(0f, 0.03f, 0.46f), new Vector3(1.38f, 0.06f, 0.06f), Yellow);
        b.AddBox(new Vector3(0f, 1.0f, 0.46f), new Vector3(1.38f, 0.06f, 0.06f), Yellow);
        foreach (float x in new[] { -0.66f, 0.66f })
        {
            b.AddBox(new Vector3(x, 0.515f, 0.46f), new Vector3(0.06f, 1.03f, 0.06f), Yellow);
        }

        foreach (float y in new[] { 0.3f, 0.6f })
        {
            b.AddBox(new Vector3(0f, y, 0.455f), new Vector3(1.3f, 0.035f, 0.04f), DarkSteel);
        }
    }

    private static void BuildFrameV2(MeshBuilder b)
    {
        Mount(b);
        foreach (float x in new[] { -0.25f, 0.25f })
        {
            Strut(b, new Vector3(x, 0.3f, 0.06f), new Vector3(x, 0.58f, 0.5f), 0.08f, Orange);
        }

        b.AddBox(new Vector3(0f, 0.6f, 0.53f), new Vector3(0.86f, 0.08f, 0.1f), Orange, Orange.Scaled(1.1f));
        foreach (float x in new[] { -0.33f, 0.33f })
        {
            b.AddBox(new Vector3(x, 0.6f, 0.55f), new Vector3(0.14f, 0.12f, 0.14f), DarkSteel);
            Cylinder(b, new Vector3(x, 0.48f, 0.55f), Vector3.UnitY, 0.025f, 0.22f, 6, Axle);
        }
    }

    private static void BuildFrameV3(MeshBuilder b)
    {
        Mount(b);
        b.AddBox(new Vector3(0f, 0.75f, 0.09f), new Vector3(0.08f, 1.4f, 0.08f), Green);
        Strut(b, new Vector3(0f, 1.42f, 0.06f), new Vector3(0f, 1.42f, 0.64f), 0.07f, Green);
        Strut(b, new Vector3(0f, 0.08f, 0.06f), new Vector3(0f, 0.08f, 0.64f), 0.1f, Green);
        Cylinder(b, new Vector3(0f, 0.75f, 0.6f), Vector3.UnitY, 0.03f, 1.3f, 6, Axle);
        Cylinder(b, new Vector3(0f, 1.42f, 0.6f), Vector3.UnitY, 0.07f, 0.1f, 8, DarkSteel);
        Cylinder(b, new Vector3(0f, 0.08f, 0.6f), Vector3.UnitY, 0.07f, 0.1f, 8, DarkSteel);
    }

    private static void BuildFrameV4(MeshBuilder b)
    {
        Mount(b);
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            Strut(b, new Vector3(x, 0.3f, 0.06f), new Vector3(x, 0.42f, 0.12f), 0.08f, Black);
        }

        b.AddBox(new Vector3(0f, 0.42f, 0.12f), new Vector3(1.36f, 0.08f, 0.08f), Black);
        foreach (float x in new[] { -0.68f, 0.68f })
        {
            b.AddBox(new Vector3(x, 0.42f, 0.12f), new Vector3(0.06f, 0.12f, 0.12f), Orange);
        }
    }

    private static void BuildFrameV5(MeshBuilder b)
    {
        Mount(b);
        foreach (float side in new[] { -1f, 1f })
        {
            Strut(b, new Vector3(side * 0.3f, 0.3f, 0.06f), new Vector3(side * 0.64f, 0.3f, 0.55f), 0.08f, Saffron);
            Cylinder(b, new Vector3(side * 0.63f, 0.3f, 0.55f), Vector3.UnitX, 0.27f, 0.04f, 12, Saffron, Saffron.Scaled(1.1f));
            Cylinder(b, new Vector3(side * 0.66f, 0.3f, 0.55f), Vector3.UnitX, 0.06f, 0.05f, 8, DarkSteel);
        }

        // A low cross beam behind the drum ties the arms together and leaves the teeth in view.
        b.AddBox(new Vector3(0f, 0.3f, 0.22f), new Vector3(1.0f, 0.07f, 0.07f), Saffron, Saffron.Scaled(1.1f));
    }

    private static void BuildFrameV6(MeshBuilder b)
    {
        Mount(b);
        Strut(b, new Vector3(0f, 0.3f, 0.06f), new Vector3(0f, 0.35f, 0.55f), 0.1f, Blue);
        b.AddBox(new Vector3(0f, 0.37f, 0.6f), new Vector3(0.13f, 0.2f, 0.18f), Blue, Blue.Scaled(1.1f));
        Cylinder(b, new Vector3(0f, 0.35f, 0.6f), Vector3.UnitX, 0.06f, 0.16f, 8, DarkSteel);
    }

    private static void BuildFrameV7(MeshBuilder b)
    {
        Mount(b);
        Strut(b, new Vector3(0f, 0.3f, 0.06f), new Vector3(0f, 0.3f, 0.5f), 0.09f, Red);
        foreach (float side in new[] { -1f, 1f })
        {
            Strut(b, new Vector3(side * 0.3f, 0.3f, 0.06f), new Vector3(side * 0.86f, 0.3f, 0.55f), 0.07f, Red);
            Cylinder(b, new Vector3(side * 0.85f, 0.3f, 0.55f), Vector3.UnitX, 0.07f, 0.05f, 8, DarkSteel);
        }

        b.AddBox(new Vector3(0f, 0.3f, 0.55f), new Vector3(0.12f, 0.14f, 0.14f), Red);
    }
}
