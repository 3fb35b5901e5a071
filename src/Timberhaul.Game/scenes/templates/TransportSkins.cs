using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// What flies the transport's basket, one mesh per transport skin in card order: the classic red hot-air
/// balloon, a tall blue-and-white striped balloon, a copper steam airship with fins and a propeller, and a
/// bunch of bright party balloons. Every one hangs from the ropes' top (about <see cref="RopeTop"/> above
/// the basket's floor) with its lowest part there, so one basket fits them all.
/// </summary>
public static class TransportSkins
{
    /// <summary>Height of the ropes' upper ends, where each envelope starts.</summary>
    public const float RopeTop = TransportTemplate.EnvelopeHeight - 2.2f;

    private static readonly Lazy<Mesh>[] Envelopes =
    {
        new(() => BuildClassic().Build("TransportEnvelope")),
        new(() => BuildStriped().Build("TransportEnvelope_Striped")),
        new(() => BuildAirship().Build("TransportEnvelope_Airship")),
        new(() => BuildBunch().Build("TransportEnvelope_Bunch")),
    };

    /// <summary>How many looks there are.</summary>
    public static int Count => Envelopes.Length;

    /// <summary>The envelope of a skin sequence number, clamped to the known looks.</summary>
    public static Mesh EnvelopeFor(int sequence) => Envelopes[Math.Clamp(sequence, 0, Envelopes.Length - 1)].Value;

