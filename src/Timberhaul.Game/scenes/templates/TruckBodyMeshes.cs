/*
 * Models four trucks, their wheels and a caterpillar track from boxes and cylinders, and hands
 * each mesh out through a static property. A property reads a Lazy field, whose first read runs
 * Build: it gives a fresh MeshBuilder to one of the private methods and bakes the result under a
 * name. Later reads return that same mesh. Every truck has a body method and a glass method with
 * hand-set positions that must agree, so moving a cab means editing both. Neighbouring parts often
 * overlap or stand out by about a hundredth to hide gaps and avoid flicker.
 */
using System.Numerics;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.Templates.MachineTemplateKit;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// Meshes and materials of the truck bodies, built once and shared. World units: the truck faces +z, its
/// origin is on the ground under its middle, it is about 2.1 wide and its front bumper ends at z 2.25.
/// Wheels and tracks are separate meshes so they can roll and scroll.
/// </summary>
internal static class TruckBodyMeshes
{
    public static readonly Color LumberRed = Color.FromHex("#E84A3C");
    /// <summary>
    /// Also paints the bar across the sprocket's faces, so a change here recolours the track drive
    /// along with the tractor.
    /// </summary>
    public static readonly Color ForestYellow = Color.FromHex("#F2B632");
    public static readonly Color HaulerBlue = Color.FromHex("#3D7BD9");
    public static readonly Color CraneGreen = Color.FromHex("#3FAE5A");

    /// <summary>Wheel radii the wheel turn rates are worked out from.</summary>
    public const float LumberWheelRadius = 0.46f;
    /// <summary>
    /// The sprocket's teeth reach a little further, to 0.375, and BuildTrack's belt figures are
    /// chosen to fit round them.
    /// </summary>
    public const float SprocketRadius = 0.33f;
    public const float HaulerWheelRadius = 0.5f;
    /// <summary>
    /// A wheel's mesh is built from the same constant, so changing it alters the wheel's size as
    /// well as any turn rate based on it.
    /// </summary>
    public const float CraneWheelRadius = 0.55f;

    /// <summary>
    /// The colours from here to Rack are shared between trucks; the load bed and chassis colours
    /// appear on all four.
    /// </summary>
    private static readonly Color LoadBed = Color.FromHex("#6B4A2E");
    private static readonly Color Chassis = Color.FromHex("#3A3D42");
    private static readonly Color Bumper = Color.FromHex("#9AA3AD");
    private static readonly Color Chrome = Color.FromHex("#D5DCE3");
    private static readonly Color Tyre = Color.FromHex("#2A2A2E");
    private static readonly Color Rim = Color.FromHex("#C9D1D9");
    private static readonly Color HeadLight = Color.FromHex("#FFE08A");
    private static readonly Color TailLight = Color.FromHex("#C0392B");
    private static readonly Color Rack = Color.FromHex("#5B636B");

    /// <summary>
    /// The material is plain white because the colours are stored in the meshes, which lets one
    /// material serve every painted body.
    /// </summary>
    private static readonly Lazy<Material> Body = new(() => new Material("TruckBody", Color.White));
    /// <summary>
    /// Here it is the other way round: the glass meshes are white, and the tint and transparency
    /// sit in the material. That is why windows need a mesh of their own, apart from the opaque
    /// body.
    /// </summary>
    private static readonly Lazy<Material> Glass = new(() => new Material("TruckGlass", Color.FromHex("#2F4A5EB0")) { Transparent = true });
    private static readonly Lazy<Material> Track = new(() => new Material("TruckTrack", Color.White) { StripeDensity = 5f });

