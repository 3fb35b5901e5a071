using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The placeholder lumber truck, facing +z: a red cab with windows and lights, a brown load bed with
/// rails on a dark chassis, four chunky wheels, and (as a separate mesh, so it can spin) a big flat steel
/// saw blade on an arm in front.
/// </summary>
public static class TruckModel
{
    /// <summary>Where the saw's hub sits relative to the truck's origin (the ground under its centre).</summary>
    public static readonly Vector3 SawHub = new(0f, 0.75f, 3.9f);

    private static readonly Lazy<Mesh> BodyMesh = new(BuildBody);
    private static readonly Lazy<Mesh> SawMesh = new(BuildSaw);

    public static Mesh Body => BodyMesh.Value;

    /// <summary>The saw blade around its hub (the origin), spinning about y.</summary>
    public static Mesh Saw => SawMesh.Value;

    private static Mesh BuildBody()
    {
        var cab = Color.FromHex("#E84A3C");
        var cabDark = cab.Scaled(0.82f);
        var glass = Color.FromHex("#2F4A5E");
        var bed = Color.FromHex("#6B4A2E");
        var rail = bed.Scaled(0.8f);
        var chassis = Color.FromHex("#3A3D42");
        var tyre = Color.FromHex("#2A2A2E");
        var rim = Color.FromHex("#C9D1D9");
        var light = Color.FromHex("#FFE08A");
        var steel = Color.FromHex("#9AA3AD");

        var mb = new MeshBuilder();

        // Chassis and bumpers.
        mb.AddBox(new Vector3(0f, 0.72f, 0f), new Vector3(1.9f, 0.34f, 4.3f), chassis);
        mb.AddBox(new Vector3(0f, 0.7f, 2.22f), new Vector3(2.1f, 0.28f, 0.2f), steel);
        mb.AddBox(new Vector3(0f, 0.7f, -2.2f), new Vector3(2.0f, 0.24f, 0.16f), steel);

        // Cab: body, a slightly narrower cabin with a darker roof, windows and lights.
        mb.AddBox(new Vector3(0f, 1.25f, 1.45f), new Vector3(2.1f, 0.75f, 1.4f), cab, cab.Scaled(1.05f));
        mb.AddBox(new Vector3(0f, 1.95f, 1.3f), new Vector3(1.95f, 0.7f, 1.1f), cab, cabDark);
        mb.AddBox(new Vector3(0f, 2.33f, 1.3f), new Vector3(1.75f, 0.08f, 0.95f), cabDark);
        mb.AddBox(new Vector3(0f, 2.0f, 1.86f), new Vector3(1.7f, 0.5f, 0.04f), glass);
        mb.AddBox(new Vector3(0.985f, 2.0f, 1.3f), new Vector3(0.04f, 0.45f, 0.8f), glass);
        mb.AddBox(new Vector3(-0.985f, 2.0f, 1.3f), new Vector3(0.04f, 0.45f, 0.8f), glass);
        mb.AddBox(new Vector3(0.72f, 1.2f, 2.16f), new Vector3(0.34f, 0.2f, 0.06f), light);
        mb.AddBox(new Vector3(-0.72f, 1.2f, 2.16f), new Vector3(0.34f, 0.2f, 0.06f), light);
        mb.AddBox(new Vector3(0f, 1.25f, 2.17f), new Vector3(0.8f, 0.34f, 0.04f), chassis);

        // Load bed: floor, low side walls with posts, a headboard behind the cab.
        mb.AddBox(new Vector3(0f, 1.0f, -0.95f), new Vector3(2.1f, 0.2f, 2.5f), bed, bed.Scaled(1.08f));
        mb.AddBox(new Vector3(1.0f, 1.32f, -0.95f), new Vector3(0.1f, 0.44f, 2.5f), rail);
        mb.AddBox(new Vector3(-1.0f, 1.32f, -0.95f), new Vector3(0.1f, 0.44f, 2.5f), rail);
        mb.AddBox(new Vector3(0f, 1.32f, -2.15f), new Vector3(2.1f, 0.44f, 0.1f), rail);
        mb.AddBox(new Vector3(0f, 1.55f, 0.36f), new Vector3(2.1f, 0.9f, 0.12f), rail);
        foreach (float z in new[] { -2.1f, -0.95f, 0.2f })
        {
            mb.AddBox(new Vector3(1.02f, 1.45f, z), new Vector3(0.14f, 0.7f, 0.14f), bed.Scaled(0.65f));
            mb.AddBox(new Vector3(-1.02f, 1.45f, z), new Vector3(0.14f, 0.7f, 0.14f), bed.Scaled(0.65f));
        }

        // Wheels with steel hubs; mudguards over them.
        foreach (float z in new[] { 1.35f, -1.3f })
        {
            foreach (float side in new[] { 1f, -1f })
            {
                var hub = new Vector3(side * 1.02f, 0.5f, z);
                ModelKit.AddDiscX(mb, hub, 0.5f, 0.42f, 10, tyre, tyre.Scaled(1.2f));
                ModelKit.AddDiscX(mb, hub + new Vector3(side * 0.05f, 0f, 0f), 0.24f, 0.44f, 6, rim);
                mb.AddBox(new Vector3(side * 1.02f, 1.02f, z), new Vector3(0.5f, 0.08f, 1.1f), chassis);
            }
        }

        // The saw arm: two struts from the bumper to the hub, and the motor housing over it.
        mb.AddBox(new Vector3(0.3f, 0.82f, 3.05f), new Vector3(0.14f, 0.14f, 1.8f), steel);
        mb.AddBox(new Vector3(-0.3f, 0.82f, 3.05f), new Vector3(0.14f, 0.14f, 1.8f), steel);
        mb.AddCylinder(new Vector3(0f, 0.85f, 3.9f), 0.3f, 0.24f, 0.4f, 8, Color.FromHex("#E8B93C"));

        return mb.Build("TruckBody");
    }

