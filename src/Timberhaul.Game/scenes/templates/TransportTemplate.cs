/*
 * Assembles the transport station and two other uses of its balloon: a bare display per skin and a
 * small tethered copy beside the skin building. Build makes the station's objects and wires their
 * references into its controller, while AddBalloonParts adds basket, envelope and flame for all
 * three uses and returns the parts that a caller may hand to a controller or clip. The basket and
 * flame meshes are built on first use and then shared; envelopes come from TransportSkins by skin
 * number. AddStrut and FromTo only serve the basket's ropes.
 */
using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.ModelKit;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The hot-air transport station: a wicker basket under a striped envelope with a burner between them,
/// parked beside a glowing pad the truck drives onto. Each transport skin flies the basket under its own
/// envelope (<see cref="TransportSkins"/>).
/// </summary>
public static class TransportTemplate
{
    /// <summary>Where the pad lies from the balloon (local).</summary>
    public static readonly Vector3 PadOffset = new(0f, 0f, -3f);

    private static readonly Material Wood = new("TransportBasket", Color.White);
    private static readonly Material Envelope = new("TransportEnvelope", Color.White);
    private static readonly Material Marker = new("TransportMarker", Color.White) { Unlit = true, Emission = 1f };
    private static readonly Material Fire = new("TransportFlame", Color.White) { Unlit = true, Emission = 1f };
    /// <summary>
    /// Lazy runs BuildBasket at the first read of Value and keeps the result, so the station, the
    /// displays and the tethered copy draw the same mesh.
    /// </summary>
    private static readonly Lazy<Mesh> BasketMesh = new(BuildBasket);
    /// <summary>
    /// The cone stands on the local origin and rises 0.6, so scaling the flame's object stretches
    /// it up from the burner instead of about its middle.
    /// </summary>
    private static readonly Lazy<Mesh> FlameMesh = new(() => new MeshBuilder().AddCone(Vector3.Zero, 0.22f, 0.6f, 6, Color.FromHex("#FFB23F")).Build("TransportFlame"));

    /// <summary>Height of the envelope's middle above the pad.</summary>
    public const float EnvelopeHeight = 5.6f;

    /// <summary>The station template.</summary>
    public static readonly Prefab Station = new("TransportStation", Build);

    private static GameObject Build()
    {
        var root = new GameObject("TransportStation");
        var station = root.AddComponent<TransportController>();
        // Filled in skin order, so an index into the list is a skin number; the balloon itself
        // starts in envelope 0.
        for (int i = 0; i < TransportSkins.Count; i++)
        {
            station.skinMeshList.Add(TransportSkins.EnvelopeFor(i));
        }

        var balloon = Child(root.Transform, "Balloon", Vector3.Zero);
        var clip = balloon.GameObject.AddComponent<HotAirClip>();
        var (envelope, flame) = AddBalloonParts(balloon, 0);
        // The basket and flame renderers stay out of this list, because they are the same for
        // every skin.
        station.rendererList.Add(envelope);
        clip.flame = flame;

        // The pile lies in the basket, its first row at the back.
        station.trunkGroup = Child(balloon, "TrunkGroup", new Vector3(0f, 0.95f, 0.45f));
        station.receiveWoodPos = Child(balloon, "ReceiveWoodPos", new Vector3(0f, 1.6f, 0f));

        var trigger = Child(root.Transform, "Trigger", PadOffset);
        trigger.GameObject.Layer = GameLayers.Building;
        var box = trigger.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With its centre at height 1 the box runs from pad level up to 2. In station space it
        // covers z -4.5 to -1.5, which leaves about 0.5 to the basket's rim at -0.975.
        box.Size = new Vector3(3f, 2f, 3f);
        box.Center = new Vector3(0f, 1f, 0f);
        trigger.GameObject.AddComponent<BuildingTrigger>().target = station;
        var marker = Child(trigger, "Marker", new Vector3(0f, 0.03f, 0f));
        var markerRenderer = AddRenderer(marker, null, BaseShipModel.Pad, Marker);
        var pulse = marker.GameObject.AddComponent<TriggerMarkerClip>();
        pulse.color = Color.FromHex("#FF8A3D");
        pulse.marker = markerRenderer;
        station.trigger = trigger;
        return root;
    }

    /// <summary>The balloon of a transport skin alone (basket, burner and envelope), for the skin shop's display.</summary>
    public static Prefab Display(int skin) => Displays[Math.Clamp(skin, 0, Displays.Length - 1)];

    /// <summary>
    /// Each lambda captures its own skin parameter, so every prefab keeps its number. The array is
    /// sized from TransportSkins.Count when this type initialises.
    /// </summary>
    private static readonly Prefab[] Displays = Enumerable.Range(0, TransportSkins.Count).Select(skin => new Prefab("TransportDisplay", () =>
    {
        var root = new GameObject("TransportDisplay");
        AddBalloonParts(root.Transform, skin);
        return root;
    })).ToArray();

    private static (MeshRenderer Envelope, Transform Flame) AddBalloonParts(Transform balloon, int skin)
    {
        AddRenderer(balloon, "Basket", BasketMesh.Value, Wood);
        var envelope = AddRenderer(balloon, "Envelope", TransportSkins.EnvelopeFor(skin), Envelope);
        // The burner box ends at height 2.275, so a flame placed at 2.3 starts just above it.
        var flame = Child(balloon, "Flame", new Vector3(0f, 2.3f, 0f));
        AddRenderer(flame, null, FlameMesh.Value, Fire);
        return (envelope, flame);
    }

