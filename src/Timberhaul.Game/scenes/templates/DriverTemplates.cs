/*
 * Builds blocky driver figures in code and serves them by skin number, either as a bare mesh or as
 * a prefab seated on a stool. Each figure has its own method that fills a new MeshBuilder; three
 * of them share Torso and Head, while the robot places all its own parts. The meshes sit in Lazy
 * fields, so they are built on first use and then shared by whatever asks for them. The place in
 * the mesh array is the skin number, and both lookups clamp to their array, so a number out of
 * range gives the first or the last driver.
 */
using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The drivers, one mesh per driver skin in card order: Jack the lumberjack in his yellow hard hat, Maple in a
/// checked shirt and a bobble hat, Rusty the tin robot and Captain Oak with his cap and white beard. Each is
/// a seated figure from the hips up, its origin in the middle of the chest, facing +z, sized for the cabs;
/// the hats carry the silhouette, as they are what the follow camera sees through the rear window.
/// </summary>
public static class DriverTemplates
{
    private static readonly Color Skin = Color.FromHex("#F2C29B");
    private static readonly Color Dark = Color.FromHex("#2E2A28");

    /// <summary>
    /// Reordering these entries changes which driver a number shows. Each factory runs on the first
    /// read of Value; with this form of Lazy an exception from the factory is kept too, and thrown
    /// again on later reads.
    /// </summary>
    private static readonly Lazy<Mesh>[] Meshes =
    {
        new(() => BuildJack().Build("Driver_Jack")),
        new(() => BuildMaple().Build("Driver_Maple")),
        new(() => BuildRusty().Build("Driver_Rusty")),
        new(() => BuildCaptain().Build("Driver_Captain")),
    };

    /// <summary>The drivers' material (their colours are in the meshes).</summary>
    public static readonly Material Material = new("Driver", Color.White);

    private static readonly Lazy<Mesh> StoolMesh = new(BuildStool);

    /// <summary>
    /// The 4 has to follow the length of Meshes. With a fifth mesh and this range left alone,
    /// ForSkin(4) would give the new driver while Display(4) clamps to 3 and seats the captain.
    /// Each lambda closes over its own skin, so a prefab stays tied to one driver.
    /// </summary>
    private static readonly Prefab[] Displays = Enumerable.Range(0, 4).Select(skin => new Prefab("DriverDisplay", () => BuildDisplay(skin))).ToArray();

    /// <summary>How many drivers there are.</summary>
    public static int Count => Meshes.Length;

    /// <summary>The driver of a skin sequence number, clamped to the known drivers.</summary>
    public static Mesh ForSkin(int sequence) => Meshes[Math.Clamp(sequence, 0, Meshes.Length - 1)].Value;

    /// <summary>A driver alone on a stool, for the skin shop's display; origin on the floor under the stool.</summary>
    public static Prefab Display(int sequence) => Displays[Math.Clamp(sequence, 0, Displays.Length - 1)];

    private static GameObject BuildDisplay(int skin)
    {
        var root = new GameObject("DriverDisplay");
        var stool = root.AddComponent<MeshRenderer>();
        stool.Mesh = StoolMesh.Value;
        stool.Material = Material;
        var figure = new GameObject("Driver");
        figure.Transform.SetParent(root.Transform, false);
        // The seat ends at 0.34 + 0.08 = 0.42 and the torso reaches 0.2 below the figure's origin,
        // so 0.62 puts the hips exactly on the seat. If the seat or the torso changes height, this
        // has to follow.
        figure.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
        var renderer = figure.AddComponent<MeshRenderer>();
        renderer.Mesh = ForSkin(skin);
        renderer.Material = Material;
        return root;
    }

    private static Mesh BuildStool()
    {
        var wood = Color.FromHex("#B07A4A");
        var mb = new MeshBuilder();
        // Cylinders grow upwards from the point given, while boxes are centred on theirs. The seat
        // therefore starts at 0.34, where the leg standing on the floor ends.
        mb.AddCylinder(new Vector3(0f, 0.34f, 0f), 0.3f, 0.3f, 0.08f, 10, wood, wood.Scaled(1.1f));
        mb.AddCylinder(Vector3.Zero, 0.08f, 0.08f, 0.34f, 6, wood.Scaled(0.7f));
        mb.AddCylinder(Vector3.Zero, 0.24f, 0.2f, 0.05f, 10, wood.Scaled(0.7f));
        return mb.Build("DriverStool");
    }