    private static MeshBuilder BuildClassic()
    {
        const float h = TransportTemplate.EnvelopeHeight;
        var red = Color.FromHex("#F25C4B");
        var cream = Color.FromHex("#FFF1D6");
        var gold = Color.FromHex("#FFD23F");
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, h - 2.3f, 0f), 0.55f, 1.55f, 1.4f, 12, red);
        mb.AddSphere(new Vector3(0f, h, 0f), 2.1f, 7, 12, red);
        mb.AddCylinder(new Vector3(0f, h - 0.35f, 0f), 2.16f, 2.16f, 0.7f, 12, cream, cream);
        mb.AddCylinder(new Vector3(0f, h + 1.05f, 0f), 1.88f, 1.6f, 0.35f, 12, gold, gold);
        return mb;
    }

    // A taller teardrop in bands of blue and white, a yellow crown on top.
    private static MeshBuilder BuildStriped()
    {
        var blue = Color.FromHex("#3D7BD9");
        var white = Color.FromHex("#FFFDF7");
        var crown = Color.FromHex("#FFC531");
        float[] radii = { 0.5f, 0.95f, 1.45f, 1.85f, 2.05f, 2.1f, 2.0f, 1.75f, 1.35f, 0.8f };
        const float band = 0.48f;
        var mb = new MeshBuilder();
        float y = RopeTop - 0.1f;
        for (int i = 0; i < radii.Length - 1; i++)
        {
            var color = i % 2 == 0 ? blue : white;
            mb.AddCylinder(new Vector3(0f, y, 0f), radii[i], radii[i + 1], band, 12, color, color);
            y += band;
        }

        mb.AddCylinder(new Vector3(0f, y, 0f), radii[^1], 0.25f, 0.35f, 12, crown, crown);
        mb.AddBox(new Vector3(0f, y + 0.55f, 0f), new Vector3(0.06f, 0.5f, 0.06f), Color.FromHex("#5B636B"));
        mb.AddBox(new Vector3(0.22f, y + 0.68f, 0f), new Vector3(0.4f, 0.22f, 0.03f), Color.FromHex("#FF3B30"));
        return mb;
    }

    // A long copper hull on a dark keel, with tail fins and a two-bladed propeller at the back.
    private static MeshBuilder BuildAirship()
    {
        var copper = Color.FromHex("#D9823F");
        var band = Color.FromHex("#7A4A2A");
        var fin = Color.FromHex("#2F6B57");
        var steel = Color.FromHex("#5B636B");
        const float centerY = RopeTop + 1.9f;
        var mb = new MeshBuilder();
        var saved = mb.Transform;
        mb.Transform = Matrix4x4.CreateScale(1.35f, 1.25f, 3.1f) * Matrix4x4.CreateTranslation(0f, centerY, 0f) * saved;
        mb.AddSphere(Vector3.Zero, 1f, 6, 12, copper);
        mb.Transform = saved;
        // Two dark bands round the hull, each a thin ring stood on end and fitted to the hull where it sits.
        foreach (float z in new[] { -1.4f, 1.4f })
        {
            float fit = MathF.Sqrt(1f - ((z / 3.1f) * (z / 3.1f))) + 0.03f;
            mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1.35f * fit, 1.25f * fit, 1f) * Matrix4x4.CreateTranslation(0f, centerY, z) * saved;
            mb.AddCylinder(new Vector3(0f, -0.12f, 0f), 1f, 1f, 0.24f, 12, band, band);
        }

        mb.Transform = saved;

        mb.AddBox(new Vector3(0f, RopeTop + 0.35f, 0f), new Vector3(0.35f, 0.8f, 2.6f), steel);
        mb.AddBox(new Vector3(0f, centerY + 1.05f, -2.7f), new Vector3(0.1f, 1.1f, 1.1f), fin);
        mb.AddBox(new Vector3(0f, centerY - 1.05f, -2.7f), new Vector3(0.1f, 1.1f, 1.1f), fin);
        mb.AddBox(new Vector3(0f, centerY, -2.7f), new Vector3(2.6f, 0.1f, 1.0f), fin);
        mb.AddCylinder(new Vector3(0f, centerY - 0.12f, -3.35f), 0.12f, 0.12f, 0.24f, 6, steel);
        mb.AddBox(new Vector3(0f, centerY, -3.42f), new Vector3(0.22f, 1.6f, 0.05f), Color.FromHex("#E8D9B0"));
        return mb;
    }

    // Five round balloons of different colours on strings gathered over the basket.
    private static MeshBuilder BuildBunch()
    {
        var strings = Color.FromHex("#FFFDF7");
        var balloons = new (Vector3 At, float Radius, Color Color)[]
        {
            (new Vector3(0f, RopeTop + 3.1f, 0f), 1.3f, Color.FromHex("#FFD23F")),
            (new Vector3(-1.45f, RopeTop + 2.0f, 0.5f), 1.0f, Color.FromHex("#FF6FB5")),
            (new Vector3(1.45f, RopeTop + 2.1f, 0.4f), 1.0f, Color.FromHex("#3DE0F5")),
            (new Vector3(-0.5f, RopeTop + 1.9f, -1.35f), 0.95f, Color.FromHex("#9BE15D")),
            (new Vector3(0.75f, RopeTop + 2.3f, -1.2f), 0.9f, Color.FromHex("#A070F0")),
        };
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, RopeTop - 0.1f, 0f), 0.5f, 0.5f, 0.14f, 10, Color.FromHex("#C9A227"));
        var knot = new Vector3(0f, RopeTop, 0f);
        foreach (var (at, radius, color) in balloons)
        {
            mb.AddSphere(at, radius, 5, 10, color);
            mb.AddCone(at - new Vector3(0f, radius + 0.1f, 0f), 0.12f, 0.16f, 5, color.Scaled(0.85f));
            AddString(mb, knot, at - new Vector3(0f, radius, 0f), strings);
        }

        return mb;
    }

    private static void AddString(MeshBuilder mb, Vector3 from, Vector3 to, Color color)
    {
        var saved = mb.Transform;
        var dir = to - from;
        float length = dir.Length();
        var axis = Vector3.Cross(Vector3.UnitY, dir / length);
        var turn = axis.LengthSquared() < 1e-8f
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y / length, -1f, 1f)));
        mb.Transform = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(from) * saved;
        mb.AddBox(new Vector3(0f, length * 0.5f, 0f), new Vector3(0.04f, length, 0.04f), color);
        mb.Transform = saved;
    }
}
