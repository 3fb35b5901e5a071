using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using static Timberhaul.Desktop.Tests.Window.GameWindowShot;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// The game scene in a real window with the truck on a building's pad: what the building opened (its panel,
/// or the lock panel of a locked building) is still open after a second and a half of game frames and half
/// a second of the window's own. Set
/// TIMBERHAUL_SHOWCASE_DIR to keep the screenshots for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BuildingPanelWindowTests
{
    private readonly VirtualDisplay _display;

    public BuildingPanelWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableTheory]
    [InlineData(BuildingType.Upgrade, 4)]
    [InlineData(BuildingType.Factory, 4)]
    [InlineData(BuildingType.Map, 4)]
    [InlineData(BuildingType.Skin, 4)]
    [InlineData(BuildingType.Worker, 4)]
    [InlineData(BuildingType.Worker, 0)]
    public void The_panel_a_building_opened_stays_on_screen(BuildingType type, int maxReachedLevel)
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        string name = $"building-{type.ToString().ToLowerInvariant()}-{(maxReachedLevel > 0 ? "open" : "locked")}.png";
        string shot = folder.File(name);
        var engine = NewEngine();

        // The highest reached (and unlocked) level as a designer would set it on the built scene, before it wakes.
        engine.Scenes.Register(GameBootstrap.MainScene, scene => Build(scene, maxReachedLevel));
        using (var host = OpenHost(engine, folder, shot, maxFrames: 30))
        {
            var level = StartGame(engine);

            // Onto the pad, then time for the drive-in, the camera and the panel's pop-in; the window then
            // runs its own frames before the screenshot.
            var building = level.baseShip!.GetBuilding(type)!;
            var pad = building.trigger!.Position;
            var truck = level.player!.Transform;
            truck.Position = new Vector3(pad.X, truck.Position.Y, pad.Z);
            Step(engine, 1.5f);
            Assert.True(host.Run().ScreenshotWritten);

            bool open = building.isUnlocked ? UIManager.Instance.IsOpenedPanel(building.PanelType) : building.LockPanel is { IsOpen: true };
            Assert.True(open, $"the {type} building's panel closed again");
            Assert.Equal(maxReachedLevel >= building.buildingData.unlockLevel, building.isUnlocked);
        }

        engine.Shutdown();
        Keep(shot, name);
    }

    private static IEnumerable<float> Build(Runtime.Scenes.Scene scene, int maxReachedLevel)
    {
        foreach (float progress in MainSceneBuilder.Build(scene))
        {
            yield return progress;
        }

        PlayerPrefsManager.MaxReachedLevel = maxReachedLevel;
        PlayerPrefsManager.MaxUnlockedLevel = maxReachedLevel;
    }
}