    private static Mesh BuildSaw()
    {
        var blade = Color.FromHex("#C9D1D9");
        var bladeDark = blade.Scaled(0.86f);
        var hubColor = Color.FromHex("#5B636B");
        var mb = new MeshBuilder();

        // One big blade lying flat in front of the truck, so it reads as a saw from the follow camera;
        // it spins about y.
        const float radius = 1.25f;
        mb.AddCylinder(new Vector3(0f, -0.04f, 0f), radius, radius, 0.08f, 16, blade, blade.Scaled(1.05f));
        mb.AddCylinder(new Vector3(0f, -0.1f, 0f), 0.34f, 0.3f, 0.26f, 8, hubColor);

        // Raked teeth around the rim, and a darker ring that makes the spin visible.
        const int teeth = 16;
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * i / teeth;
            float b = a + (MathF.Tau / teeth * 0.6f);
            var p0 = new Vector3(MathF.Sin(a) * radius * 0.98f, 0.045f, MathF.Cos(a) * radius * 0.98f);
            var p1 = new Vector3(MathF.Sin(b) * radius * 0.98f, 0.045f, MathF.Cos(b) * radius * 0.98f);
            var tip = new Vector3(MathF.Sin(a) * radius * 1.22f, 0.045f, MathF.Cos(a) * radius * 1.22f);
            mb.AddTriangle(p0, tip, p1, bladeDark);
            mb.AddTriangle(p0 - new Vector3(0, 0.09f, 0), p1 - new Vector3(0, 0.09f, 0), tip - new Vector3(0, 0.09f, 0), bladeDark);
        }

        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * i / 4f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var side = new Vector3(d.Z, 0f, -d.X) * 0.08f;
            var inner = d * 0.4f;
            var outer = d * 0.95f;
            mb.AddQuad(inner - side + new Vector3(0, 0.05f, 0), inner + side + new Vector3(0, 0.05f, 0), outer + side + new Vector3(0, 0.05f, 0), outer - side + new Vector3(0, 0.05f, 0), hubColor);
        }

        return mb.Build("TruckSaw");
    }
}
