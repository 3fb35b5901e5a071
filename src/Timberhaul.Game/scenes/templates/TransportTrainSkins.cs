/*
 * Builds the cart and hat meshes for four worker looks and serves them by skin number. The first
 * read of Count, All or For builds the whole array at once, and later reads return the same
 * meshes. Each look joins a bed, a wheel, a topper and a head; the first three toppers differ in
 * shape as well as colour, as does the fourth, but all four start from Pole and are measured from
 * PoleTop. A new skin needs its entry at the matching place in the array, because the index is the
 * skin number.
 */
using System.Numerics;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The transport worker's looks, one per transport skin in card order, each matching the skin's balloon: the
/// classic wooden carts with red wheels under a little red balloon; blue carts with white stripes under a
/// striped balloon; copper carts with green fins under a toy airship; pink-and-yellow party carts under a
/// bunch of balloons. The worker's hat follows the look. Built once and shared by every worker.
/// </summary>
public static class TransportTrainSkins
{
    /// <summary>Where the lead cart's topper stands on its bed (its pole's foot, local to the cart body).</summary>
    public static readonly Vector3 TopperFoot = new(-0.78f, TransportWorkerTemplate.BedHeight + 0.28f, 0.62f);

    /// <summary>
    /// TopperFoot is at height 0.90, so this puts the pole's top at 2.40; the toppers shift with
    /// it.
    /// </summary>
    private const float PoleHeight = 1.5f;

    /// <summary>
    /// The position in this array is the skin number: 0 classic, 1 striped, 2 airship, 3 bunch. For
    /// turns -1 into 0 and 7 into 3.
    /// </summary>
    private static readonly Lazy<TransportTrainLook[]> Looks = new(() => new[]
    {
        new TransportTrainLook(
            BuildBed("TransportCartBed", Color.FromHex("#B07A4A"), Color.FromHex("#7A4E2A"), null, null),
            BuildWheel("TransportCartWheel", Color.FromHex("#E84A3C"), Color.FromHex("#F4F1EA")),
            BuildBalloonTopper("TransportCartTopper", Color.FromHex("#F25C4B"), Color.FromHex("#FFF1D6"), Color.FromHex("#FFD23F")),
            BuildHead("TransportWorkerHead", Color.FromHex("#FFD23F"), false)),
        new TransportTrainLook(
            BuildBed("TransportCartBed_Striped", Color.FromHex("#3D7BD9"), Color.FromHex("#2A5BA8"), Color.FromHex("#FFFDF7"), null),
            BuildWheel("TransportCartWheel_Striped", Color.FromHex("#FFFDF7"), Color.FromHex("#3D7BD9")),
            BuildStripedTopper("TransportCartTopper_Striped"),
            BuildHead("TransportWorkerHead_Striped", Color.FromHex("#3D7BD9"), false)),
        new TransportTrainLook(
            BuildBed("TransportCartBed_Airship", Color.FromHex("#D9823F"), Color.FromHex("#7A4A2A"), Color.FromHex("#7A4A2A"), Color.FromHex("#2F6B57")),
            BuildWheel("TransportCartWheel_Airship", Color.FromHex("#3A3D42"), Color.FromHex("#D9823F")),
            BuildAirshipTopper("TransportCartTopper_Airship"),
            BuildHead("TransportWorkerHead_Airship", Color.FromHex("#7A4A2A"), false)),
        new TransportTrainLook(
            BuildBed("TransportCartBed_Bunch", Color.FromHex("#FF6FB5"), Color.FromHex("#FFD23F"), Color.FromHex("#3DE0F5"), null),
            BuildWheel("TransportCartWheel_Bunch", Color.FromHex("#9BE15D"), Color.FromHex("#A070F0")),
            BuildBunchTopper("TransportCartTopper_Bunch"),
            BuildHead("TransportWorkerHead_Bunch", Color.FromHex("#A070F0"), true)),
    });

    /// <summary>How many looks there are (one per transport envelope).</summary>
    public static int Count => Looks.Value.Length;

    /// <summary>Every look, by transport skin sequence number.</summary>
    public static IReadOnlyList<TransportTrainLook> All => Looks.Value;

