using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The placeholder base ship, lying along x with its island side at +z: a white hull with a pointed
/// bow and a navy stripe, a wooden deck with a rail, six small buildings each with its own roof colour
/// (sell, upgrade, factory, map, skin, worker), a mast and a ramp down to the island.
/// </summary>
public static class BaseShipModel
{
    /// <summary>Height of the deck above the ship's origin (the waterline).</summary>
    public const float DeckHeight = 1.2f;

    /// <summary>Deck positions (x) of the six buildings in the order sell, upgrade, factory, map, skin, worker.</summary>
    public static readonly float[] BuildingSlots = { -9.6f, -6.0f, -2.4f, 1.2f, 4.8f, 8.4f };

    /// <summary>Where the buildings stand across the deck (z): a little towards the island, so the follow camera sees them.</summary>
    public const float BuildingZ = 0.6f;

    private static readonly Lazy<Mesh> ShipMesh = new(Build);

    public static Mesh Mesh => ShipMesh.Value;

    private static Mesh Build()
    {
        var hull = Color.FromHex("#F4F1EA");
        var stripe = Color.FromHex("#24466B");
        var deck = Color.FromHex("#B07A4A");
        var wall = Color.FromHex("#EFE9DD");
        var door = Color.FromHex("#5A3D28");
        string[] roofs = { "#F2B632", "#3D7BD9", "#6E8B74", "#2BB3A3", "#E85C9C", "#F08A24" };

        var mb = new MeshBuilder();

        // Deck outline: square stern at −x, a pointed bow at +x.
        var outline = new List<Vector2>
        {
            new(-13.5f, -4.2f), new(6f, -4.2f), new(10.5f, -3.3f), new(13.5f, -1.6f), new(15f, 0f),
            new(13.5f, 1.6f), new(10.5f, 3.3f), new(6f, 4.2f), new(-13.5f, 4.2f),
        };
        const float bottom = -1.4f;
        const float taper = 0.82f;
        float[] bands = { bottom, 0.55f, 0.95f, DeckHeight };
        Color[] bandColors = { hull, stripe, hull };
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            for (int band = 0; band < 3; band++)
            {
                float y0 = bands[band];
                float y1 = bands[band + 1];
                var a0 = HullPoint(a, y0, bottom, taper);
                var b0 = HullPoint(b, y0, bottom, taper);
                var a1 = HullPoint(a, y1, bottom, taper);
                var b1 = HullPoint(b, y1, bottom, taper);
                var c = bandColors[band];
                Quad(mb, a0, b0, b1, a1, (i % 2 == 0) ? c : c.Scaled(0.96f), Outward(a, b));
            }
        }

        // Deck in plank strips along x, clipped to the outline's width at each strip.
        for (int strip = 0; strip < 8; strip++)
        {
            float z0 = -4.2f + (strip * 1.05f);
            float z1 = z0 + 1.05f;
            var plank = (strip % 2 == 0) ? deck : deck.Scaled(0.92f);
            float xEnd0 = BowX(z0);
            float xEnd1 = BowX(z1);
            Quad(mb,
                new Vector3(-13.5f, DeckHeight, z0), new Vector3(xEnd0, DeckHeight, z0),
                new Vector3(xEnd1, DeckHeight, z1), new Vector3(-13.5f, DeckHeight, z1),
                plank, Vector3.UnitY);
        }

        // Rail: a low white wall around the deck, open at the ramp.
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var mid = (a + b) * 0.5f;
            if (mid.Y > 4f && MathF.Abs(mid.X) < 3.5f)
            {
                continue;
            }

            var a0 = new Vector3(a.X, DeckHeight, a.Y);
            var b0 = new Vector3(b.X, DeckHeight, b.Y);
            var up = new Vector3(0f, 0.45f, 0f);
            Quad(mb, a0, b0, b0 + up, a0 + up, hull, Outward(a, b));
            Quad(mb, b0, a0, a0 + up, b0 + up, hull.Scaled(0.9f), -Outward(a, b));
        }

        // Six buildings: walls, a door facing the island, a coloured hip roof.
        for (int i = 0; i < BuildingSlots.Length; i++)
        {
            float x = BuildingSlots[i];
            var roof = Color.FromHex(roofs[i]);
            float height = i == 2 ? 2.6f : 2.1f;
            mb.AddBox(new Vector3(x, DeckHeight + (height * 0.5f), BuildingZ), new Vector3(2.8f, height, 2.8f), wall, wall);
            mb.AddBox(new Vector3(x, DeckHeight + 0.6f, BuildingZ + 1.42f), new Vector3(0.9f, 1.2f, 0.06f), door);
            mb.AddBox(new Vector3(x, DeckHeight + height + 0.06f, BuildingZ), new Vector3(3.2f, 0.12f, 3.2f), roof.Scaled(0.8f));
            ModelKit.AddHipRoof(mb, new Vector3(x, DeckHeight + height + 0.12f, BuildingZ), 3.2f, 3.2f, 1.3f, roof);
        }

        // The factory gets a chimney, the map building a little flag.
        mb.AddCylinder(new Vector3(-1.7f, DeckHeight + 2.7f, BuildingZ - 0.7f), 0.3f, 0.26f, 1.6f, 8, Color.FromHex("#6E8B74").Scaled(0.7f));
        mb.AddBox(new Vector3(1.2f, DeckHeight + 4.3f, BuildingZ), new Vector3(0.08f, 1.4f, 0.08f), Color.FromHex("#5A3D28"));
        mb.AddBox(new Vector3(1.55f, DeckHeight + 4.75f, BuildingZ), new Vector3(0.6f, 0.4f, 0.04f), Color.FromHex("#2BB3A3"));

        // Mast with a crow's nest near the bow.
        mb.AddCylinder(new Vector3(12f, DeckHeight, 0f), 0.22f, 0.16f, 6.5f, 8, Color.FromHex("#8B5A2B"));
        mb.AddCylinder(new Vector3(12f, DeckHeight + 5.2f, 0f), 0.55f, 0.6f, 0.4f, 8, hull, hull);

        // Ramp down to the island.
        var rampTop = new Vector3(0f, DeckHeight, 4.2f);
        var rampBottom = new Vector3(0f, 0.3f, 7.6f);
        var half = new Vector3(1.6f, 0f, 0f);
        Quad(mb, rampTop - half, rampTop + half, rampBottom + half, rampBottom - half, deck.Scaled(0.85f), Vector3.UnitY);
        Quad(mb, rampTop - half + new Vector3(0, -0.15f, 0), rampBottom - half + new Vector3(0, -0.15f, 0), rampBottom + half + new Vector3(0, -0.15f, 0), rampTop + half + new Vector3(0, -0.15f, 0), deck.Scaled(0.6f), -Vector3.UnitY);

        return mb.Build("BaseShip");
    }

    // The hull narrows towards its keel.
    private static Vector3 HullPoint(Vector2 deckPoint, float y, float bottom, float taper)
    {
        float t = (y - bottom) / (DeckHeight - bottom);
        float scale = taper + ((1f - taper) * t);
        return new Vector3(deckPoint.X * (0.92f + (0.08f * t)), y, deckPoint.Y * scale);
    }

    // x of the deck's edge at a given z (the bow's slope).
    private static float BowX(float z)
    {
        float a = MathF.Abs(z);
        if (a <= 1.6f)
        {
            return 15f - (a / 1.6f * 1.5f);
        }

        if (a <= 3.3f)
        {
            return 13.5f - ((a - 1.6f) / 1.7f * 3f);
        }

        return 10.5f - ((a - 3.3f) / 0.9f * 4.5f);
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
