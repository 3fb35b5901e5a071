using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The base ship as the level designer builds it: a flat-decked white ferry lying along x with its
/// island side at +z, a navy stripe, wooden deck planks, a bulwark with railings, the bridge at the bow,
/// four fans at the stern and a gangway down to the island. Six buildings stand in a row along the island
/// side facing the camera, each with its own roof colour and sign, a glowing pad in front and the anchors
/// its visits use. The deck is level with the island's grass, so the truck drives on and off at one height.
/// </summary>
public static class BaseShipModel
{
    /// <summary>Height of the deck above the ship's origin: the island's grass height.</summary>
    public const float DeckHeight = IslandModel.GrassHeight;

    /// <summary>Half the deck's width (z) along its straight part.</summary>
    public const float HalfWidth = 7.5f;

    /// <summary>Deck ends (x) of the straight part: stern and where the bow begins to narrow.</summary>
    public const float SternX = -26f;

    public const float BowStartX = 22f;

    /// <summary>Centre line (z) of the building row, near the island side so the buildings face the camera.</summary>
    public const float BuildingZ = 5.2f;

    /// <summary>Depth (z) of a building's footprint; its front is at <see cref="BuildingZ"/> − half of it.</summary>
    public const float BuildingDepth = 3.4f;

    /// <summary>Width (x) of a building's footprint.</summary>
    public const float BuildingWidth = 4.4f;

    /// <summary>Where the pads in front of the buildings lie (z).</summary>
    public const float PadZ = 1.3f;

    /// <summary>How far right of a building its panel view aims, so the building shows left of a panel docked on the right.</summary>
    public const float PanelViewShift = 6.5f;

    /// <summary>Half the width of the gangway and of the gap in the rail it leaves through.</summary>
    public const float RampHalfWidth = 3.2f;

    /// <summary>How far the gangway reaches past the deck's island edge.</summary>
    public const float RampLength = 5f;

    /// <summary>
    /// Where the truck waits on the deck before play begins (ship-local), facing the gangway: far enough
    /// from the pads that turning on the spot does not touch one.
    /// </summary>
    public static readonly Vector3 TruckStartLocal = new(0f, DeckHeight, -4f);

    /// <summary>Thickness of the bulwark round the deck's edge.</summary>
    public const float BulwarkThickness = 0.18f;

    /// <summary>The bridge's cabin at the bow (ship-local centre x and footprint x, z).</summary>
    public const float BridgeX = 24.2f;

    public static readonly Vector2 BridgeSize = new(3.6f, 6.2f);

    /// <summary>The funnel behind the bridge (ship-local x, z) and its radius.</summary>
    public static readonly Vector2 FunnelAt = new(BridgeX - 1.25f, 0f);

    public const float FunnelRadius = 0.5f;

    /// <summary>The raised fan platform at the stern (ship-local centre x and footprint x, z).</summary>
    public const float FanPlatformX = FanX - 0.2f;

    public static readonly Vector2 FanPlatformSize = new(1.6f, 13.2f);

    /// <summary>Bollards along the camera side (ship-local x, z) and their radius.</summary>
    public static readonly Vector2[] Bollards = { new(-22f, -6.8f), new(-8f, -6.8f), new(8f, -6.8f), new(20f, -6.8f) };

    public const float BollardRadius = 0.28f;

    /// <summary>The crates at the stern's island side: centre (ship-local x, y above the deck, z) and size.</summary>
    public static readonly (Vector3 Center, float Size)[] Crates = { (new(-23f, 0.4f, 6.1f), 0.8f), (new(-22.1f, 0.35f, 6.2f), 0.7f), (new(-22.6f, 1.1f, 6.1f), 0.6f) };

    /// <summary>The lifeboat on its davits along the stern's camera side: centre (ship-local x, z) and footprint.</summary>
    public static readonly Vector2 LifeboatAt = new(-16f, -HalfWidth + 0.6f);

    public static readonly Vector2 LifeboatSize = new(3.2f, 0.9f);

    private const float HullBottom = -1.5f;
    private const float StripeBottom = -0.05f;
    private const float StripeTop = 0.2f;
    private const float BulwarkTop = 0.9f;
    private const float RailTop = 1.45f;
    private const float FanX = -24.9f;
    private const float FanHubHeight = 2.1f;

    // Across-deck positions (z) of the four stern fans.
    private static readonly float[] FanZ = { -4.9f, -1.63f, 1.63f, 4.9f };

    private static readonly Color Hull = Color.FromHex("#F4F1EA");
    private static readonly Color Stripe = Color.FromHex("#24466B");
    private static readonly Color Deck = Color.FromHex("#B07A4A");
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color Glass = Color.FromHex("#9FD6EE");
    private static readonly Color Dark = Color.FromHex("#3A3F44");
    private static readonly Color Cream = Color.FromHex("#F3EEE2");
    private static readonly Color SignWhite = Color.FromHex("#FFFDF7");

    private static readonly Lazy<Mesh> HullMesh = new(BuildHull);
    private static readonly Lazy<Mesh> FanBlades = new(BuildFan);
    private static readonly Lazy<Mesh> PadRing = new(BuildPad);
    private static readonly Lazy<Mesh> GuideArrow = new(BuildGuideArrow);
    private static readonly Dictionary<BuildingType, Mesh> BuildingMeshes = new();

    /// <summary>The hull, deck, rails, bridge, fan mounts and gangway as one mesh.</summary>
    public static Mesh Mesh => HullMesh.Value;

    /// <summary>The blades and hub of one fan, turning about x.</summary>
    public static Mesh Fan => FanBlades.Value;

    /// <summary>The glowing ring with an arrow that marks a building's trigger (white; its clip tints it).</summary>
    public static Mesh Pad => PadRing.Value;

    /// <summary>Deck position (x) of each building.</summary>
    public static float SlotX(BuildingType type) => type switch
    {
        BuildingType.Sell => -6f,
        BuildingType.Upgrade => 6f,
        BuildingType.Factory => -12.3f,
        BuildingType.Map => 12.3f,
        BuildingType.Skin => -18.6f,
        BuildingType.Worker => 18.6f,
        _ => 0f,
    };

    /// <summary>How far the things beside a building (the sell shop's hopper and logs, the camp's bench) reach past its plinth, either side.</summary>
    public static float SidePropReach(BuildingType type) => type switch
    {
        BuildingType.Sell => 1.25f,
        BuildingType.Worker => 0.65f,
        _ => 0f,
    };

    /// <summary>Roof colour of each building, so it is found at a glance.</summary>
    public static Color RoofColor(BuildingType type) => type switch
    {
        BuildingType.Sell => Color.FromHex("#F2B632"),
        BuildingType.Upgrade => Color.FromHex("#3D7BD9"),
        BuildingType.Factory => Color.FromHex("#6E8B74"),
        BuildingType.Map => Color.FromHex("#2BB3A3"),
        BuildingType.Skin => Color.FromHex("#E85C9C"),
        BuildingType.Worker => Color.FromHex("#F08A24"),
        _ => Color.White,
    };

