using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// The game scene in a real window with the truck on a building's pad: what the building opened (its panel,
/// or the lock panel of a locked building) is still on screen a second and a half later. Set
/// TIMBERHAUL_SHOWCASE_DIR to keep the screenshots for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BuildingPanelWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // The cream of the panels' windows.
    private static readonly (byte R, byte G, byte B) Cream = (0xFF, 0xF8, 0xEC);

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
        var image = Capture(type, maxReachedLevel, $"building-{type.ToString().ToLowerInvariant()}-{(maxReachedLevel > 0 ? "open" : "locked")}.png");

        int cream = 0;
        for (int y = (Height / 2) - 100; y < (Height / 2) + 100; y++)
        {
            for (int x = (Width / 2) - 250; x < (Width / 2) + 250; x++)
            {
                var p = image.At(x, y);
                cream += Math.Abs(p.R - Cream.R) < 6 && Math.Abs(p.G - Cream.G) < 6 && Math.Abs(p.B - Cream.B) < 6 ? 1 : 0;
            }
        }

        Assert.True(cream > 20000, $"no panel window in the middle of the screen ({cream} cream pixels)");
    }

    private PngImage Capture(BuildingType type, int maxReachedLevel, string name)
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        string shot = folder.File(name);
        var engine = new Engine();
        engine.Services.Register<IKeyValueStore>(new InMemoryKeyValueStore());
        engine.Services.Register<IDeviceClock>(new FakeDeviceClock());
        engine.Services.Register<IRandomSource>(new SeededRandom(1));
        GameBootstrap.Configure(engine, new GameOptions { Seed = 1 });

        // The highest reached (and unlocked) level as a designer would set it on the built scene, before it wakes.
        engine.Scenes.Register(GameBootstrap.MainScene, scene => Build(scene, maxReachedLevel));
        using (var host = new RaylibHost(engine, new RaylibHostOptions { Width = Width, Height = Height, DataFolder = folder.Path, MaxFrames = 2, ScreenshotPath = shot, Audio = false }))
        {
            host.Open();
            engine.Input.ScreenSize = new Vector2(Width, Height);
            engine.Scenes.LoadScene(GameBootstrap.MainScene);
            Step(engine, 0.1f);
            var level = LevelManager.Instance;
            for (int i = 0; i < 600 && !level.isGameStart; i++)
            {
                engine.Tick(1f / 60f);
            }

            // Onto the pad, then time for the drive-in, the camera and the panel's pop-in.
            var pad = level.baseShip!.GetBuilding(type)!.trigger!.Position;
            var truck = level.player!.Transform;
            truck.Position = new Vector3(pad.X, truck.Position.Y, pad.Z);
            Step(engine, 1.5f);
            Assert.True(host.Run().ScreenshotWritten);
        }

        engine.Shutdown();
        string? keep = Environment.GetEnvironmentVariable("TIMBERHAUL_SHOWCASE_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), overwrite: true);
        }

        return PngImage.Load(shot);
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

    private static void Step(Engine engine, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            engine.Tick(1f / 60f);
        }
    }
}
