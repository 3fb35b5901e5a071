using System.Numerics;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The ground the truck may drive on aboard the base ship, in ship-local (x, z), from the same numbers
/// the ship's model is built from: the deck inside its edge and the gangway are walkable; the bulwark,
/// the six buildings with what stands beside them, the bridge and its funnel, the fan platform, the
/// bollards, the crates and the lifeboat on its davits are cut out.
/// </summary>
public static class BaseShipWalkArea
{
    private static readonly BuildingType[] Buildings =
    {
        BuildingType.Sell, BuildingType.Upgrade, BuildingType.Factory, BuildingType.Map, BuildingType.Skin, BuildingType.Worker,
    };

    // Gaps between buildings narrower than this are closed.
    private const float ClosedGap = 3f;

    /// <summary>The ship's shapes for the walkable surface.</summary>
    public static List<NavShape> Shapes()
    {
        var shapes = new List<NavShape>
        {
            NavShape.Polygon(BaseShipModel.Outline(), NavArea.Walkable),

            // The gangway from the gap in the bulwark down onto the island.
            NavShape.Rect(
                new Vector2(-BaseShipModel.RampHalfWidth, BaseShipModel.HalfWidth - 0.5f),
                new Vector2(BaseShipModel.RampHalfWidth, BaseShipModel.HalfWidth + BaseShipModel.RampLength),
                NavArea.Walkable),
        };

        foreach (var (a, b) in BaseShipModel.BulwarkSegments())
        {
            var outward = BaseShipModel.BulwarkInset(a, b);

            // Out past the edge as well, so the cut meets the sea without a sliver.
            shapes.Add(NavShape.Polygon(new[] { a - outward, b - outward, b + (outward * 2f), a + (outward * 2f) }, NavArea.Blocked));
        }

        // The row of buildings, with the narrow gaps between neighbours closed: nothing fits in them, and a
        // truck sliding along the fronts would catch its nose there.
        var row = Buildings.OrderBy(BaseShipModel.SlotX).ToArray();
        float depth = BaseShipModel.BuildingDepth + 0.2f;
        for (int i = 0; i < row.Length; i++)
        {
            float half = HalfWidth(row[i]);
            var center = new Vector2(BaseShipModel.SlotX(row[i]), BaseShipModel.BuildingZ);
            shapes.Add(NavShape.Box(center, new Vector2(half * 2f, depth), NavArea.Blocked));
            if (i + 1 < row.Length)
            {
                float gapFrom = center.X + half;
                float gapTo = BaseShipModel.SlotX(row[i + 1]) - HalfWidth(row[i + 1]);
                if (gapTo > gapFrom && gapTo - gapFrom < ClosedGap)
                {
                    shapes.Add(NavShape.Rect(new Vector2(gapFrom - 0.01f, center.Y - (depth / 2f)), new Vector2(gapTo + 0.01f, center.Y + (depth / 2f)), NavArea.Blocked));
                }
            }
        }

        shapes.Add(NavShape.Box(new Vector2(BaseShipModel.BridgeX, 0f), BaseShipModel.BridgeSize, NavArea.Blocked));
        shapes.Add(NavShape.Circle(BaseShipModel.FunnelAt, BaseShipModel.FunnelRadius, NavArea.Blocked));
        shapes.Add(NavShape.Box(new Vector2(BaseShipModel.FanPlatformX, 0f), BaseShipModel.FanPlatformSize, NavArea.Blocked));
        foreach (var at in BaseShipModel.Bollards)
        {
            shapes.Add(NavShape.Circle(at, BaseShipModel.BollardRadius, NavArea.Blocked));
        }

        foreach (var (center, size) in BaseShipModel.Crates)
        {
            shapes.Add(NavShape.Box(new Vector2(center.X, center.Z), new Vector2(size), NavArea.Blocked));
        }

        // The lifeboat hangs at about the truck's roof height, so its davits and hull both stop it.
        shapes.Add(NavShape.Box(BaseShipModel.LifeboatAt, BaseShipModel.LifeboatSize + new Vector2(0.2f, 0.4f), NavArea.Blocked));
        return shapes;
    }

    private static float HalfWidth(BuildingType type) => ((BaseShipModel.BuildingWidth + 0.2f) / 2f) + BaseShipModel.SidePropReach(type);
}