    /// <summary>The model of one building (origin at its footprint's centre on the deck, front towards −z).</summary>
    public static Mesh BuildingMesh(BuildingType type)
    {
        lock (BuildingMeshes)
        {
            if (!BuildingMeshes.TryGetValue(type, out var mesh))
            {
                mesh = BuildBuilding(type);
                BuildingMeshes[type] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>
    /// Builds the ship at <paramref name="position"/> with its buildings, pads, anchors and fans wired to
    /// its components, with the authored data of each building.
    /// </summary>
    public static BaseShip Create(Vector3 position)
    {
        var hullMaterial = new Material("Ship", Color.White);
        var buildingMaterial = new Material("ShipBuilding", Color.White);
        var markerMaterial = new Material("ShipMarker", Color.White) { Unlit = true, Emission = 1f };

        var root = new GameObject("BaseShip");
        root.Transform.Position = position;
        var hull = root.AddComponent<MeshRenderer>();
        hull.Mesh = Mesh;
        hull.Material = hullMaterial;
        var ship = root.AddComponent<BaseShip>();
        root.AddComponent<NavSource>().shapes = BaseShipWalkArea.Shapes();

        for (int i = 0; i < FanZ.Length; i++)
        {
            var fan = Child(root.Transform, "Fan" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(FanX, DeckHeight + FanHubHeight, FanZ[i]));
            var renderer = fan.GameObject.AddComponent<MeshRenderer>();
            renderer.Mesh = Fan;
            renderer.Material = hullMaterial;
            ship.shipFanList.Add(fan);
        }

        var guide = Child(root.Transform, "MapGuide", new Vector3(SlotX(BuildingType.Map), DeckHeight + 7.6f, BuildingZ));
        var guideRenderer = guide.GameObject.AddComponent<MeshRenderer>();
        guideRenderer.Mesh = GuideArrow.Value;
        guideRenderer.Material = markerMaterial;
        guideRenderer.ColorOverride = RoofColor(BuildingType.Map);
        ship.mapGuide = guide.GameObject;

        ship.workerPosD = Child(root.Transform, "WorkerPosD", new Vector3(SlotX(BuildingType.Sell) - 3.2f, DeckHeight, PadZ - 0.6f));
        ship.workerSpawnPosD = Child(root.Transform, "WorkerSpawnPosD", new Vector3(SlotX(BuildingType.Sell) + 2.4f, DeckHeight, -HalfWidth + 1.5f));

        ship.sellShop = CreateBuilding(root.Transform, BuildingType.Sell, "SELL SHOP", "Drive in to sell the wood on your truck.", 0, buildingMaterial, markerMaterial);
        ship.upgradeBuilding = CreateBuilding(root.Transform, BuildingType.Upgrade, "UPGRADE SHOP", "Make your saw stronger and your truck faster.", 0, buildingMaterial, markerMaterial);
        ship.factoryBuilding = CreateBuilding(root.Transform, BuildingType.Factory, "FACTORY", "Makes goods on its own, even while you are away.", 2, buildingMaterial, markerMaterial);
        ship.mapBuilding = CreateBuilding(root.Transform, BuildingType.Map, "WORLD MAP", "Sail on to the next island.", 1, buildingMaterial, markerMaterial);
        ship.skinBuilding = CreateBuilding(root.Transform, BuildingType.Skin, "SKIN SHOP", "New looks for your truck, driver and transport.", 3, buildingMaterial, markerMaterial);
        ship.workerBuilding = CreateBuilding(root.Transform, BuildingType.Worker, "WORKER CAMP", "Hire helpers who fell trees beside you.", 4, buildingMaterial, markerMaterial);
        SkinShowroomModel.Create(ship.skinBuilding);

        // Trunks sold at the shop fly into the hopper at its side.
        ship.sellShop.receiveWoodPos = Child(ship.sellShop.Transform, "ReceiveWoodPos", new Vector3(-2.75f, 2.1f, BuildingZ - 0.6f));
        return ship;
    }

    private static BuildingController CreateBuilding(Transform ship, BuildingType type, string name, string desc, int unlockLevel, Material material, Material markerMaterial)
    {
        var root = Child(ship, type + "Building", new Vector3(SlotX(type), DeckHeight, 0f));
        var building = root.GameObject.AddComponent<BuildingController>();
        building.buildingData = new BuildingData { type = type, name = name, desc = desc, unlockLevel = unlockLevel };
        building.opaqueMat = material;

        var model = Child(root, "Model", new Vector3(0f, 0f, BuildingZ));
        var modelRenderer = model.GameObject.AddComponent<MeshRenderer>();
        modelRenderer.Mesh = BuildingMesh(type);
        modelRenderer.Material = material;
        building.modelGroup = model;
        building.buildingAnim = model.GameObject.AddComponent<BuildingUnlockClip>();

        var trigger = Child(root, "Trigger", new Vector3(0f, 0f, PadZ));
        trigger.GameObject.Layer = GameLayers.Building;
        var box = trigger.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2f, 3f);
        box.Center = new Vector3(0f, 1f, 0f);
        trigger.GameObject.AddComponent<BuildingTrigger>().building = building;
        building.trigger = trigger;

        var marker = Child(trigger, "Marker", new Vector3(0f, 0.03f, 0f));
        var markerRenderer = marker.GameObject.AddComponent<MeshRenderer>();
        markerRenderer.Mesh = Pad;
        markerRenderer.Material = markerMaterial;
        var clip = marker.GameObject.AddComponent<TriggerMarkerClip>();
        clip.color = RoofColor(type);
        clip.marker = markerRenderer;
        building.triggerAnim = clip;

        // The truck parks on the pad facing the door; the camera looks at the building from the deck. A panel
        // docked on the right leaves the left of the screen free, so those views aim right of the building
        // and show it with the parked truck on the left.
        building.playerPos = Child(root, "PlayerPos", new Vector3(0f, 0f, PadZ - 0.4f));
        float aimRight = type is BuildingType.Upgrade or BuildingType.Skin ? PanelViewShift : 0f;
        var lookAt = Child(root, "LookAtPos", new Vector3(aimRight, 1.5f, BuildingZ - 1.5f));
        building.lookAtPos = lookAt;
        var cameraPos = Child(root, "CameraPos", new Vector3(aimRight, 12f, PadZ - 12.5f));
        cameraPos.Rotation = MathUtil.LookRotation(lookAt.Position - cameraPos.Position, Vector3.UnitY);
        building.cameraPosList.Add(cameraPos);
        var unlockCamera = Child(root, "UnlockCameraPos", new Vector3(0f, 15f, PadZ - 17f));
        unlockCamera.Rotation = MathUtil.LookRotation(lookAt.Position - unlockCamera.Position, Vector3.UnitY);
        building.unlockCameraPos = unlockCamera;
        return building;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    // ------------------------------------------------------------------ hull

    /// <summary>The deck's edge (ship-local x, z), stern to bow and back along the island side.</summary>
    public static List<Vector2> Outline() => new()
    {
        new(SternX, -HalfWidth), new(BowStartX, -HalfWidth), new(26f, -5.8f), new(29f, -3f), new(30.5f, 0f),
        new(29f, 3f), new(26f, 5.8f), new(BowStartX, HalfWidth), new(SternX, HalfWidth),
    };

    private static Mesh BuildHull()
    {
        var mb = new MeshBuilder();
        var outline = Outline();
        int n = outline.Count;

        // Hull sides in bands: white below, the navy stripe, white up to the deck, then the bulwark.
        float[] bands = { HullBottom, StripeBottom, StripeTop, DeckHeight };
        Color[] bandColors = { Hull, Stripe, Hull };
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var outward = Outward(a, b);
            for (int band = 0; band < 3; band++)
            {
                var c = (i % 2 == 0) ? bandColors[band] : bandColors[band].Scaled(0.96f);
                Quad(mb, HullPoint(a, bands[band]), HullPoint(b, bands[band]), HullPoint(b, bands[band + 1]), HullPoint(a, bands[band + 1]), c, outward);
            }
        }

        // Deck planks along x, clipped to the bow's taper.
        const int strips = 12;
        for (int s = 0; s < strips; s++)
        {
            float z0 = -HalfWidth + (s * (2f * HalfWidth / strips));
            float z1 = z0 + (2f * HalfWidth / strips);
            var plank = (s % 2 == 0) ? Deck : Deck.Scaled(0.9f);
            Quad(mb,
                new Vector3(SternX, DeckHeight, z0), new Vector3(BowX(z0), DeckHeight, z0),
                new Vector3(BowX(z1), DeckHeight, z1), new Vector3(SternX, DeckHeight, z1),
                plank, Vector3.UnitY);
        }

        // Bulwark with a wooden cap and railing posts, open at the gangway.
        foreach (var (a, b) in BulwarkSegments())
        {
            AddBulwark(mb, a, b);
        }

        AddBridge(mb);
        AddFanMounts(mb);
        AddGangway(mb);
        AddDeckDetails(mb);
        return mb.Build("BaseShip");
    }

    /// <summary>The pieces of the bulwark along the deck's edge (ship-local x, z): all round, open at the gangway.</summary>
    public static List<(Vector2 A, Vector2 B)> BulwarkSegments()
    {
        var outline = Outline();
        var segments = new List<(Vector2, Vector2)>();
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            if (a.Y > HalfWidth - 0.1f && b.Y > HalfWidth - 0.1f)
            {
                // The island side: two pieces either side of the gangway gap.
                segments.Add((a, new Vector2(RampHalfWidth, a.Y)));
                segments.Add((new Vector2(-RampHalfWidth, b.Y), b));
                continue;
            }

            segments.Add((a, b));
        }

        return segments;
    }

    /// <summary>The bulwark's thickness across the deck's edge from a to b, pointing out of the deck: its inner face lies this far inside the edge.</summary>
    public static Vector2 BulwarkInset(Vector2 a, Vector2 b)
    {
        var outward = Outward(a, b);
        return new Vector2(outward.X, outward.Z) * BulwarkThickness;
    }

    private static void AddBulwark(MeshBuilder mb, Vector2 a, Vector2 b)
    {
        var outward = Outward(a, b);
        var inset = BulwarkInset(a, b);
        var ai = a - inset;
        var bi = b - inset;
        Quad(mb, At(a, DeckHeight), At(b, DeckHeight), At(b, BulwarkTop), At(a, BulwarkTop), Hull, outward);
        Quad(mb, At(ai, DeckHeight), At(bi, DeckHeight), At(bi, BulwarkTop), At(ai, BulwarkTop), Hull.Scaled(0.88f), -outward);
        Quad(mb, At(a, BulwarkTop), At(b, BulwarkTop), At(bi, BulwarkTop), At(ai, BulwarkTop), Wood, Vector3.UnitY);

        // Railing: posts about every two units and a top rail.
        var along = b - a;
        float length = along.Length();
        int posts = Math.Max(1, (int)MathF.Round(length / 2f));
        var mid = (a + b - inset) * 0.5f;
        for (int p = 0; p <= posts; p++)
        {
            var at = Vector2.Lerp(a, b, p / (float)posts) - (inset * 0.5f);
            mb.AddBox(new Vector3(at.X, (BulwarkTop + RailTop) * 0.5f, at.Y), new Vector3(0.1f, RailTop - BulwarkTop, 0.1f), Hull);
        }

        float yaw = MathF.Atan2(along.X, along.Y) * (180f / MathF.PI);
        ModelKit.AddBoxYaw(mb, new Vector3(mid.X, RailTop, mid.Y), new Vector3(0.12f, 0.1f, length), yaw, Stripe);
        ModelKit.AddBoxYaw(mb, new Vector3(mid.X, (BulwarkTop + RailTop) * 0.5f + 0.05f, mid.Y), new Vector3(0.06f, 0.06f, length), yaw, Hull.Scaled(0.92f));
    }

    // The bridge at the bow: two decks of white cabin with a band of windows, a mast and a funnel.
    private static void AddBridge(MeshBuilder mb)
    {
        const float x = BridgeX;
        mb.AddBox(new Vector3(x, DeckHeight + 1.2f, 0f), new Vector3(BridgeSize.X, 2.4f, BridgeSize.Y), Hull, Hull);
        mb.AddBox(new Vector3(x - 1.82f, DeckHeight + 1.55f, 0f), new Vector3(0.06f, 0.7f, 5.4f), Glass);
        mb.AddBox(new Vector3(x, DeckHeight + 1.55f, -3.12f), new Vector3(2.8f, 0.7f, 0.06f), Glass);
        mb.AddBox(new Vector3(x, DeckHeight + 1.55f, 3.12f), new Vector3(2.8f, 0.7f, 0.06f), Glass);
        mb.AddBox(new Vector3(x - 1.82f, DeckHeight + 0.6f, -1.6f), new Vector3(0.06f, 1.2f, 0.8f), Wood.Scaled(0.8f));
        mb.AddBox(new Vector3(x, DeckHeight + 2.48f, 0f), new Vector3(3.9f, 0.16f, 6.6f), Stripe);

        mb.AddBox(new Vector3(x + 1.82f, DeckHeight + 1.55f, 0f), new Vector3(0.06f, 0.7f, 5.4f), Glass);

        mb.AddBox(new Vector3(x + 0.5f, DeckHeight + 3.3f, 0f), new Vector3(2.4f, 1.5f, 4.4f), Hull, Hull);
        mb.AddBox(new Vector3(x - 0.72f, DeckHeight + 3.45f, 0f), new Vector3(0.06f, 0.8f, 4.0f), Glass);
        mb.AddBox(new Vector3(x + 1.72f, DeckHeight + 3.45f, 0f), new Vector3(0.06f, 0.8f, 4.0f), Glass);
        mb.AddBox(new Vector3(x + 0.5f, DeckHeight + 3.45f, -2.22f), new Vector3(2.0f, 0.8f, 0.06f), Glass);
        mb.AddBox(new Vector3(x + 0.5f, DeckHeight + 3.45f, 2.22f), new Vector3(2.0f, 0.8f, 0.06f), Glass);
        mb.AddBox(new Vector3(x + 0.5f, DeckHeight + 4.12f, 0f), new Vector3(2.8f, 0.16f, 4.8f), Stripe);

        // Mast with a radar bar and a flag; a funnel behind the bridge.
        mb.AddCylinder(new Vector3(x + 0.6f, DeckHeight + 4.2f, 0f), 0.12f, 0.08f, 3.2f, 6, Hull.Scaled(0.9f));
        mb.AddBox(new Vector3(x + 0.6f, DeckHeight + 6.2f, 0f), new Vector3(0.12f, 0.12f, 1.8f), Dark);
        mb.AddBox(new Vector3(x + 0.6f, DeckHeight + 7.15f, 0.4f), new Vector3(0.04f, 0.45f, 0.7f), Color.FromHex("#E84A3C"));
        mb.AddCylinder(new Vector3(FunnelAt.X, DeckHeight + 2.5f, FunnelAt.Y), FunnelRadius, 0.45f, 1.6f, 8, Color.FromHex("#F2B632"), Dark);
        mb.AddCylinder(new Vector3(x - 1.25f, DeckHeight + 3.7f, 0f), 0.46f, 0.45f, 0.3f, 8, Stripe, Dark);

        // Life rings on the cabin's sides.
        foreach (float z in new[] { -3.16f, 3.16f })
        {
            var saved = mb.Transform;
            mb.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(x + 1f, DeckHeight + 1.5f, z));
            AddRingX(mb, Vector3.Zero, 0.38f, 0.22f, 0.1f, 10, Color.FromHex("#F08A24"));
            mb.Transform = saved;
        }
    }

