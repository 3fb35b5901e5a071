using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// The steps every game-in-a-window screenshot test shares: a seeded engine, a 1280×720 window, the main scene
/// played up to the game start, and the screenshot checked and kept in TIMBERHAUL_SHOWCASE_DIR when it is set.
/// </summary>
internal static class GameWindowShot
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>An engine with a fixed clock and seed, configured for the game; <paramref name="store"/> is the player's saved data.</summary>
    public static Engine NewEngine(IKeyValueStore? store = null)
    {
        var engine = new Engine();
        engine.Services.Register<IKeyValueStore>(store ?? new InMemoryKeyValueStore());
        engine.Services.Register<IDeviceClock>(new FakeDeviceClock());
        engine.Services.Register<IRandomSource>(new SeededRandom(1));
        GameBootstrap.Configure(engine, new GameOptions { Seed = 1 });
        return engine;
    }

    /// <summary>An open window for <paramref name="engine"/> that writes <paramref name="shot"/> after <paramref name="maxFrames"/> frames of its own.</summary>
    public static RaylibHost OpenHost(Engine engine, TempFolder folder, string shot, int maxFrames)
    {
        var host = new RaylibHost(engine, new RaylibHostOptions { Width = Width, Height = Height, DataFolder = folder.Path, MaxFrames = maxFrames, ScreenshotPath = shot, Audio = false });
        host.Open();
        engine.Input.ScreenSize = new Vector2(Width, Height);
        return host;
    }

    /// <summary>Loads the main scene and plays it until the game has started (or ten seconds have passed).</summary>
    public static LevelManager StartGame(Engine engine)
    {
        engine.Scenes.LoadScene(GameBootstrap.MainScene);
        Step(engine, 0.1f);
        var level = LevelManager.Instance;
        for (int i = 0; i < 600 && !level.isGameStart; i++)
        {
            engine.Tick(1f / 60f);
        }

        return level;
    }

    public static void Step(Engine engine, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            engine.Tick(1f / 60f);
        }
    }

    /// <summary>Checks the screenshot has a drawn frame and copies it to the showcase folder under <paramref name="name"/>.</summary>
    public static void Keep(string shot, string name)
    {
        Assert.True(PngImage.Load(shot).GreyStandardDeviation() > 20, "the frame is drawn");
        string? keep = Environment.GetEnvironmentVariable("TIMBERHAUL_SHOWCASE_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), overwrite: true);
        }
    }
}
