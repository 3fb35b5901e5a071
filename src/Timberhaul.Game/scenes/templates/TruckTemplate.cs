using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.ModelKit;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The player's truck as authored: the controller with its tuning values and properties, a kinematic
/// body with its box, the truck bodies of the skins and the saw machines of the stages (from their own
/// templates), driver and chimney, the saw's trigger on the saw layer, the load anchor with its two side
/// pieces, the guide arrow, the effect objects and the two motor sounds. Also the templates it uses:
/// the packed trunk and the hit chips.
/// Forward is +z; the origin is the ground under the truck's centre.
/// </summary>
public static class TruckTemplate
{
    /// <summary>Centre and size of the saw's trigger at a width factor of 1: the reach of the saw in front of the mount.</summary>
    public static readonly Vector3 AttackTriggerCenter = new(0f, 1.0f, 3.5f);

    public static readonly Vector3 AttackTriggerSize = new(2.6f, 2.0f, 2.3f);

    /// <summary>
    /// Where the saw machines go: a little ahead of and above the bodies' common mount at the bumper, so
    /// that from the follow camera behind the truck the saw shows over the cab; its arm reaches back to the bumper.
    /// </summary>
    public static readonly Vector3 MachineMount = TruckBodyTemplates.SawMount + new Vector3(0f, 0.25f, 0.35f);

    /// <summary>The load anchor before a body moves it onto its own bed.</summary>
    public static readonly Vector3 PackPosition = new(0f, 0.93f, 0.05f);

    private static readonly Material Lit = new("Truck", Color.White);
    private static readonly Material Glow = new("TruckGlow", Color.White) { Unlit = true, Emission = 0.6f };
    private static readonly Lazy<Mesh> TrunkMesh = new(BuildTrunkMesh);
    private static readonly Lazy<Mesh> SideMesh = new(BuildSideMesh);
    private static readonly Lazy<Mesh> ArrowMesh = new(BuildArrowMesh);
    private static readonly Lazy<Mesh> ChimneyMesh = new(BuildChimneyMesh);
    private static readonly Lazy<Mesh> RangeRingMesh = new(BuildRangeRingMesh);

    /// <summary>One trunk of the load (also the sold trunk that flies off): a log lying across the bed, its bottom at the origin.</summary>
    public static readonly Prefab PackedTrunk = new("PackedTrunk", BuildPackedTrunk);

    /// <summary>The chips that fly off a tree the saw hits.</summary>
    public static readonly Prefab HitChips = new("HitChips", BuildHitChips);

    /// <summary>The whole truck.</summary>
    public static readonly Prefab Truck = new("Player", BuildTruck);

    /// <summary>Puffs in the wheel dust's pool: enough for a full-speed drive over a puff's life.</summary>
    public const int DustPuffs = 24;

    /// <summary>Seconds a hit's chips stay.</summary>
    public const float HitEffectLifetime = 0.6f;

    private static GameObject BuildTruck()
    {
        var root = new GameObject("Player") { Tag = "Player", Layer = GameLayers.Player };
        var player = root.AddComponent<PlayerController>();
        root.AddComponent<PlayerProp>();
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.2f, 0.3f);
        box.Size = new Vector3(2.2f, 2.4f, 4.8f);

        // Models: the car (the body of the equipped skin is made under it), the driver and the chimney,
        // which the body's anchors put in their places.
        var car = Child(root.Transform, "CarModel", Vector3.Zero);
        var man = Child(root.Transform, "Driver", new Vector3(0f, 1.5f, 1.4f));
        AddRenderer(man, DriverTemplates.ForSkin(0));
        for (int i = 0; i < DriverTemplates.Count; i++)
        {
            player.manMeshList.Add(DriverTemplates.ForSkin(i));
        }

        var chimney = Child(root.Transform, "Chimney", new Vector3(0.86f, 1.55f, 0.62f));
        AddRenderer(chimney, ChimneyMesh.Value);
        player.carModel = car;
        player.manModel = man;
        player.chimneyModel = chimney;
        foreach (var body in TruckBodyTemplates.All)
        {
            player.truckBodyDataList.Add(new TruckBodyData { prefab = body, pos = Vector3.Zero });
        }