    /// <summary>The look of a skin sequence number, clamped to the known looks.</summary>
    public static TransportTrainLook For(int sequence) => Looks.Value[Math.Clamp(sequence, 0, Looks.Value.Length - 1)];

    // Bed, side boards and the draw bar forward to the one in front; a stripe along the boards and fins at the
    // back when the look has them.
    private static Mesh BuildBed(string name, Color plank, Color rim, Color? stripe, Color? fin)
    {
        // A compile-time constant, so reading it does not start TransportWorkerTemplate's static
        // initialisation, which itself reads Count from this class.
        const float bed = TransportWorkerTemplate.BedHeight;
        var metal = Color.FromHex("#5A5F66");
        var mb = new MeshBuilder();
        // Centred 0.06 below the bed height with a thickness of 0.12, so the planks' upper face
        // lies exactly at BedHeight, where the pile starts.
        mb.AddBox(new Vector3(0f, bed - 0.06f, 0f), new Vector3(1.8f, 0.12f, 1.5f), plank, plank.Scaled(1.08f));
        mb.AddBox(new Vector3(-0.86f, bed + 0.14f, 0f), new Vector3(0.08f, 0.3f, 1.5f), rim);
        mb.AddBox(new Vector3(0.86f, bed + 0.14f, 0f), new Vector3(0.08f, 0.3f, 1.5f), rim);
        mb.AddBox(new Vector3(0f, bed + 0.14f, -0.71f), new Vector3(1.8f, 0.3f, 0.08f), rim);
        mb.AddBox(new Vector3(0f, bed + 0.1f, 0.71f), new Vector3(1.8f, 0.22f, 0.08f), rim);
        if (stripe is { } band)
        {
            // The side boards end at 0.90. A band 0.02 thick centred at 0.905 sinks 0.005 into the
            // board and stands out 0.015, so no two faces share a plane and flicker.
            foreach (float x in new[] { -0.905f, 0.905f })
            {
                mb.AddBox(new Vector3(x, bed + 0.16f, 0f), new Vector3(0.02f, 0.1f, 1.5f), band);
            }

            // The back board gets the same treatment, with its face at -0.75; the front board has
            // no band.
            mb.AddBox(new Vector3(0f, bed + 0.16f, -0.755f), new Vector3(1.8f, 0.1f, 0.02f), band);
        }

        if (fin is { } finColor)
        {
            foreach (float x in new[] { -0.86f, 0.86f })
            {
                // The fin's foot at bed + 0.25 lies below the board's top at bed + 0.29, so the
                // two join without a gap.
                mb.AddBox(new Vector3(x, bed + 0.45f, -0.6f), new Vector3(0.06f, 0.4f, 0.4f), finColor);
            }
        }

        // The crossbar sits at wheel-centre height, midway between the wheel pairs at z 0.35 and
        // -0.45.
        mb.AddBox(new Vector3(0f, 0.32f, -0.05f), new Vector3(1.7f, 0.08f, 0.08f), metal);
        // The draw bar reaches to about z 1.46. With carts 2 apart in a straight line, the one in
        // front ends near 1.25, so the crosspiece tucks under its planks, whose underside is at
        // 0.50 against the bar's top of 0.455.
        mb.AddBox(new Vector3(0f, 0.42f, 1.05f), new Vector3(0.09f, 0.07f, 0.7f), metal);
        mb.AddBox(new Vector3(0f, 0.42f, 1.42f), new Vector3(0.34f, 0.07f, 0.09f), metal);
        return mb.Build(name);
    }

