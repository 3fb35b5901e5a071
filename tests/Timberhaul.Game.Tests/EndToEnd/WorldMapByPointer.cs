using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Map;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Map;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>The world map reached and used as a player does: the map building by the stick, its buttons by the pointer.</summary>
internal static class WorldMapByPointer
{
    /// <summary>Drives onto the map building and gives the map panel it opened.</summary>
    public static MapPanel OpenByStick(BuildingTestWorld world, StickDriver hands)
    {
        world.DriveOntoByStick(hands, BuildingType.Map);
        world.Game.Step(0.5f);
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.Map), "the map building opened no map panel");
        return UIManager.Instance.GetPanelInstance(PanelType.Map)!.GetComponent<MapPanel>()!;
    }

    /// <summary>Presses a map button by the pointer where it shows on screen; gives the message the map shows then.</summary>
    public static string Press(BuildingTestWorld world, StickDriver hands, MapPanel map, WorldMapIsland island, Runtime.Objects.GameObject widget)
    {
        var hit = island.HitOf(widget);
        Assert.NotNull(hit);
        var point = map.ScreenPointOf(hit);
        Assert.True(point.HasValue, $"{hit!.Name} is not on screen");
        hands.Keys.Pointer = point!.Value;
        var screen = world.Game.Engine.Input.ScreenSize;
        Assert.True(point.Value.X > 0f && point.Value.Y > 0f && point.Value.X < screen.X && point.Value.Y < screen.Y, $"{hit.Name} is off screen at {point.Value}");
        world.Game.Step(GameHarness.FrameTime);
        hands.Keys.Pointer = null;
        world.Game.Step(GameHarness.FrameTime);
        return map.LastMessage;
    }
}