    // A raised platform at the stern with a pylon and a guard ring for each fan.
    private static void AddFanMounts(MeshBuilder mb)
    {
        mb.AddBox(new Vector3(FanPlatformX, DeckHeight + 0.25f, 0f), new Vector3(FanPlatformSize.X, 0.5f, FanPlatformSize.Y), Stripe, Dark);
        foreach (float z in FanZ)
        {
            float hub = DeckHeight + FanHubHeight;
            mb.AddBox(new Vector3(FanX - 0.35f, (DeckHeight + 0.5f + hub) * 0.5f, z), new Vector3(0.3f, hub - DeckHeight - 0.5f, 0.3f), Dark);
            AddRingX(mb, new Vector3(FanX, hub, z), 1.22f, 1.1f, 0.32f, 16, Hull);
            mb.AddBox(new Vector3(FanX - 0.28f, hub, z), new Vector3(0.06f, 2.2f, 0.06f), Dark);
            mb.AddBox(new Vector3(FanX - 0.28f, hub, z), new Vector3(0.06f, 0.06f, 2.2f), Dark);
        }
    }

    // The gangway: a wooden ramp from the gap in the rail down onto the island, level with the grass.
    private static void AddGangway(MeshBuilder mb)
    {
        float z0 = HalfWidth - 0.2f;
        float z1 = HalfWidth + RampLength;
        float y = DeckHeight + 0.02f;
        for (int s = 0; s < 5; s++)
        {
            float a = z0 + ((z1 - z0) * s / 5f);
            float b = z0 + ((z1 - z0) * (s + 1) / 5f);
            var plank = (s % 2 == 0) ? Deck.Scaled(0.95f) : Deck.Scaled(0.85f);
            Quad(mb, new Vector3(-RampHalfWidth, y, a), new Vector3(RampHalfWidth, y, a), new Vector3(RampHalfWidth, y, b), new Vector3(-RampHalfWidth, y, b), plank, Vector3.UnitY);
        }

        Quad(mb, new Vector3(-RampHalfWidth, y - 0.25f, z0), new Vector3(-RampHalfWidth, y - 0.25f, z1), new Vector3(RampHalfWidth, y - 0.25f, z1), new Vector3(RampHalfWidth, y - 0.25f, z0), Wood.Scaled(0.6f), -Vector3.UnitY);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (RampHalfWidth + 0.06f);
            mb.AddBox(new Vector3(x, y - 0.08f, (z0 + z1) * 0.5f), new Vector3(0.14f, 0.36f, z1 - z0), Wood);
            mb.AddBox(new Vector3(x, y + 0.55f, (z0 + z1) * 0.5f), new Vector3(0.08f, 0.08f, z1 - z0), Stripe);
            for (int p = 0; p <= 2; p++)
            {
                mb.AddBox(new Vector3(x, y + 0.3f, z0 + ((z1 - z0) * p / 2f)), new Vector3(0.1f, 0.55f, 0.1f), Hull);
            }
        }
    }

    // Bollards, a few crates and a lifeboat so the open deck does not look empty.
    private static void AddDeckDetails(MeshBuilder mb)
    {
        foreach (var at in Bollards)
        {
            mb.AddCylinder(new Vector3(at.X, DeckHeight, at.Y), 0.22f, 0.2f, 0.4f, 8, Dark);
            mb.AddCylinder(new Vector3(at.X, DeckHeight + 0.4f, at.Y), BollardRadius, BollardRadius, 0.08f, 8, Dark);
        }

        var crate = Color.FromHex("#C8955A");
        float[] shades = { 1f, 0.9f, 0.95f };
        float[] lids = { 1.08f, 1f, 1.1f };
        for (int i = 0; i < Crates.Length; i++)
        {
            var (center, size) = Crates[i];
            mb.AddBox(center + new Vector3(0f, DeckHeight, 0f), new Vector3(size), crate.Scaled(shades[i]), crate.Scaled(lids[i]));
        }

        // A lifeboat on davits along the stern's camera side.
        mb.AddBox(new Vector3(LifeboatAt.X, DeckHeight + 1.9f, LifeboatAt.Y), new Vector3(LifeboatSize.X, 0.5f, LifeboatSize.Y), Color.FromHex("#F08A24"), Color.FromHex("#F5A55A"));
        foreach (float x in new[] { -17.4f, -14.6f })
        {
            mb.AddBox(new Vector3(x, DeckHeight + 1.1f, -HalfWidth + 0.4f), new Vector3(0.12f, 2.2f, 0.12f), Hull.Scaled(0.9f));
        }
    }

    // ------------------------------------------------------------------ buildings

    private static Mesh BuildBuilding(BuildingType type)
    {
        var mb = new MeshBuilder();
        var roof = RoofColor(type);
        const float hw = BuildingWidth / 2f;
        const float hd = BuildingDepth / 2f;

        // Every building stands on a low wooden plinth.
        mb.AddBox(new Vector3(0f, 0.08f, 0f), new Vector3(BuildingWidth + 0.2f, 0.16f, BuildingDepth + 0.2f), Wood.Scaled(0.85f), Deck.Scaled(0.8f));
        switch (type)
        {
            case BuildingType.Sell:
                AddSellShop(mb, roof, hw, hd);
                break;
            case BuildingType.Upgrade:
                AddUpgradeShop(mb, roof, hw, hd);
                break;
            case BuildingType.Factory:
                AddFactory(mb, roof, hw, hd);
                break;
            case BuildingType.Map:
                AddMapTower(mb, roof, hd);
                break;
            case BuildingType.Skin:
                AddSkinShop(mb, roof, hw, hd);
                break;
            case BuildingType.Worker:
                AddWorkerCamp(mb, roof, hw, hd);
                break;
        }

        return mb.Build(type + "Building");
    }

    // A market hall with a striped awning over the counter and a hopper at its side where trunks land.
    private static void AddSellShop(MeshBuilder mb, Color roof, float hw, float hd)
    {
        const float wall = 2.4f;
        mb.AddBox(new Vector3(0f, 0.16f + (wall / 2f), 0.15f), new Vector3(BuildingWidth - 0.3f, wall, BuildingDepth - 0.5f), Cream);
        float front = -hd + 0.1f;
        mb.AddBox(new Vector3(0f, 1.55f, front - 0.02f), new Vector3(3.0f, 1.1f, 0.05f), Color.FromHex("#5A3D28"));
        mb.AddBox(new Vector3(0f, 1.0f, front - 0.3f), new Vector3(3.4f, 0.2f, 0.6f), Wood, Deck);
        mb.AddBox(new Vector3(0f, 0.55f, front - 0.12f), new Vector3(3.4f, 0.8f, 0.2f), Wood.Scaled(0.9f));

        // Awning: slanted stripes of gold and white with a scalloped edge.
        const int stripes = 8;
        float x0 = -hw + 0.05f;
        float step = (BuildingWidth - 0.1f) / stripes;
        for (int s = 0; s < stripes; s++)
        {
            var c = s % 2 == 0 ? roof : SignWhite;
            float a = x0 + (s * step);
            float b = a + step;
            var slope = Vector3.Normalize(new Vector3(0f, 1f, -0.45f));
            Quad(mb, new Vector3(a, 2.45f, front), new Vector3(b, 2.45f, front), new Vector3(b, 2.05f, front - 0.95f), new Vector3(a, 2.05f, front - 0.95f), c, slope);
            Quad(mb, new Vector3(a, 2.43f, front), new Vector3(a, 2.03f, front - 0.95f), new Vector3(b, 2.03f, front - 0.95f), new Vector3(b, 2.43f, front), c.Scaled(0.75f), -slope);
            Tri(mb, new Vector3(a, 2.05f, front - 0.95f), new Vector3(b, 2.05f, front - 0.95f), new Vector3((a + b) * 0.5f, 1.82f, front - 0.96f), c, -Vector3.UnitZ);
        }

        mb.AddBox(new Vector3(0f, 2.62f, 0.05f), new Vector3(BuildingWidth + 0.2f, 0.14f, BuildingDepth + 0.1f), roof.Scaled(0.8f));
        ModelKit.AddHipRoof(mb, new Vector3(0f, 2.69f, 0.05f), BuildingWidth + 0.2f, BuildingDepth + 0.1f, 1.2f, roof);

        // Hopper on a post at the left side.
        mb.AddBox(new Vector3(-hw - 0.55f, 0.7f, -0.6f), new Vector3(0.2f, 1.1f, 0.2f), Wood);
        mb.AddCylinder(new Vector3(-hw - 0.55f, 1.25f, -0.6f), 0.35f, 0.75f, 0.75f, 4, Deck, Wood.Scaled(0.5f), 45f);

        // A pile of logs at the right side.
        for (int i = 0; i < 3; i++)
        {
            float y = 0.4f + (i == 2 ? 0.42f : 0f);
            float z = -0.9f + (i == 2 ? 0.25f : i * 0.5f);
            AddLogAlongZ(mb, new Vector3(hw + 0.45f, y, z + 0.5f), 0.22f, 1.5f);
        }

        AddSign(mb, new Vector3(0f, 3.7f, -0.8f), roof, SignIcon.Coin);
    }

    // A workshop with a roller door and a blue gable roof.
    private static void AddUpgradeShop(MeshBuilder mb, Color roof, float hw, float hd)
    {
        const float wall = 2.8f;
        var walls = Color.FromHex("#E9EEF3");
        mb.AddBox(new Vector3(0f, 0.16f + (wall / 2f), 0f), new Vector3(BuildingWidth - 0.2f, wall, BuildingDepth - 0.2f), walls);
        float front = -hd + 0.1f;
        mb.AddBox(new Vector3(0f, 1.25f, front - 0.02f), new Vector3(2.8f, 2.1f, 0.05f), Color.FromHex("#8C98A6"));
        for (int i = 0; i < 6; i++)
        {
            mb.AddBox(new Vector3(0f, 0.4f + (i * 0.34f), front - 0.05f), new Vector3(2.8f, 0.05f, 0.03f), Color.FromHex("#6F7B89"));
        }

        mb.AddBox(new Vector3(0f, 2.45f, front - 0.04f), new Vector3(3.2f, 0.22f, 0.08f), roof.Scaled(0.85f));
        mb.AddBox(new Vector3(hw - 0.45f, 2.9f, 0f), new Vector3(0.08f, 0.08f, 0.08f), walls);
        AddGableRoof(mb, 0.16f + wall, hw + 0.15f, hd + 0.15f, 1.3f, roof, walls);

        // Tyres stacked at the side.
        for (int i = 0; i < 3; i++)
        {
            mb.AddCylinder(new Vector3(hw + 0.5f, 0.16f + (i * 0.28f), -0.8f), 0.42f, 0.42f, 0.26f, 10, Dark, Dark.Scaled(0.7f));
        }

        AddSign(mb, new Vector3(0f, 3.55f, front - 0.12f), roof, SignIcon.Arrow);
    }

    // A saw-tooth roofed works with a tall chimney and a short belt at its door.
    private static void AddFactory(MeshBuilder mb, Color roof, float hw, float hd)
    {
        const float wall = 2.7f;
        var walls = Color.FromHex("#DCD6C8");
        mb.AddBox(new Vector3(0f, 0.16f + (wall / 2f), 0f), new Vector3(BuildingWidth - 0.2f, wall, BuildingDepth - 0.2f), walls);
        mb.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(BuildingWidth - 0.1f, 0.7f, BuildingDepth - 0.1f), roof.Scaled(0.75f));
        float front = -hd + 0.1f;
        foreach (float x in new[] { -1.3f, 1.3f })
        {
            mb.AddBox(new Vector3(x, 1.9f, front - 0.02f), new Vector3(0.9f, 0.6f, 0.05f), Glass.Scaled(0.85f));
        }

        mb.AddBox(new Vector3(-1.3f, 0.85f, front - 0.02f), new Vector3(1.0f, 1.3f, 0.05f), Dark);

        // Saw-tooth roof: three teeth rising along x, glass on their steep faces.
        float top = 0.16f + wall;
        float tooth = (BuildingWidth - 0.1f) / 3f;
        for (int t = 0; t < 3; t++)
        {
            float a = -hw + 0.05f + (t * tooth);
            float b = a + tooth;
            float z0 = -hd - 0.05f;
            float z1 = hd + 0.05f;
            var lowA = new Vector3(a, top, z0);
            var highB = new Vector3(b, top + 1f, z0);
            var lowB = new Vector3(b, top, z0);
            Quad(mb, new Vector3(a, top, z0), new Vector3(a, top, z1), new Vector3(b, top + 1f, z1), new Vector3(b, top + 1f, z0), roof, Vector3.Normalize(new Vector3(-1f, tooth, 0f)));
            Quad(mb, new Vector3(b, top, z0), new Vector3(b, top + 1f, z0), new Vector3(b, top + 1f, z1), new Vector3(b, top, z1), Glass, Vector3.UnitX);
            Tri(mb, lowA, highB, lowB, roof.Scaled(0.85f), -Vector3.UnitZ);
            Tri(mb, new Vector3(a, top, z1), new Vector3(b, top, z1), new Vector3(b, top + 1f, z1), roof.Scaled(0.85f), Vector3.UnitZ);
        }

        // Chimney with a white band, at the back right.
        mb.AddCylinder(new Vector3(1.4f, top, 0.8f), 0.38f, 0.32f, 3.1f, 8, Color.FromHex("#A45A4A"), Dark);
        mb.AddCylinder(new Vector3(1.4f, top + 2.3f, 0.8f), 0.35f, 0.35f, 0.3f, 8, SignWhite, Dark);

        // A short belt out of the door with a crate on it.
        mb.AddBox(new Vector3(0.9f, 0.62f, front - 0.55f), new Vector3(2.0f, 0.14f, 0.7f), Dark, Color.FromHex("#4A5055"));
        foreach (float x in new[] { 0.05f, 1.75f })
        {
            mb.AddBox(new Vector3(x, 0.36f, front - 0.55f), new Vector3(0.1f, 0.4f, 0.6f), Dark.Scaled(0.8f));
        }

        mb.AddBox(new Vector3(1.2f, 0.9f, front - 0.55f), new Vector3(0.45f, 0.42f, 0.45f), Color.FromHex("#C8955A"));
        AddSign(mb, new Vector3(0f, 2.1f, front - 0.12f), roof, SignIcon.Gear);
    }

    // A round chart tower: a lighthouse-like body, a gallery, a glazed lantern and a teal cone roof with a globe.
    private static void AddMapTower(MeshBuilder mb, Color roof, float hd)
    {
        mb.AddCylinder(new Vector3(0f, 0.16f, 0f), 1.6f, 1.4f, 3.6f, 10, Cream, Cream);
        mb.AddCylinder(new Vector3(0f, 2.3f, 0f), 1.49f, 1.47f, 0.35f, 10, roof);
        mb.AddCylinder(new Vector3(0f, 0.16f, 0f), 1.64f, 1.6f, 0.35f, 10, roof.Scaled(0.7f));
        mb.AddBox(new Vector3(0f, 0.95f, -1.56f), new Vector3(0.9f, 1.5f, 0.1f), Color.FromHex("#5A3D28"));
        mb.AddBox(new Vector3(0.95f, 2.9f, -1.12f), new Vector3(0.4f, 0.5f, 0.08f), Glass);

        mb.AddCylinder(new Vector3(0f, 3.76f, 0f), 1.85f, 1.85f, 0.18f, 10, roof.Scaled(0.8f));
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * i / 10f;
            mb.AddBox(new Vector3(MathF.Sin(a) * 1.75f, 4.2f, MathF.Cos(a) * 1.75f), new Vector3(0.08f, 0.7f, 0.08f), SignWhite);
        }

        var rail = mb.Transform;
        mb.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(0f, 4.55f, 0f));
        AddRingX(mb, Vector3.Zero, 1.82f, 1.7f, 0.07f, 10, SignWhite);
        mb.Transform = rail;
        mb.AddCylinder(new Vector3(0f, 3.94f, 0f), 0.95f, 0.95f, 1.0f, 8, Glass, Glass);
        mb.AddCylinder(new Vector3(0f, 4.94f, 0f), 1.3f, 0f, 1.25f, 8, roof, roof.Scaled(0.85f));
        mb.AddSphere(new Vector3(0f, 6.5f, 0f), 0.36f, 5, 8, Color.FromHex("#3D9BE0"));
        mb.AddBox(new Vector3(0f, 6.15f, 0f), new Vector3(0.06f, 0.3f, 0.06f), Dark);

        // A telescope on the gallery, aimed out to sea.
        var saved = mb.Transform;
        mb.Transform = Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(new Vector3(-1.1f, 4.2f, -1.0f));
        mb.AddCylinder(Vector3.Zero, 0.1f, 0.14f, 0.8f, 6, Color.FromHex("#C9A227"));
        mb.Transform = saved;

        AddSign(mb, new Vector3(0f, 2.95f, -1.5f), roof, SignIcon.Map);
    }

    // A boutique with a barrel roof and a shop window showing a little truck.
    private static void AddSkinShop(MeshBuilder mb, Color roof, float hw, float hd)
    {
        const float wall = 2.5f;
        var walls = Color.FromHex("#FBEFF4");
        mb.AddBox(new Vector3(0f, 0.16f + (wall / 2f), 0f), new Vector3(BuildingWidth - 0.2f, wall, BuildingDepth - 0.2f), walls);
        float front = -hd + 0.1f;
        mb.AddBox(new Vector3(-0.6f, 1.35f, front - 0.02f), new Vector3(2.4f, 1.4f, 0.05f), Glass);
        mb.AddBox(new Vector3(-0.6f, 0.6f, front - 0.1f), new Vector3(2.6f, 0.12f, 0.2f), roof.Scaled(0.85f));
        mb.AddBox(new Vector3(1.45f, 1.05f, front - 0.02f), new Vector3(0.8f, 1.7f, 0.05f), roof.Scaled(0.7f));

        // The little red truck in the window.
        mb.AddBox(new Vector3(-0.6f, 0.95f, front - 0.09f), new Vector3(0.9f, 0.3f, 0.06f), Color.FromHex("#E84A3C"));
        mb.AddBox(new Vector3(-0.35f, 1.2f, front - 0.09f), new Vector3(0.35f, 0.25f, 0.06f), Color.FromHex("#E84A3C"));
        foreach (float x in new[] { -0.9f, -0.3f })
        {
            var s = mb.Transform;
            mb.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(x, 0.8f, front - 0.12f));
            ModelKit.AddDiscX(mb, Vector3.Zero, 0.12f, 0.05f, 8, Dark);
            mb.Transform = s;
        }

        // Striped little awning over the window.
        for (int s = 0; s < 6; s++)
        {
            var c = s % 2 == 0 ? roof : SignWhite;
            float a = -1.8f + (s * 0.4f);
            var slope = Vector3.Normalize(new Vector3(0f, 1f, -0.6f));
            Quad(mb, new Vector3(a, 2.35f, front), new Vector3(a + 0.4f, 2.35f, front), new Vector3(a + 0.4f, 2.1f, front - 0.5f), new Vector3(a, 2.1f, front - 0.5f), c, slope);
        }

        AddBarrelRoof(mb, 0.16f + wall, hw + 0.1f, hd + 0.1f, roof);
        AddSign(mb, new Vector3(0f, 4.15f, -0.7f), roof, SignIcon.Palette);
    }

    // A crew house: two windows, a door with a porch roof, an orange hip roof and a small chimney.
    private static void AddWorkerCamp(MeshBuilder mb, Color roof, float hw, float hd)
    {
        const float wall = 2.5f;
        var walls = Color.FromHex("#F6EBDD");
        mb.AddBox(new Vector3(0f, 0.16f + (wall / 2f), 0f), new Vector3(BuildingWidth - 0.2f, wall, BuildingDepth - 0.2f), walls);
        mb.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(BuildingWidth - 0.1f, 0.5f, BuildingDepth - 0.1f), Wood.Scaled(0.9f));
        float front = -hd + 0.1f;
        mb.AddBox(new Vector3(0f, 1.0f, front - 0.02f), new Vector3(0.95f, 1.6f, 0.05f), Color.FromHex("#5A3D28"));
        foreach (float x in new[] { -1.35f, 1.35f })
        {
            mb.AddBox(new Vector3(x, 1.5f, front - 0.02f), new Vector3(0.9f, 0.8f, 0.05f), Glass);
            mb.AddBox(new Vector3(x, 1.5f, front - 0.05f), new Vector3(0.06f, 0.8f, 0.03f), SignWhite);
            mb.AddBox(new Vector3(x, 1.5f, front - 0.05f), new Vector3(0.9f, 0.06f, 0.03f), SignWhite);
        }

        var slope = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
        Quad(mb, new Vector3(-0.8f, 2.05f, front), new Vector3(0.8f, 2.05f, front), new Vector3(0.8f, 1.85f, front - 0.5f), new Vector3(-0.8f, 1.85f, front - 0.5f), roof.Scaled(0.85f), slope);

        mb.AddBox(new Vector3(0f, 2.73f, 0f), new Vector3(BuildingWidth + 0.2f, 0.14f, BuildingDepth + 0.2f), roof.Scaled(0.8f));
        ModelKit.AddHipRoof(mb, new Vector3(0f, 2.8f, 0f), BuildingWidth + 0.2f, BuildingDepth + 0.2f, 1.35f, roof);
        mb.AddBox(new Vector3(-1.3f, 3.5f, 0.6f), new Vector3(0.4f, 1.2f, 0.4f), Color.FromHex("#A45A4A"));

        // A bench beside the door.
        mb.AddBox(new Vector3(hw + 0.45f, 0.45f, -0.5f), new Vector3(0.5f, 0.1f, 1.4f), Wood);
        mb.AddBox(new Vector3(hw + 0.45f, 0.3f, -0.5f), new Vector3(0.4f, 0.3f, 1.2f), Wood.Scaled(0.7f));

        AddSign(mb, new Vector3(0f, 3.85f, -1.0f), roof, SignIcon.HardHat);
    }

    private enum SignIcon
    {
        Coin,
        Arrow,
        Gear,
        Map,
        Palette,
        HardHat,
    }

    // A white-rimmed board in the roof colour facing the camera (−z) with the building's icon on it.
    private static void AddSign(MeshBuilder mb, Vector3 center, Color roof, SignIcon icon)
    {
        mb.AddBox(center + new Vector3(0f, 0f, 0.04f), new Vector3(1.5f, 1.05f, 0.08f), SignWhite);
        mb.AddBox(center - new Vector3(0f, 0f, 0.02f), new Vector3(1.32f, 0.87f, 0.06f), roof.Scaled(0.92f));
        float z = center.Z - 0.07f;
        var c = new Vector3(center.X, center.Y, z);
        switch (icon)
        {
            case SignIcon.Coin:
                DiscZ(mb, c + new Vector3(0f, 0f, 0.01f), 0.38f, 0.05f, 12, Color.FromHex("#C8961E"));
                DiscZ(mb, c - new Vector3(0f, 0f, 0.02f), 0.3f, 0.04f, 12, Color.FromHex("#FFC93C"));
                mb.AddBox(c - new Vector3(0f, 0f, 0.05f), new Vector3(0.08f, 0.32f, 0.02f), Color.FromHex("#C8961E"));
                break;
            case SignIcon.Arrow:
                Tri(mb, c + new Vector3(-0.34f, 0.02f, 0f), c + new Vector3(0.34f, 0.02f, 0f), c + new Vector3(0f, 0.38f, 0f), SignWhite, -Vector3.UnitZ);
                mb.AddBox(c + new Vector3(0f, -0.17f, 0.01f), new Vector3(0.26f, 0.4f, 0.03f), SignWhite);
                break;
            case SignIcon.Gear:
                DiscZ(mb, c, 0.26f, 0.04f, 12, SignWhite);
                for (int t = 0; t < 8; t++)
                {
                    var saved = mb.Transform;
                    mb.Transform = Matrix4x4.CreateTranslation(0f, 0.3f, 0f) * Matrix4x4.CreateRotationZ(MathF.Tau * t / 8f) * Matrix4x4.CreateTranslation(c);
                    mb.AddBox(Vector3.Zero, new Vector3(0.13f, 0.13f, 0.04f), SignWhite);
                    mb.Transform = saved;
                }

                DiscZ(mb, c - new Vector3(0f, 0f, 0.01f), 0.1f, 0.04f, 8, roof.Scaled(0.7f));
                break;
            case SignIcon.Map:
                for (int p = -1; p <= 1; p++)
                {
                    var panel = p == 0 ? Color.FromHex("#DFF5F1") : SignWhite;
                    mb.AddBox(c + new Vector3(p * 0.25f, p == 0 ? -0.03f : 0.03f, p == 0 ? -0.01f : 0f), new Vector3(0.25f, 0.56f, 0.03f), panel);
                }

                mb.AddBox(c + new Vector3(-0.05f, 0.05f, -0.03f), new Vector3(0.3f, 0.05f, 0.02f), Color.FromHex("#7CC95A"));
                mb.AddBox(c + new Vector3(0.1f, -0.12f, -0.03f), new Vector3(0.1f, 0.1f, 0.02f), Color.FromHex("#E84A3C"));
                break;
            case SignIcon.Palette:
                DiscZ(mb, c, 0.36f, 0.04f, 12, Cream);
                DiscZ(mb, c + new Vector3(-0.15f, 0.12f, -0.02f), 0.08f, 0.03f, 8, Color.FromHex("#E84A3C"));
                DiscZ(mb, c + new Vector3(0.12f, 0.16f, -0.02f), 0.08f, 0.03f, 8, Color.FromHex("#3D7BD9"));
                DiscZ(mb, c + new Vector3(0.18f, -0.08f, -0.02f), 0.08f, 0.03f, 8, Color.FromHex("#FFD34D"));
                DiscZ(mb, c + new Vector3(-0.12f, -0.14f, -0.02f), 0.07f, 0.03f, 8, roof.Scaled(0.8f));
                break;
            case SignIcon.HardHat:
                var hat = Color.FromHex("#FFD34D");
                const int segments = 8;
                for (int s = 0; s < segments; s++)
                {
                    float a0 = MathF.PI * s / segments;
                    float a1 = MathF.PI * (s + 1) / segments;
                    var baseCenter = c + new Vector3(0f, -0.1f, 0f);
                    Tri(mb, baseCenter, baseCenter + new Vector3(MathF.Cos(a0) * 0.32f, MathF.Sin(a0) * 0.32f, 0f), baseCenter + new Vector3(MathF.Cos(a1) * 0.32f, MathF.Sin(a1) * 0.32f, 0f), hat, -Vector3.UnitZ);
                }

                mb.AddBox(c + new Vector3(0f, -0.14f, 0.01f), new Vector3(0.86f, 0.08f, 0.03f), hat.Scaled(0.9f));
                mb.AddBox(c + new Vector3(0f, 0.06f, -0.01f), new Vector3(0.07f, 0.3f, 0.02f), hat.Scaled(0.8f));
                break;
        }
    }

    // Gable roof along x: two slopes meeting at a ridge, with wall-coloured gables at the ends.
    private static void AddGableRoof(MeshBuilder mb, float baseY, float hw, float hd, float height, Color roof, Color gable)
    {
        var ridgeA = new Vector3(-hw, baseY + height, 0f);
        var ridgeB = new Vector3(hw, baseY + height, 0f);
        Quad(mb, new Vector3(-hw, baseY, -hd), new Vector3(hw, baseY, -hd), ridgeB, ridgeA, roof, Vector3.Normalize(new Vector3(0f, hd, -height)));
        Quad(mb, new Vector3(hw, baseY, hd), new Vector3(-hw, baseY, hd), ridgeA, ridgeB, roof.Scaled(0.85f), Vector3.Normalize(new Vector3(0f, hd, height)));
        Tri(mb, new Vector3(-hw, baseY, -hd), new Vector3(-hw, baseY, hd), ridgeA, gable, -Vector3.UnitX);
        Tri(mb, new Vector3(hw, baseY, -hd), new Vector3(hw, baseY, hd), ridgeB, gable, Vector3.UnitX);
        Quad(mb, new Vector3(-hw, baseY, -hd), new Vector3(hw, baseY, -hd), new Vector3(hw, baseY, hd), new Vector3(-hw, baseY, hd), roof.Scaled(0.6f), -Vector3.UnitY);
    }

    // Barrel roof along x: a half cylinder over the depth.
    private static void AddBarrelRoof(MeshBuilder mb, float baseY, float hw, float hd, Color roof)
    {
        const int segments = 8;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.PI * s / segments;
            float a1 = MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(0f, baseY + (MathF.Sin(a0) * hd * 0.7f), -MathF.Cos(a0) * hd);
            var p1 = new Vector3(0f, baseY + (MathF.Sin(a1) * hd * 0.7f), -MathF.Cos(a1) * hd);
            var mid = (p0 + p1) * 0.5f;
            var outward = Vector3.Normalize(new Vector3(0f, mid.Y - baseY + 0.001f, mid.Z));
            var c = s % 2 == 0 ? roof : roof.Scaled(0.9f);
            Quad(mb, new Vector3(-hw, p0.Y, p0.Z), new Vector3(hw, p0.Y, p0.Z), new Vector3(hw, p1.Y, p1.Z), new Vector3(-hw, p1.Y, p1.Z), c, outward);
            var centre = new Vector3(0f, baseY, 0f);
            Tri(mb, new Vector3(-hw, centre.Y, 0f), new Vector3(-hw, p0.Y, p0.Z), new Vector3(-hw, p1.Y, p1.Z), roof.Scaled(0.8f), -Vector3.UnitX);
            Tri(mb, new Vector3(hw, centre.Y, 0f), new Vector3(hw, p0.Y, p0.Z), new Vector3(hw, p1.Y, p1.Z), roof.Scaled(0.8f), Vector3.UnitX);
        }
    }

    private static void AddLogAlongZ(MeshBuilder mb, Vector3 center, float radius, float length)
    {
        var saved = mb.Transform;
        mb.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center) * saved;
        ModelKit.AddDiscX(mb, Vector3.Zero, radius, length, 7, Wood, Color.FromHex("#D9B27C"));
        mb.Transform = saved;
    }

    // A disc facing −z (its axis along z).
    private static void DiscZ(MeshBuilder mb, Vector3 center, float radius, float depth, int sides, Color color)
    {
        var saved = mb.Transform;
        mb.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center) * saved;
        ModelKit.AddDiscX(mb, Vector3.Zero, radius, depth, sides, color);
        mb.Transform = saved;
    }

    // A flat ring around the x axis (a fan guard, a life ring).
    private static void AddRingX(MeshBuilder mb, Vector3 center, float outer, float inner, float depth, int sides, Color color)
    {
        float hx = depth * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            var o0 = center + (d0 * outer);
            var o1 = center + (d1 * outer);
            var i0 = center + (d0 * inner);
            var i1 = center + (d1 * inner);
            var f = new Vector3(hx, 0f, 0f);
            var shade = i % 2 == 0 ? color : color.Scaled(0.92f);
            Quad(mb, o0 + f, o1 + f, i1 + f, i0 + f, shade, Vector3.UnitX);
            Quad(mb, o0 - f, o1 - f, i1 - f, i0 - f, shade.Scaled(0.85f), -Vector3.UnitX);
            Quad(mb, o0 - f, o1 - f, o1 + f, o0 + f, shade, (d0 + d1) * 0.5f);
            Quad(mb, i0 - f, i1 - f, i1 + f, i0 + f, shade.Scaled(0.8f), -(d0 + d1) * 0.5f);
        }
    }

    // ------------------------------------------------------------------ fan, pad, guide arrow

    private static Mesh BuildFan()
    {
        var mb = new MeshBuilder();
        ModelKit.AddDiscX(mb, Vector3.Zero, 0.26f, 0.36f, 8, Stripe, Color.FromHex("#F2B632"));
        for (int b = 0; b < 3; b++)
        {
            // Each blade stands out from the hub, turned about x, pitched a little about its own length.
            mb.Transform = Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f) * Matrix4x4.CreateRotationX(MathF.Tau * b / 3f);
            mb.AddBox(Vector3.Zero, new Vector3(0.06f, 0.9f, 0.34f), Hull, Hull);
        }

        mb.Transform = Matrix4x4.Identity;
        return mb.Build("ShipFan");
    }

    private static Mesh BuildPad()
    {
        var mb = new MeshBuilder();
        const int sides = 24;
        const float outer = 1.45f;
        const float inner = 1.18f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Quad(mb, d0 * inner, d0 * outer, d1 * outer, d1 * inner, Color.White, Vector3.UnitY);
        }

        // A chevron pointing at the door (+z) and a soft inner disc.
        var tip = new Vector3(0f, 0.005f, 0.75f);
        Quad(mb, new Vector3(-0.6f, 0.005f, 0.05f), new Vector3(-0.35f, 0.005f, -0.15f), tip + new Vector3(0f, 0f, -0.32f), tip, Color.White, Vector3.UnitY);
        Quad(mb, new Vector3(0.6f, 0.005f, 0.05f), tip, tip + new Vector3(0f, 0f, -0.32f), new Vector3(0.35f, 0.005f, -0.15f), Color.White, Vector3.UnitY);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            Tri(mb, new Vector3(0f, -0.005f, 0f), new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * inner + new Vector3(0f, -0.005f, 0f), new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * inner + new Vector3(0f, -0.005f, 0f), new Color(200, 200, 200), Vector3.UnitY);
        }

        return mb.Build("ShipPad");
    }

    private static Mesh BuildGuideArrow()
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, -0.9f, 0f), 0f, 0.7f, 0.9f, 4, Color.White, Color.White, 45f);
        mb.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.45f), Color.White);
        return mb.Build("ShipGuideArrow");
    }

    // ------------------------------------------------------------------ geometry helpers

    // The hull narrows towards its keel.
    private static Vector3 HullPoint(Vector2 deckPoint, float y)
    {
        float t = (y - HullBottom) / (DeckHeight - HullBottom);
        float scale = 0.8f + (0.2f * t);
        return new Vector3(deckPoint.X * (0.95f + (0.05f * t)), y, deckPoint.Y * scale);
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    // x of the deck's bow edge at a given z, from the outline's bow points.
    private static float BowX(float z)
    {
        float a = MathF.Abs(z);
        if (a <= 3f)
        {
            return MathUtil.LerpUnclamped(30.5f, 29f, a / 3f);
        }

        if (a <= 5.8f)
        {
            return MathUtil.LerpUnclamped(29f, 26f, (a - 3f) / 2.8f);
        }

        return MathUtil.LerpUnclamped(26f, BowStartX, (a - 5.8f) / (HalfWidth - 5.8f));
    }

    private static Vector3 Outward(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector3(d.Y, 0f, -d.X);
        var mid = (a + b) * 0.5f;
        if ((n.X * mid.X) + (n.Z * mid.Y) < 0f)
        {
            n = -n;
        }

        return Vector3.Normalize(n);
    }

    private static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 facing)
    {
        Tri(mb, a, b, c, color, facing);
        Tri(mb, a, c, d, color, facing);
    }

    private static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f)
        {
            (b, c) = (c, b);
        }

        mb.AddTriangle(a, b, c, color);
    }
}