    /// <summary>
    /// Storing the builder in a Lazy means that a truck nobody asks for is not modelled, and one
    /// that is asked for often is modelled only once.
    /// </summary>
    private static readonly Lazy<Mesh> LumberBody = new(() => Build("TruckBody_Lumber", BuildLumberBody));
    private static readonly Lazy<Mesh> LumberGlass = new(() => Build("TruckGlass_Lumber", BuildLumberGlass));
    private static readonly Lazy<Mesh> TractorBody = new(() => Build("TruckBody_Forestry", BuildTractorBody));
    private static readonly Lazy<Mesh> TractorGlass = new(() => Build("TruckGlass_Forestry", BuildTractorGlass));
    private static readonly Lazy<Mesh> HaulerBody = new(() => Build("TruckBody_Hauler", BuildHaulerBody));
    private static readonly Lazy<Mesh> HaulerGlass = new(() => Build("TruckGlass_Hauler", BuildHaulerGlass));
    private static readonly Lazy<Mesh> CraneBody = new(() => Build("TruckBody_Crane", BuildCraneBody));
    private static readonly Lazy<Mesh> CraneGlass = new(() => Build("TruckGlass_Crane", BuildCraneGlass));
    /// <summary>
    /// The tyres share one builder and differ in radius and width: crane 0.55 by 0.5, lumber 0.46
    /// by 0.38, hauler 0.5 by 0.44, and the track's road wheel 0.2 by 0.3.
    /// </summary>
    private static readonly Lazy<Mesh> CraneWheelMesh = new(() => Build("TruckWheelOffRoad", b => BuildWheel(b, CraneWheelRadius, 0.5f)));
    private static readonly Lazy<Mesh> LumberWheelMesh = new(() => Build("TruckWheel", b => BuildWheel(b, LumberWheelRadius, 0.38f)));
    private static readonly Lazy<Mesh> HaulerWheelMesh = new(() => Build("TruckWheelWide", b => BuildWheel(b, HaulerWheelRadius, 0.44f)));
    private static readonly Lazy<Mesh> SprocketMesh = new(() => Build("TruckSprocket", BuildSprocket));
    private static readonly Lazy<Mesh> RoadWheelMesh = new(() => Build("TruckRoadWheel", b => BuildWheel(b, 0.2f, 0.3f)));
    private static readonly Lazy<Mesh> TrackMesh = new(() => Build("TruckTrack", BuildTrack));

    public static Material BodyMaterial => Body.Value;

    /// <summary>See-through window glass, so the driver shows in the cab.</summary>
    public static Material GlassMaterial => Glass.Value;

    /// <summary>Template of a caterpillar track's material; every track takes its own copy.</summary>
    public static Material TrackMaterialTemplate => Track.Value;

    public static Mesh Lumber => LumberBody.Value;

    public static Mesh LumberWindows => LumberGlass.Value;

    public static Mesh Tractor => TractorBody.Value;

    public static Mesh TractorWindows => TractorGlass.Value;

    public static Mesh Hauler => HaulerBody.Value;

    public static Mesh HaulerWindows => HaulerGlass.Value;

    public static Mesh Crane => CraneBody.Value;

    public static Mesh CraneWindows => CraneGlass.Value;

    /// <summary>A tall knobbly off-road tyre for the crane truck.</summary>
    public static Mesh CraneWheel => CraneWheelMesh.Value;

    /// <summary>A tyre with a steel rim and a cross on the hub cap (so the turn shows), round the origin, axle along x.</summary>
    public static Mesh LumberWheel => LumberWheelMesh.Value;

    public static Mesh HaulerWheel => HaulerWheelMesh.Value;

    /// <summary>A toothed drive wheel for a track.</summary>
    public static Mesh Sprocket => SprocketMesh.Value;

    public static Mesh RoadWheel => RoadWheelMesh.Value;

    /// <summary>One caterpillar track round its two sprockets (at z 0 and <see cref="TrackLength"/>), centre line at the sprocket axle.</summary>
    public static Mesh TrackLoop => TrackMesh.Value;

    /// <summary>Distance between a track's two sprockets.</summary>
    public const float TrackLength = 2.3f;