        // The saw machine of each stage goes on the mount in front of the bumper; copies for a wide cut
        // go in their own group.
        var sawGroup = Child(root.Transform, "SawMachineGroup", MachineMount);
        var mount = Child(root.Transform, "MachinePos", MachineMount);
        player.sawMachineGroup = sawGroup;
        player.sawBaseBuffGroup = Child(root.Transform, "SawBaseBuffGroup", MachineMount);
        foreach (var machine in SawMachineTemplates.All)
        {
            player.machineDataList.Add(new SawMachineData { prefab = machine, pos = mount, sawColor = SawMachineTemplates.SteelColor });
        }

        // The saw's trigger: its x scale is the width of the cut.
        var trigger = Child(root.Transform, "AttackTrigger", AttackTriggerCenter);
        trigger.GameObject.Layer = GameLayers.Saw;
        var triggerBox = trigger.GameObject.AddComponent<BoxCollider>();
        triggerBox.IsTrigger = true;
        triggerBox.Size = AttackTriggerSize;
        var forwarder = trigger.GameObject.AddComponent<AttackTriggerForwarder>();
        forwarder.player = player;
        forwarder.layerMask = GameLayers.SawTargetMask;
        player.attackTrigger = trigger;

        // The load: the anchor with its two side pieces first, then the trunks.
        var pack = Child(root.Transform, "Pack", PackPosition);
        var sideColor = Color.FromHex("#6B4A2E");
        AddRenderer(Child(pack, "SideL", new Vector3(-0.92f, 0f, -0.4f)), SideMesh.Value, 0f, sideColor);
        AddRenderer(Child(pack, "SideR", new Vector3(0.92f, 0f, -0.4f)), SideMesh.Value, 0f, sideColor);
        player.packTrans = pack;
        player.packedTrunkPrefab = PackedTrunk;

        var arrow = Child(root.Transform, "GuideArrow", new Vector3(0f, 4.6f, 0f));
        AddRenderer(arrow, ArrowMesh.Value, 0f, Color.FromHex("#FFD23F"), Glow);
        player.guideArrow = arrow;

        player.effectList.Add(TruckBoostEffects.BuildGetBuff(root.Transform));
        player.effectList.Add(TruckBoostEffects.BuildBoostGlow(root.Transform));
        player.effectList.Add(BuildTrail(root.Transform, player));
        player.effectList.Add(BuildFullPackMarker(root.Transform));
        player.effectList.Add(TruckBoostEffects.BuildBomb(root.Transform));
        player.effectList.Add(BuildChimneySmoke(chimney));
        player.buffEffectList.Add(null);
        player.buffEffectList.Add(BuildRangeRing(sawGroup));
        player.buffEffectList.Add(TruckBoostEffects.BuildEndlessLoad(pack));
        player.buffEffectList.Add(TruckBoostEffects.BuildMagnetRing(root.Transform));
        player.buffGlowColors.AddRange(TruckBoostEffects.GlowColors);