    /// <summary>
    /// Tethers the small display copy of the balloon (<see cref="TransportShow"/>) beside the skin building, in the
    /// gap towards the factory, on a rope down to the deck.
    /// </summary>
    public static TransportShow AddShow(BuildingController skinBuilding)
    {
        ArgumentNullException.ThrowIfNull(skinBuilding);
        // Half the signed distance between the two slots, used as an offset from the skin
        // building: slots at x 2 and 8 would give 3, the point midway.
        float gap = (BaseShipModel.SlotX(World.BuildingType.Factory) - BaseShipModel.SlotX(World.BuildingType.Skin)) / 2f;
        var root = Child(skinBuilding.Transform, "TransportShow", new Vector3(gap, 0f, BaseShipModel.BuildingZ));
        var show = root.GameObject.AddComponent<TransportShow>();
        for (int i = 0; i < TransportSkins.Count; i++)
        {
            show.skinMeshList.Add(TransportSkins.EnvelopeFor(i));
        }

        var balloon = Child(root, "Balloon", new Vector3(0f, ShowHeight, 0f));
        // Only the balloon is scaled, so the rope under the root keeps its full size. The 2.2 wide
        // basket comes out about 0.7 wide.
        balloon.LocalScale = new Vector3(ShowScale);
        show.balloon = balloon;
        var (envelope, _) = AddBalloonParts(balloon, 0);
        show.rendererList.Add(envelope);
        // Boxes are placed by their centre, so half of ShowHeight makes the rope span 0 to 2.2 and
        // end at the basket's underside. The second box is the block at its foot, 0 to 0.2.
        var rope = new MeshBuilder()
            .AddBox(new Vector3(0f, ShowHeight / 2f, 0f), new Vector3(0.05f, ShowHeight, 0.05f), Color.FromHex("#E8D9B0"))
            .AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.35f, 0.2f, 0.35f), Color.FromHex("#5A5F66"))
            .Build("TransportShowRope");
        AddRenderer(root, "Rope", rope, Wood);
        return show;
    }

    /// <summary>Size of the display copy against the station's balloon.</summary>
    public const float ShowScale = 0.32f;

    /// <summary>Height of the display copy's basket above the deck.</summary>
    public const float ShowHeight = 2.2f;

    private static Mesh BuildBasket()
    {
        var wicker = Color.FromHex("#B7824A");
        var rim = Color.FromHex("#8B5A2B");
        var rope = Color.FromHex("#E8D9B0");
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(2.2f, 1.1f, 1.8f), wicker, rim);
        mb.AddBox(new Vector3(0f, 1.12f, 0f), new Vector3(2.35f, 0.12f, 1.95f), rim);

        // Four ropes up to the envelope's skirt and the burner frame.
        foreach (var (x, z) in new[] { (-1f, -0.8f), (1f, -0.8f), (-1f, 0.8f), (1f, 0.8f) })
        {
            var from = new Vector3(x, 1.1f, z);
            // Each rope leans inwards as it rises, from (1, 1.1, 0.8) to (0.55, 3.4, 0.44) for one
            // corner, a length of about 2.37.
            var to = new Vector3(x * 0.55f, EnvelopeHeight - 2.2f, z * 0.55f);
            AddStrut(mb, from, to, 0.05f, rope);
        }

        mb.AddBox(new Vector3(0f, 2.15f, 0f), new Vector3(0.5f, 0.25f, 0.5f), Color.FromHex("#5A5F66"));
        return mb.Build("TransportBasket");
    }

    /// <summary>
    /// Adds a square bar between two points by building it upright and turning it into place. The
    /// points must differ, since the direction is divided by the length.
    /// </summary>
    private static void AddStrut(MeshBuilder mb, Vector3 from, Vector3 to, float half, Color color)
    {
        var saved = mb.Transform;
        var dir = to - from;
        float length = dir.Length();
        var rotation = FromTo(Vector3.UnitY, dir / length);
        // Row vectors apply the leftmost matrix first: turn about the bar's foot, move the foot to
        // its start, then apply the builder's earlier transform. Another order would swing the bar
        // away from its start.
        mb.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from) * saved;
        mb.AddBox(new Vector3(0f, length * 0.5f, 0f), new Vector3(half * 2f, length, half * 2f), color);
        // The builder keeps its transform between calls, so without this the next strut and the
        // burner box would be turned as well.
        mb.Transform = saved;
    }

    /// <summary>
    /// Gives the shortest turn from a to b, both of unit length: the cross product is the axis and
    /// the dot product the cosine of the angle.
    /// </summary>
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float dot = Vector3.Dot(a, b);
        // Parallel or opposite vectors leave no usable axis to normalise. Opposite ones get a half
        // turn about x, which works because the caller's a is UnitY, at right angles to x.
        if (axis.LengthSquared() < 1e-8f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
        // clamp.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>
    /// A null name puts the renderer on the parent's own object; otherwise a child of that name is
    /// made at the parent's origin.
    /// </summary>
    private static MeshRenderer AddRenderer(Transform parent, string? name, Mesh mesh, Material material)
    {
        var go = name == null ? parent.GameObject : Child(parent, name, Vector3.Zero).GameObject;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