    private static MeshBuilder BuildJack()
    {
        var shirt = Color.FromHex("#3D7BD9");
        var hat = Color.FromHex("#FFC531");
        var mb = new MeshBuilder();
        Torso(mb, shirt, shirt.Scaled(0.8f));
        // The torso's front is at z 0.175 and this panel spans 0.17 to 0.19, so it is sunk into
        // the shirt and stands 0.015 clear of it. Level with the shirt, the two faces would share
        // a plane and flicker.
        mb.AddBox(new Vector3(0f, 0.12f, 0.18f), new Vector3(0.3f, 0.14f, 0.02f), Color.FromHex("#FF8A24"));
        Head(mb);
        mb.AddCylinder(new Vector3(0f, 0.46f, 0f), 0.22f, 0.15f, 0.14f, 10, hat);
        // Starts at 0.6 with radius 0.15, just where the piece below ends (0.46 + 0.14), so the
        // dome shows no step.
        mb.AddCylinder(new Vector3(0f, 0.6f, 0f), 0.15f, 0.04f, 0.06f, 10, hat);
        mb.AddCylinder(new Vector3(0f, 0.45f, 0.03f), 0.3f, 0.3f, 0.04f, 10, hat.Scaled(0.92f));
        mb.AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(0.06f, 0.08f, 0.34f), hat.Scaled(0.85f));
        return mb;
    }

    private static MeshBuilder BuildMaple()
    {
        var red = Color.FromHex("#D93B30");
        var black = Color.FromHex("#2B2422");
        var beanie = Color.FromHex("#2FA36B");
        var hair = Color.FromHex("#E07A2E");
        var mb = new MeshBuilder();
        Torso(mb, red, black);

        // The checks: dark bands across the red shirt.
        mb.AddBox(new Vector3(0f, 0.05f, 0f), new Vector3(0.52f, 0.08f, 0.37f), black);
        mb.AddBox(new Vector3(0f, -0.12f, 0f), new Vector3(0.52f, 0.08f, 0.37f), black);
        // The upright bands are 0.37 deep and 0.41 high against the torso's 0.35 and 0.4, so they
        // stand 0.01 out of the chest and back and 0.005 out of the shoulders.
        mb.AddBox(new Vector3(0.12f, 0f, 0f), new Vector3(0.07f, 0.41f, 0.37f), black.Scaled(1.3f));
        mb.AddBox(new Vector3(-0.12f, 0f, 0f), new Vector3(0.07f, 0.41f, 0.37f), black.Scaled(1.3f));
        Head(mb);
        // Ends at z 0.03, well behind the eyes at 0.185, so the face stays free.
        mb.AddBox(new Vector3(0f, 0.38f, -0.08f), new Vector3(0.4f, 0.3f, 0.22f), hair);
        mb.AddBox(new Vector3(0f, 0.2f, -0.2f), new Vector3(0.12f, 0.32f, 0.1f), hair);
        mb.AddCylinder(new Vector3(0f, 0.47f, 0f), 0.22f, 0.14f, 0.2f, 8, beanie);
        mb.AddCylinder(new Vector3(0f, 0.46f, 0f), 0.225f, 0.225f, 0.07f, 8, beanie.Scaled(0.8f));
        // The bobble's lowest point is 0.72 - 0.08 = 0.64 and the hat ends at 0.67, so it is sunk
        // 0.03 and does not seem to float.
        mb.AddSphere(new Vector3(0f, 0.72f, 0f), 0.08f, 3, 6, Color.FromHex("#FFF1D6"));
        return mb;
    }

    /// <summary>
    /// Uses neither Torso nor Head, but keeps the body 0.4 high about the origin as Torso does,
    /// because the seat height in BuildDisplay relies on it.
    /// </summary>
    private static MeshBuilder BuildRusty()
    {
        var tin = Color.FromHex("#A7B3BE");
        var rust = Color.FromHex("#C8693A");
        var eye = Color.FromHex("#5CF2FF");
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(0.48f, 0.4f, 0.34f), tin, tin.Scaled(1.1f));
        mb.AddBox(new Vector3(0f, -0.02f, 0.175f), new Vector3(0.22f, 0.18f, 0.02f), rust);
        mb.AddBox(new Vector3(0.3f, 0.02f, 0.1f), new Vector3(0.1f, 0.1f, 0.34f), tin.Scaled(0.85f));
        mb.AddBox(new Vector3(-0.3f, 0.02f, 0.1f), new Vector3(0.1f, 0.1f, 0.34f), tin.Scaled(0.85f));
        mb.AddCylinder(new Vector3(0f, 0.2f, 0f), 0.07f, 0.07f, 0.08f, 6, Dark);
        // The neck runs from 0.2 to 0.28 and the head starts at 0.42 - 0.15 = 0.27, so the two
        // overlap by 0.01 and leave no gap.
        mb.AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(0.36f, 0.3f, 0.32f), tin, rust);
        mb.AddBox(new Vector3(0.08f, 0.45f, 0.165f), new Vector3(0.08f, 0.06f, 0.02f), eye);
        mb.AddBox(new Vector3(-0.08f, 0.45f, 0.165f), new Vector3(0.08f, 0.06f, 0.02f), eye);
        mb.AddBox(new Vector3(0f, 0.35f, 0.165f), new Vector3(0.16f, 0.03f, 0.02f), Dark);
        mb.AddBox(new Vector3(0f, 0.64f, 0f), new Vector3(0.03f, 0.16f, 0.03f), Dark);
        mb.AddSphere(new Vector3(0f, 0.74f, 0f), 0.06f, 3, 6, Color.FromHex("#FF3B30"));
        return mb;
    }

    private static MeshBuilder BuildCaptain()
    {
        var coat = Color.FromHex("#24466B");
        var gold = Color.FromHex("#F2C12E");
        var white = Color.FromHex("#F4F1EA");
        var mb = new MeshBuilder();
        Torso(mb, coat, coat.Scaled(0.8f));
        // Each height gives a pair mirrored in x, so another entry here adds a whole row.
        foreach (float y in new[] { 0.1f, -0.05f })
        {
            mb.AddBox(new Vector3(0.08f, y, 0.18f), new Vector3(0.04f, 0.04f, 0.02f), gold);
            mb.AddBox(new Vector3(-0.08f, y, 0.18f), new Vector3(0.04f, 0.04f, 0.02f), gold);
        }

        Head(mb);
        mb.AddSphere(new Vector3(0f, 0.31f, 0.09f), 0.16f, 4, 8, white);
        mb.AddCylinder(new Vector3(0f, 0.46f, 0f), 0.2f, 0.26f, 0.14f, 10, white);
        mb.AddBox(new Vector3(0f, 0.5f, 0.02f), new Vector3(0.42f, 0.05f, 0.44f), white);
        mb.AddBox(new Vector3(0f, 0.47f, 0.23f), new Vector3(0.3f, 0.03f, 0.14f), Dark);
        mb.AddBox(new Vector3(0f, 0.53f, 0.21f), new Vector3(0.1f, 0.07f, 0.04f), gold);
        return mb;
    }

    // Shoulders, a body and two arms reaching forward to the wheel.
    private static void Torso(MeshBuilder mb, Color shirt, Color sleeve)
    {
        // The callers' panels, bands and buttons are measured against this box, which spans -0.2
        // to 0.2 in y and -0.175 to 0.175 in z. Resizing it can bury them or leave them hanging in
        // front.
        mb.AddBox(Vector3.Zero, new Vector3(0.5f, 0.4f, 0.35f), shirt);
        mb.AddBox(new Vector3(0.3f, 0.04f, 0.12f), new Vector3(0.11f, 0.11f, 0.34f), sleeve);
        mb.AddBox(new Vector3(-0.3f, 0.04f, 0.12f), new Vector3(0.11f, 0.11f, 0.34f), sleeve);
        // The sleeves end at z 0.29 and the hands run from 0.28 to 0.34, so the joint is hidden
        // and 0.05 of each hand shows.
        mb.AddBox(new Vector3(0.3f, 0.04f, 0.31f), new Vector3(0.09f, 0.09f, 0.06f), Skin);
        mb.AddBox(new Vector3(-0.3f, 0.04f, 0.31f), new Vector3(0.09f, 0.09f, 0.06f), Skin);
    }

    /// <summary>
    /// Adds to the caller's builder. The sphere spans y 0.18 to 0.58, which dips it 0.02 into the
    /// torso, and the hats start between 0.45 and 0.47 to close over its top.
    /// </summary>
    private static void Head(MeshBuilder mb)
    {
        mb.AddSphere(new Vector3(0f, 0.38f, 0f), 0.2f, 4, 8, Skin);
        mb.AddBox(new Vector3(0.07f, 0.4f, 0.185f), new Vector3(0.04f, 0.05f, 0.02f), Dark);
        mb.AddBox(new Vector3(-0.07f, 0.4f, 0.185f), new Vector3(0.04f, 0.05f, 0.02f), Dark);
    }
}
