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

        foreach (var type in Buildings)
        {
            float width = BaseShipModel.BuildingWidth + 0.2f + (2f * BaseShipModel.SidePropReach(type));
            var center = new Vector2(BaseShipModel.SlotX(type), BaseShipModel.BuildingZ);
            shapes.Add(NavShape.Box(center, new Vector2(width, BaseShipModel.BuildingDepth + 0.2f), NavArea.Blocked));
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
}