    /// <summary>
    /// Builds the wheel upright and lets the builder's transform lay it down, so the transform has
    /// to be set before the cylinders are added.
    /// </summary>
    private static Mesh BuildWheel(string name, Color tyre, Color hub)
    {
        var mb = new MeshBuilder
        {
            // Axle along x.
            Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f),
        };
        // Cylinders grow from their base, so starting at minus half the length centres each on the
        // axle. The hub is 0.18 long against the tyre's 0.14 and shows 0.02 on either side.
        mb.AddCylinder(new Vector3(0f, -0.07f, 0f), 0.3f, 0.3f, 0.14f, 8, tyre, tyre.Scaled(0.9f));
        mb.AddCylinder(new Vector3(0f, -0.09f, 0f), 0.12f, 0.12f, 0.18f, 6, hub);
        return mb.Build(name);
    }

    // A pole from the bed's front corner; each topper sits on its top.
    private static MeshBuilder Pole(Color color)
    {
        var mb = new MeshBuilder();
        mb.AddBox(TopperFoot + new Vector3(0f, PoleHeight / 2f, 0f), new Vector3(0.06f, PoleHeight, 0.06f), color);
        return mb;
    }

    /// <summary>
    /// Computed on each read from the foot and the height: (-0.78, 2.40, 0.62).
    /// </summary>
    private static Vector3 PoleTop => TopperFoot + new Vector3(0f, PoleHeight, 0f);

    private static Mesh BuildBalloonTopper(string name, Color envelope, Color band, Color crown)
    {
        var mb = Pole(Color.FromHex("#E8D9B0"));
        var at = PoleTop + new Vector3(0f, 0.45f, 0f);
        // The skirt widens upwards from the pole's top and runs into the sphere, whose lowest
        // point is only 0.03 above the pole.
        mb.AddCylinder(PoleTop, 0.1f, 0.3f, 0.25f, 10, envelope);
        mb.AddSphere(at, 0.42f, 5, 10, envelope);
        // A radius of 0.44 against the sphere's 0.42 keeps the band outside it. The crown ring
        // below narrows from 0.36 to 0.26, close to the sphere's own radius at those heights.
        mb.AddCylinder(at - new Vector3(0f, 0.08f, 0f), 0.44f, 0.44f, 0.16f, 10, band, band);
        mb.AddCylinder(at + new Vector3(0f, 0.22f, 0f), 0.36f, 0.26f, 0.1f, 10, crown, crown);
        return mb.Build(name);
    }

    private static Mesh BuildStripedTopper(string name)
    {
        var blue = Color.FromHex("#3D7BD9");
        var white = Color.FromHex("#FFFDF7");
        // Neighbouring radii are the bottom and top of one ring, so seven values make six rings
        // that meet without a step.
        float[] radii = { 0.1f, 0.25f, 0.38f, 0.44f, 0.42f, 0.32f, 0.15f };
        const float band = 0.16f;
        var mb = Pole(Color.FromHex("#E8D9B0"));
        float y = PoleTop.Y;
        for (int i = 0; i < radii.Length - 1; i++)
        {
            // Even rings are blue and odd ones white, starting with blue at the pole.
            var color = i % 2 == 0 ? blue : white;
            mb.AddCylinder(new Vector3(TopperFoot.X, y, TopperFoot.Z), radii[i], radii[i + 1], band, 10, color, color);
            y += band;
        }

        // After six rings of 0.16, y is 3.36; the cap takes over the last ring's radius of 0.15
        // and closes the top at 3.46.
        mb.AddCylinder(new Vector3(TopperFoot.X, y, TopperFoot.Z), radii[^1], 0.05f, 0.1f, 10, Color.FromHex("#FFC531"));
        return mb.Build(name);
    }

    private static Mesh BuildAirshipTopper(string name)
    {
        var copper = Color.FromHex("#D9823F");
        var fin = Color.FromHex("#2F6B57");
        var steel = Color.FromHex("#5B636B");
        var mb = Pole(steel);
        var at = PoleTop + new Vector3(0f, 0.35f, 0f);
        var saved = mb.Transform;
        // Stretches a unit sphere into a hull with half-sizes 0.32, 0.3 and 0.7. The scale comes
        // before the move; the other way round, the position would be scaled too.
        mb.Transform = Matrix4x4.CreateScale(0.32f, 0.3f, 0.7f) * Matrix4x4.CreateTranslation(at) * saved;
        mb.AddSphere(Vector3.Zero, 1f, 5, 10, copper);
        // Restored before the fins and the gondola, whose sizes and positions are meant unscaled.
        mb.Transform = saved;
        mb.AddBox(at + new Vector3(0f, 0.25f, -0.62f), new Vector3(0.04f, 0.28f, 0.26f), fin);
        mb.AddBox(at + new Vector3(0f, 0f, -0.62f), new Vector3(0.6f, 0.04f, 0.24f), fin);
        mb.AddBox(at + new Vector3(0f, 0f, -0.8f), new Vector3(0.06f, 0.42f, 0.03f), Color.FromHex("#E8D9B0"));
        // The gondola spans 2.40 to 2.50, so it rests on the pole's top and reaches into the hull,
        // whose underside is at 2.45.
        mb.AddBox(at - new Vector3(0f, 0.3f, 0f), new Vector3(0.12f, 0.1f, 0.36f), steel);
        return mb.Build(name);
    }

    private static Mesh BuildBunchTopper(string name)
    {
        var strings = Color.FromHex("#FFFDF7");
        var knot = PoleTop;
        var balloons = new (Vector3 Offset, float Radius, Color Color)[]
        {
            (new Vector3(0f, 0.75f, 0f), 0.3f, Color.FromHex("#FFD23F")),
            (new Vector3(-0.35f, 0.5f, 0.12f), 0.25f, Color.FromHex("#3DE0F5")),
            (new Vector3(0.33f, 0.55f, -0.1f), 0.25f, Color.FromHex("#9BE15D")),
        };
        var mb = Pole(strings);
        foreach (var (offset, radius, color) in balloons)
        {
            var at = knot + offset;
            mb.AddSphere(at, radius, 4, 8, color);
            // The knot's tip ends 0.02 inside the balloon, so the two look joined.
            mb.AddCone(at - new Vector3(0f, radius + 0.05f, 0f), 0.05f, 0.07f, 5, color.Scaled(0.85f));
            var mid = (knot + at) / 2f;
            // The string is an upright box centred between knot and balloon. For the top balloon,
            // 0.75 up, it is 0.675 long and ends inside the sphere.
            mb.AddBox(mid, new Vector3(0.025f, Vector3.Distance(knot, at) * 0.9f, 0.025f), strings);
        }

        return mb.Build(name);
    }

    // The worker's head under a hard hat of the look's colour, or under a party cone.
    private static Mesh BuildHead(string name, Color hat, bool partyCone)
    {
        var skin = Color.FromHex("#F2C29B");
        var mb = new MeshBuilder();
        // The origin is at the neck: the sphere spans 0.01 to 0.39, and the template places the
        // whole head at 1.3. The nose below points to +z, the way the worker faces.
        mb.AddSphere(new Vector3(0f, 0.2f, 0f), 0.19f, 4, 8, skin);
        mb.AddBox(new Vector3(0f, 0.22f, 0.17f), new Vector3(0.05f, 0.06f, 0.06f), skin.Scaled(0.92f));
        // The party look returns early, so the hard hat is left out. The cone ends at 0.70, inside
        // the pompom centred at 0.72.
        if (partyCone)
        {
            mb.AddCone(new Vector3(0f, 0.32f, 0f), 0.17f, 0.38f, 10, hat);
            mb.AddCylinder(new Vector3(0f, 0.31f, 0f), 0.18f, 0.18f, 0.05f, 10, Color.FromHex("#FFD23F"));
            mb.AddSphere(new Vector3(0f, 0.72f, 0f), 0.06f, 3, 6, Color.FromHex("#FF6FB5"));
            return mb.Build(name);
        }

        // Brim first, then a crown that starts at 0.34, just under the brim's top at 0.35, so no
        // gap opens between them.
        mb.AddCylinder(new Vector3(0f, 0.3f, 0f), 0.24f, 0.23f, 0.05f, 10, hat);
        mb.AddCylinder(new Vector3(0f, 0.34f, 0f), 0.19f, 0.12f, 0.14f, 10, hat, hat.Scaled(1.1f));
        mb.AddBox(new Vector3(0f, 0.36f, 0.14f), new Vector3(0.1f, 0.06f, 0.04f), hat.Scaled(0.85f));
        return mb.Build(name);
    }
}