    /// <summary>
    /// Each mesh gets its own builder, so no geometry or transform carries over from one to the
    /// next.
    /// </summary>
    private static Mesh Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder();
        add(b);
        return b.Build(name);
    }

    // ------------------------------------------------------------------ shared pieces

    private static void BuildWheel(MeshBuilder b, float radius, float width)
    {
        // The cylinder is centred on the origin and runs along x, so the wheel turns about its own
        // middle.
        Cylinder(b, Vector3.Zero, Vector3.UnitX, radius, width, 10, Tyre, Tyre.Scaled(1.25f));
        // The rim is 0.04 wider than the tyre, so it shows 0.02 beyond it on each side.
        Cylinder(b, Vector3.Zero, Vector3.UnitX, radius * 0.55f, width + 0.04f, 8, Rim, Rim);
        foreach (float side in new[] { -1f, 1f })
        {
            // Lies 0.01 outside the rim's face. The cross is 0.03 thick, so it sinks 0.005 into
            // the rim and stands out by 0.025; for the lumber wheel x is 0.22.
            float x = side * ((width / 2f) + 0.03f);
            // The arms are 0.9 radius long and the rim 1.1 radius across, so the cross stays
            // inside the rim.
            b.AddBox(new Vector3(x, 0f, 0f), new Vector3(0.03f, radius * 0.9f, 0.09f), Rack);
            b.AddBox(new Vector3(x, 0f, 0f), new Vector3(0.03f, 0.09f, radius * 0.9f), Rack);
            Cylinder(b, new Vector3(x, 0f, 0f), Vector3.UnitX, radius * 0.16f, 0.05f, 6, Chrome);
        }
    }

    private static void BuildSprocket(MeshBuilder b)
    {
        Cylinder(b, Vector3.Zero, Vector3.UnitX, SprocketRadius, 0.3f, 10, Rack, Rack.Scaled(1.2f));
        // Ten teeth, 36 degrees apart. The loop stops before i = 10, which would repeat the first
        // tooth at a full turn.
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * i / 10f;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            // A tooth's middle lies 0.02 outside the disc and it is 0.05 high, so its root stays
            // buried in the disc at the same time as its tip stands out.
            Box(b, dir * (SprocketRadius + 0.02f), new Vector3(0.26f, 0.05f, 0.08f), Runtime.MathUtil.Euler(-a * Runtime.MathUtil.Rad2Deg, 0f, 0f), Chassis);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.17f, 0f, 0f), new Vector3(0.03f, 0.36f, 0.08f), ForestYellow);
            Cylinder(b, new Vector3(side * 0.17f, 0f, 0f), Vector3.UnitX, 0.08f, 0.04f, 6, Chrome);
        }
    }

    private static void BuildTrack(MeshBuilder b)
    {
        // The cleats take a darker shade of this same colour, so both change together.
        var tread = Color.FromHex("#45484E");
        BeltLoop(b, TrackLength, 0.36f, 0.46f, 0.25f, 10, tread);

        // Cleats across the lower run, under the stripes of the upper one.
        for (int i = 0; i <= 11; i++)
        {
            b.AddBox(new Vector3(0f, -0.47f, TrackLength * i / 11f), new Vector3(0.5f, 0.03f, 0.07f), tread.Scaled(0.8f));
        }
    }

    /// <summary>
    /// Sets a row of posts along z with the first at zFront and the last at zBack. At least two are
    /// needed, because the spacing divides by count - 1. floorY is the posts' foot, not their
    /// middle.
    /// </summary>
    private static void Stakes(MeshBuilder b, float x, float floorY, float height, float zFront, float zBack, int count, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            // For the lumber bed, 0.38 to -1.38 with four posts, this gives about 0.38, -0.21,
            // -0.79 and -1.38.
            float z = zFront + ((zBack - zFront) * i / (count - 1));
            b.AddBox(new Vector3(x, floorY + (height / 2f), z), new Vector3(0.1f, height, 0.1f), color, color.Scaled(1.15f));
        }
    }

    /// <summary>
    /// Adds a mirrored pair of headlights. The position comes in the order z, y, x, and x is the
    /// distance of each lamp from the truck's middle.
    /// </summary>
    private static void Lights(MeshBuilder b, float z, float y, float x)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * x, y, z), new Vector3(0.3f, 0.18f, 0.05f), HeadLight);
        }
    }

    // ------------------------------------------------------------------ 0: red lumber truck (cab over engine)

    private static void BuildLumberBody(MeshBuilder b)
    {
        var cab = LumberRed;
        var bedTop = LoadBed.Scaled(1.12f);

        b.AddBox(new Vector3(0f, 0.62f, 0.3f), new Vector3(1.4f, 0.3f, 3.7f), Chassis);
        // Centred at 2.15 with a depth of 0.2, so its front face is at z 2.25, the truck's
        // foremost point.
        b.AddBox(new Vector3(0f, 0.55f, 2.15f), new Vector3(2.1f, 0.26f, 0.2f), Bumper, Bumper.Scaled(1.1f));
        b.AddBox(new Vector3(0f, 0.6f, -1.55f), new Vector3(1.9f, 0.2f, 0.14f), Bumper);

        // Cab: body, pillars and roof round the glass, grille, lights, a roof light bar.
        b.AddBox(new Vector3(0f, 1.15f, 1.35f), new Vector3(2.1f, 0.8f, 1.45f), cab, cab.Scaled(1.06f));
        // The four posts start at the cab body's top, 1.55, and end at 2.21, slightly inside the
        // roof, which begins at 2.19. BuildLumberGlass fits its panes between them.
        foreach (float x in new[] { -0.98f, 0.98f })
        {
            foreach (float z in new[] { 0.7f, 2.0f })
            {
                b.AddBox(new Vector3(x, 1.88f, z), new Vector3(0.12f, 0.66f, 0.12f), cab.Scaled(0.85f));
            }
        }

        b.AddBox(new Vector3(0f, 2.25f, 1.35f), new Vector3(2.14f, 0.12f, 1.5f), cab.Scaled(0.9f), cab.Scaled(1.05f));
        // The bar rests on the roof's top at 2.31, and the three lamps below are sunk 0.01 into
        // it.
        b.AddBox(new Vector3(0f, 2.34f, 1.9f), new Vector3(1.0f, 0.07f, 0.12f), Chassis);
        foreach (float x in new[] { -0.35f, 0f, 0.35f })
        {
            b.AddBox(new Vector3(x, 2.39f, 1.93f), new Vector3(0.12f, 0.05f, 0.06f), Color.FromHex("#F7A640"));
        }

        b.AddBox(new Vector3(0f, 1.08f, 2.085f), new Vector3(0.9f, 0.42f, 0.04f), Chassis);
        // Four slats from 0.93 to 1.23, standing 0.01 in front of the dark panel so that they stay
        // visible.
        for (int i = 0; i < 4; i++)
        {
            b.AddBox(new Vector3(0f, 0.93f + (i * 0.1f), 2.1f), new Vector3(0.84f, 0.03f, 0.03f), Rack);
        }

        // The lamps cover x 0.59 to 0.89 on each side, clear of the grille, which ends at 0.45.
        Lights(b, 2.09f, 1.12f, 0.74f);
        b.AddBox(new Vector3(0f, 1.5f, 2.09f), new Vector3(2.0f, 0.06f, 0.03f), Color.White);

        // Mudguards over the wheels.
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.92f, 1.02f, -0.9f), new Vector3(0.46f, 0.07f, 1.1f), Chassis);
        }

        // Load bed: floor, low side boards, posts with a top rail, a ladder rack behind the cab.
        b.AddBox(new Vector3(0f, 0.85f, -0.5f), new Vector3(2.1f, 0.16f, 1.95f), LoadBed, bedTop);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 1.0f, 1.08f, -0.5f), new Vector3(0.06f, 0.3f, 1.95f), LoadBed.Scaled(0.85f), bedTop);
            Stakes(b, side * 1.0f, 0.93f, 0.8f, 0.38f, -1.38f, 4, LoadBed.Scaled(0.7f));
            // The rail spans 1.66 to 1.74 and so caps the posts, which end at 1.73.
            b.AddBox(new Vector3(side * 1.0f, 1.7f, -0.5f), new Vector3(0.08f, 0.08f, 1.95f), LoadBed.Scaled(0.8f));
        }

        b.AddBox(new Vector3(0f, 0.95f, -1.48f), new Vector3(2.1f, 0.2f, 0.06f), LoadBed.Scaled(0.85f));
        foreach (float x in new[] { -0.9f, 0.9f })
        {
            // The rack stands in the 0.15 gap between the bed's front edge at 0.475 and the cab's
            // back at 0.625.
            b.AddBox(new Vector3(x, 1.6f, 0.55f), new Vector3(0.1f, 1.35f, 0.1f), Rack);
        }

        // The last rung is closer to the one below it, because it closes the top of the uprights,
        // which end at 2.275.
        foreach (float y in new[] { 1.2f, 1.6f, 2.0f, 2.26f })
        {
            b.AddBox(new Vector3(0f, y, 0.55f), new Vector3(1.9f, 0.07f, 0.07f), Rack);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.8f, 0.78f, -1.6f), new Vector3(0.3f, 0.14f, 0.04f), TailLight);
        }
    }

    private static void BuildLumberGlass(MeshBuilder b)
    {
        // The front pane is 1.86 wide and the space between the posts 1.84, so each edge is tucked
        // 0.01 into a post.
        b.AddBox(new Vector3(0f, 1.87f, 2.02f), new Vector3(1.86f, 0.62f, 0.03f), Color.White);
        foreach (float x in new[] { -1.0f, 1.0f })
        {
            // A length of 1.18 exactly fills the space between the front and rear posts, from z
            // 0.76 to 1.94.
            b.AddBox(new Vector3(x, 1.87f, 1.35f), new Vector3(0.03f, 0.62f, 1.18f), Color.White);
        }

        // The rear pane sits within the rear posts' depth, just ahead of the ladder rack.
        b.AddBox(new Vector3(0f, 1.87f, 0.68f), new Vector3(1.86f, 0.62f, 0.03f), Color.White);
    }

    // ------------------------------------------------------------------ 1: yellow tracked forestry tractor

    private static void BuildTractorBody(MeshBuilder b)
    {
        var paint = ForestYellow;
        b.AddBox(new Vector3(0f, 0.78f, 0.1f), new Vector3(1.1f, 0.5f, 3.2f), Chassis);
        foreach (float side in new[] { -1f, 1f })
        {
            // Track guards over the upper run.
            b.AddBox(new Vector3(side * 0.82f, 0.99f, -0.05f), new Vector3(0.6f, 0.06f, 3.2f), paint.Scaled(0.9f), paint);
        }

        b.AddBox(new Vector3(0f, 0.55f, 2.12f), new Vector3(1.9f, 0.3f, 0.22f), Bumper, Bumper.Scaled(1.1f));

        // Engine hood in front, then a cab with a roll cage.
        b.AddBox(new Vector3(0f, 1.25f, 1.72f), new Vector3(1.3f, 0.55f, 0.75f), paint, paint.Scaled(1.06f));
        b.AddBox(new Vector3(0f, 1.22f, 2.1f), new Vector3(0.9f, 0.36f, 0.04f), Chassis);
        Lights(b, 2.11f, 1.36f, 0.48f);
        b.AddBox(new Vector3(0f, 1.2f, 0.85f), new Vector3(1.5f, 0.45f, 1.0f), paint, paint.Scaled(1.06f));
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            foreach (float z in new[] { 0.38f, 1.32f })
            {
                // These posts run from 1.42 to 2.14, dipping 0.005 into the cab box and 0.01 into
                // the roof so that neither joint shows a gap.
                b.AddBox(new Vector3(x, 1.78f, z), new Vector3(0.08f, 0.72f, 0.08f), Chassis);
            }
        }

        b.AddBox(new Vector3(0f, 2.18f, 0.85f), new Vector3(1.62f, 0.1f, 1.12f), paint.Scaled(0.92f), paint);
        b.AddBox(new Vector3(0f, 2.26f, 1.2f), new Vector3(0.5f, 0.06f, 0.12f), Color.FromHex("#F7A640"));

        // Forwarder bunk: floor, U-shaped steel stakes, a grille behind the cab.
        b.AddBox(new Vector3(0f, 1.06f, -0.6f), new Vector3(1.95f, 0.12f, 1.8f), LoadBed, LoadBed.Scaled(1.12f));
        // One crossbar with a stake at each end makes one U. The stakes start at 1.145, inside the
        // crossbar, which reaches up to 1.21.
        foreach (float z in new[] { 0.1f, -0.6f, -1.35f })
        {
            b.AddBox(new Vector3(0f, 1.16f, z), new Vector3(2.0f, 0.1f, 0.14f), Rack);
            foreach (float side in new[] { -1f, 1f })
            {
                b.AddBox(new Vector3(side * 0.98f, 1.62f, z), new Vector3(0.1f, 0.95f, 0.1f), Rack, paint);
            }
        }

        // The grille's bars stand at z 0.28, between the cab's back at 0.35 and the first stakes
        // at 0.1.
        foreach (float x in new[] { -0.8f, 0f, 0.8f })
        {
            b.AddBox(new Vector3(x, 1.65f, 0.28f), new Vector3(0.07f, 1.2f, 0.07f), Chassis);
        }

        foreach (float y in new[] { 1.3f, 1.7f, 2.1f })
        {
            b.AddBox(new Vector3(0f, y, 0.28f), new Vector3(1.7f, 0.06f, 0.06f), Chassis);
        }

        b.AddBox(new Vector3(0f, 0.7f, -1.55f), new Vector3(1.2f, 0.2f, 0.12f), Bumper);
    }

    private static void BuildTractorGlass(MeshBuilder b)
    {
        // Front and rear panes are placed within 0.01 of the cab posts' centre lines at 1.32 and
        // 0.38; shift the posts and these have to follow.
        b.AddBox(new Vector3(0f, 1.8f, 1.33f), new Vector3(1.38f, 0.66f, 0.03f), Color.White);
        b.AddBox(new Vector3(0f, 1.8f, 0.37f), new Vector3(1.38f, 0.66f, 0.03f), Color.White);
        foreach (float x in new[] { -0.73f, 0.73f })
        {
            // Slightly longer than the 0.86 between the posts, so both ends disappear into them.
            b.AddBox(new Vector3(x, 1.8f, 0.85f), new Vector3(0.03f, 0.66f, 0.9f), Color.White);
        }
    }

    // ------------------------------------------------------------------ 2: blue heavy hauler (long nose)

    private static void BuildHaulerBody(MeshBuilder b)
    {
        var paint = HaulerBlue;
        var bedTop = LoadBed.Scaled(1.12f);
        b.AddBox(new Vector3(0f, 0.66f, 0.0f), new Vector3(1.4f, 0.3f, 4.3f), Chassis);
        b.AddBox(new Vector3(0f, 0.62f, 2.15f), new Vector3(2.2f, 0.3f, 0.22f), Chrome, Chrome);
        b.AddBox(new Vector3(0f, 0.62f, -2.2f), new Vector3(1.9f, 0.2f, 0.14f), Bumper);

        // Long nose with a chrome grille, round lights and front wings over the front wheels.
        b.AddBox(new Vector3(0f, 1.2f, 1.58f), new Vector3(1.5f, 0.72f, 1.1f), paint, paint.Scaled(0.92f));
        b.AddBox(new Vector3(0f, 1.2f, 2.14f), new Vector3(1.1f, 0.62f, 0.05f), Chrome);
        // Five slats from 0.98 to 1.42, which keeps them inside the chrome plate's span of 0.89 to
        // 1.51. They stand 0.02 in front of it.
        for (int i = 0; i < 5; i++)
        {
            b.AddBox(new Vector3(0f, 0.98f + (i * 0.11f), 2.17f), new Vector3(1.02f, 0.035f, 0.03f), Rack);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            // Turning the axis to z points the lamp's flat face forwards. It starts at x 0.57,
            // just beside the grille's edge at 0.55.
            Cylinder(b, new Vector3(side * 0.68f, 1.02f, 2.14f), Vector3.UnitZ, 0.11f, 0.06f, 8, HeadLight, HeadLight);
            // The wing begins at x 0.71, inside the nose's side at 0.75, so it appears to grow out
            // of it. The next box closes its front edge down to 0.75.
            b.AddBox(new Vector3(side * 0.92f, 1.0f, 1.55f), new Vector3(0.42f, 0.08f, 1.05f), paint.Scaled(0.85f), paint);
            b.AddBox(new Vector3(side * 0.92f, 0.86f, 2.06f), new Vector3(0.42f, 0.22f, 0.08f), paint.Scaled(0.85f));
            b.AddBox(new Vector3(side * 1.06f, 0.72f, 0.4f), new Vector3(0.12f, 0.1f, 0.7f), Chrome);
        }

        // Cab behind the nose, with a sleeper-style roof fairing.
        b.AddBox(new Vector3(0f, 1.3f, 0.45f), new Vector3(2.0f, 0.8f, 1.2f), paint, paint.Scaled(1.06f));
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            foreach (float z in new[] { -0.1f, 1.0f })
            {
                b.AddBox(new Vector3(x, 1.98f, z), new Vector3(0.1f, 0.56f, 0.1f), paint.Scaled(0.85f));
            }
        }

        b.AddBox(new Vector3(0f, 2.32f, 0.45f), new Vector3(2.04f, 0.12f, 1.24f), paint.Scaled(0.9f), paint);
        b.AddBox(new Vector3(0f, 2.48f, 0.3f), new Vector3(1.7f, 0.2f, 0.8f), paint, paint.Scaled(1.1f));
        b.AddBox(new Vector3(0f, 1.74f, 1.04f), new Vector3(1.96f, 0.05f, 0.04f), Color.White);

        // Flatbed with bolsters and tall stakes.
        b.AddBox(new Vector3(0f, 0.95f, -1.15f), new Vector3(2.1f, 0.16f, 1.85f), LoadBed, bedTop);
        // Three bolsters 0.8 apart. Each stake starts at 1.02, level with its bolster's underside
        // and just below the bed's top at 1.03.
        foreach (float z in new[] { -0.35f, -1.15f, -1.95f })
        {
            b.AddBox(new Vector3(0f, 1.06f, z), new Vector3(2.1f, 0.08f, 0.14f), Rack);
            foreach (float side in new[] { -1f, 1f })
            {
                b.AddBox(new Vector3(side * 1.0f, 1.62f, z), new Vector3(0.12f, 1.2f, 0.12f), Rack, Chrome);
            }
        }

        // The headboard fills the narrow gap between the bed, which starts at -0.225, and the
        // cab's back at -0.15.
        b.AddBox(new Vector3(0f, 1.6f, -0.18f), new Vector3(2.0f, 1.15f, 0.08f), Rack, Chrome);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.8f, 0.8f, -2.27f), new Vector3(0.3f, 0.14f, 0.04f), TailLight);
            b.AddBox(new Vector3(side * 0.95f, 1.1f, -1.45f), new Vector3(0.5f, 0.06f, 1.45f), Chassis);
        }
    }

    /// <summary>
    /// This cab has a windscreen and two side panes but no rear one. The side panes are 1.0 long,
    /// exactly the space between the posts.
    /// </summary>
    private static void BuildHaulerGlass(MeshBuilder b)
    {
        b.AddBox(new Vector3(0f, 1.98f, 1.03f), new Vector3(1.8f, 0.52f, 0.03f), Color.White);
        foreach (float x in new[] { -0.99f, 0.99f })
        {
            b.AddBox(new Vector3(x, 1.98f, 0.45f), new Vector3(0.03f, 0.52f, 1.0f), Color.White);
        }
    }

    // ------------------------------------------------------------------ 3: green off-road crane truck

    private static void BuildCraneBody(MeshBuilder b)
    {
        var paint = CraneGreen;
        var trim = Color.FromHex("#FF8A3D");
        var bedTop = LoadBed.Scaled(1.12f);
        b.AddBox(new Vector3(0f, 0.78f, 0.05f), new Vector3(1.3f, 0.32f, 4.1f), Chassis);
        b.AddBox(new Vector3(0f, 0.72f, 2.12f), new Vector3(2.2f, 0.34f, 0.24f), Chassis, trim);
        b.AddBox(new Vector3(0f, 0.72f, -2.08f), new Vector3(1.9f, 0.22f, 0.14f), Bumper);

        // A push bar in front of a short square bonnet, then a tall cab with a light bar on the roof.
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            b.AddBox(new Vector3(x, 1.05f, 2.18f), new Vector3(0.1f, 0.62f, 0.1f), Rack);
        }

        // Joins the two uprights near their tops: they end at 1.36, and this bar's upper edge is
        // there too.
        b.AddBox(new Vector3(0f, 1.32f, 2.18f), new Vector3(1.5f, 0.08f, 0.08f), Rack);
        b.AddBox(new Vector3(0f, 1.2f, 1.7f), new Vector3(1.7f, 0.6f, 0.8f), paint, paint.Scaled(1.08f));
        b.AddBox(new Vector3(0f, 1.2f, 2.11f), new Vector3(1.0f, 0.4f, 0.04f), Chassis);
        // Three slats at 1.08, 1.20 and 1.32, set around the middle of the dark panel at 1.2.
        for (int i = 0; i < 3; i++)
        {
            b.AddBox(new Vector3(0f, 1.08f + (i * 0.12f), 2.13f), new Vector3(0.94f, 0.035f, 0.03f), Chrome);
        }

        Lights(b, 2.12f, 1.3f, 0.66f);
        b.AddBox(new Vector3(0f, 1.54f, 1.7f), new Vector3(1.72f, 0.06f, 0.82f), trim);
        b.AddBox(new Vector3(0f, 1.45f, 0.85f), new Vector3(2.0f, 1.05f, 0.95f), paint, paint.Scaled(1.06f));
        // Only the front of this cab has posts. They start at 1.95, a little inside the cab box,
        // which is taller than on the other trucks and ends at 1.975.
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            b.AddBox(new Vector3(x, 2.2f, 1.27f), new Vector3(0.1f, 0.5f, 0.1f), paint.Scaled(0.85f));
        }

        b.AddBox(new Vector3(0f, 2.5f, 0.85f), new Vector3(2.04f, 0.12f, 1.0f), paint.Scaled(0.9f), paint);
        b.AddBox(new Vector3(0f, 2.6f, 1.2f), new Vector3(1.4f, 0.08f, 0.12f), Chassis);
        // Four lamps spread evenly about the middle. Their faces reach z 1.305, ahead of the bar's
        // front at 1.26, so they show from the front.
        foreach (float x in new[] { -0.5f, -0.17f, 0.17f, 0.5f })
        {
            b.AddBox(new Vector3(x, 2.6f, 1.28f), new Vector3(0.16f, 0.12f, 0.05f), HeadLight);
        }

        // Chunky wheel arches in the trim colour over the big tyres.
        foreach (float side in new[] { -1f, 1f })
        {
            // The front and rear arches share height and width, but the rear one is 1.7 long
            // against 1.0.
            b.AddBox(new Vector3(side * 0.96f, 1.16f, 1.45f), new Vector3(0.5f, 0.1f, 1.0f), trim, trim.Scaled(1.1f));
            b.AddBox(new Vector3(side * 0.96f, 1.16f, -1.3f), new Vector3(0.5f, 0.1f, 1.7f), trim, trim.Scaled(1.1f));
        }

        // The log crane folded behind the cab: a turret, a post, a boom over the cab roof and a grapple.
        Cylinder(b, new Vector3(0.55f, 1.05f, 0.15f), Vector3.UnitY, 0.32f, 0.2f, 10, Rack, Chrome);
        // The post starts at 1.15, exactly on the turret's top, and ends at 2.55.
        b.AddBox(new Vector3(0.55f, 1.85f, 0.15f), new Vector3(0.22f, 1.4f, 0.22f), trim, trim.Scaled(1.1f));
        // Tilted by 12 degrees, the 1.5 long boom still covers about 1.47 in z, from roughly 0.02
        // to 1.48.
        Box(b, new Vector3(0.55f, 2.7f, 0.75f), new Vector3(0.18f, 0.18f, 1.5f), Runtime.MathUtil.Euler(-12f, 0f, 0f), trim);
        // The grapple hangs at z 1.55, ahead of the cab's front at 1.325, so it does not cut
        // through the windscreen.
        b.AddBox(new Vector3(0.55f, 2.55f, 1.55f), new Vector3(0.06f, 0.4f, 0.06f), Rack);
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            // Two jaws, 0.12 to either side of the arm. They reach up to 2.41 and so overlap the
            // arm's lower end at 2.35.
            b.AddBox(new Vector3(0.55f + x, 2.3f, 1.55f), new Vector3(0.05f, 0.22f, 0.2f), Chassis);
        }

        // Bunk with low sides and green stakes.
        b.AddBox(new Vector3(0f, 1.0f, -1.0f), new Vector3(2.1f, 0.16f, 2.1f), LoadBed, bedTop);
        // The spacing is uneven, 0.8 and then 0.85, which brings the last stakes close to the
        // bed's end at -2.05.
        foreach (float z in new[] { -0.2f, -1.0f, -1.85f })
        {
            b.AddBox(new Vector3(0f, 1.1f, z), new Vector3(2.1f, 0.08f, 0.14f), Rack);
            foreach (float side in new[] { -1f, 1f })
            {
                b.AddBox(new Vector3(side * 1.0f, 1.55f, z), new Vector3(0.12f, 0.95f, 0.12f), paint, paint.Scaled(1.15f));
            }
        }

        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.8f, 0.9f, -2.16f), new Vector3(0.3f, 0.14f, 0.04f), TailLight);
        }
    }

    private static void BuildCraneGlass(MeshBuilder b)
    {
        // The panes start at 1.84, below the cab box's top at 1.975, so no gap opens under the
        // windows. There is no rear pane, as on the hauler.
        b.AddBox(new Vector3(0f, 2.12f, 1.33f), new Vector3(1.8f, 0.56f, 0.03f), Color.White);
        foreach (float x in new[] { -1.0f, 1.0f })
        {
            b.AddBox(new Vector3(x, 2.12f, 0.85f), new Vector3(0.03f, 0.56f, 0.8f), Color.White);
        }
    }
}