        player.hitEffect = new EffectData { prefab = HitChips, position = new Vector3(0f, 1.2f, 0f), delay = 0f, lifetime = HitEffectLifetime };
        player.idleAudio = AddLoop(root.Transform, "IdleAudio");
        player.moveAudio = AddLoop(root.Transform, "MoveAudio");
        return root;
    }

    private static GameObject BuildPackedTrunk()
    {
        var go = new GameObject("PackedTrunk");
        AddRenderer(go.Transform, TrunkMesh.Value);
        go.AddComponent<TrunkSquash>();
        var fly = go.AddComponent<WoodFlyController>();
        fly.Enabled = false;
        return go;
    }

    private static GameObject BuildHitChips()
    {
        var go = new GameObject("HitChips");
        var chip = Color.FromHex("#D9A066");
        var bark = Color.FromHex("#8B5A2B");
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7f;
            var offset = new Vector3(MathF.Cos(a) * 0.25f, 0.1f * (i % 3), MathF.Sin(a) * 0.25f);
            var piece = Child(go.Transform, "Chip", offset);
            AddRenderer(piece, Primitives.Cube, 0f, i % 2 == 0 ? chip : bark);
            piece.LocalRotation = Quaternion.CreateFromYawPitchRoll(a, 0.6f * i, 0.3f * i);
        }

        foreach (var child in go.Transform.Children)
        {
            child.LocalScale = new Vector3(0.18f);
        }

        go.AddComponent<BurstEffect>().duration = HitEffectLifetime;
        return go;
    }

    // The wheel dust: a pool of puffs that the trail leaves on the ground behind the rear wheels.
    private static GameObject BuildTrail(Transform root, PlayerController player)
    {
        var trail = Child(root, "Trail", Vector3.Zero);
        for (int i = 0; i < DustPuffs; i++)
        {
            var puff = Child(trail, "Dust", Vector3.Zero);
            AddRenderer(puff, Primitives.Sphere).Enabled = false;
        }

        var effect = trail.GameObject.AddComponent<DustTrail>();
        effect.player = player;
        effect.wheelSpots.Add(new Vector3(-0.9f, 0.2f, -1.35f));
        effect.wheelSpots.Add(new Vector3(0.9f, 0.2f, -1.35f));
        trail.GameObject.SetActive(false);
        return trail.GameObject;
    }

    private static GameObject BuildChimneySmoke(Transform chimney)
    {
        var smoke = Child(chimney, "ChimneySmoke", new Vector3(0f, 0.55f, 0f));
        for (int i = 0; i < 5; i++)
        {
            var puff = Child(smoke, "Smoke", Vector3.Zero);
            AddRenderer(puff, Primitives.Sphere, 0f, Color.FromHex("#7D8287"));
        }

        var effect = smoke.GameObject.AddComponent<PuffEffect>();
        effect.rise = 1.8f;
        effect.drift = new Vector3(0f, 0f, -0.8f);
        effect.maxScale = 0.55f;
        smoke.GameObject.SetActive(false);
        return smoke.GameObject;
    }

    // A red beacon over the load: the load is full, drive to the sell point.
    private static GameObject BuildFullPackMarker(Transform root)
    {
        var marker = Child(root, "FullPack", new Vector3(0f, 3.4f, -0.9f));
        AddRenderer(marker, Primitives.Sphere, 0f, Color.FromHex("#FF3B30"), Glow);
        marker.LocalScale = new Vector3(0.45f);
        marker.GameObject.SetActive(false);
        return marker.GameObject;
    }

    // The attack-range booster: a glowing band on the ground across the middle of the cut.
    private static GameObject BuildRangeRing(Transform sawGroup)
    {
        var ring = Child(sawGroup, "RangeBoost", new Vector3(0f, 0.05f - MachineMount.Y, AttackTriggerCenter.Z - MachineMount.Z));
        AddRenderer(ring, RangeRingMesh.Value, 0f, Color.FromHex("#FFB13B"), Glow);
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }

    private static AudioSource AddLoop(Transform root, string name)
    {
        var source = Child(root, name, Vector3.Zero).GameObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = 0f;
        return source;
    }

    private static MeshRenderer AddRenderer(Transform t, Mesh mesh, float shadow = 0f, Color? color = null, Material? material = null)
    {
        var renderer = t.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material ?? Lit;
        renderer.ColorOverride = color;
        renderer.BlobShadowRadius = shadow;
        return renderer;
    }

    private static Mesh BuildTrunkMesh()
    {
        var bark = Color.FromHex("#A56A3A");
        var cut = Color.FromHex("#E7C08A");
        var mb = new MeshBuilder();
        ModelKit.AddDiscX(mb, new Vector3(-0.38f, 0.19f, 0f), 0.19f, 0.76f, 8, bark, cut);
        return mb.Build("PackedTrunk");
    }

    // Side board of the load: 0.675 high at scale 1, so with the authored height ratio it keeps pace with the stack.
    private static Mesh BuildSideMesh()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.3375f, 0f), new Vector3(0.12f, 0.675f, 1.3f), Color.White);
        return mb.Build("PackSide");
    }

    private static Mesh BuildArrowMesh()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0f, -0.35f), new Vector3(0.35f, 0.2f, 0.9f), Color.White);
        var saved = mb.Transform;
        mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.1f);
        mb.AddCone(Vector3.Zero, 0.45f, 0.7f, 6, Color.White);
        mb.Transform = saved;
        return mb.Build("GuideArrow");
    }

    private static Mesh BuildChimneyMesh()
    {
        var steel = Color.FromHex("#5B636B");
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, -0.4f, 0f), 0.12f, 0.14f, 0.9f, 8, steel, steel.Scaled(0.6f));
        return mb.Build("Chimney");
    }

    private static Mesh BuildRangeRingMesh()
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(AttackTriggerSize.X * 2f, 0.05f, 0.5f), Color.White);
        return mb.Build("RangeBoost");
    }
}
