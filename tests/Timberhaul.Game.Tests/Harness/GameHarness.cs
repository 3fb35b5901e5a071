using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Scenes;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Harness;

/// <summary>
/// A headless game for tests: a fresh engine with an in-memory store, a fake device clock and a seeded
/// random source, configured by <see cref="GameBootstrap"/>. <see cref="Start"/> loads "Main" and runs
/// its first frame; <see cref="Step"/> advances game time in fixed frames of <see cref="FrameTime"/>.
/// <see cref="Relaunch"/> quits the game properly and starts a new run on the same store (an app restart);
/// <see cref="Crash"/> drops what was not flushed and starts a new run (the process was killed).
/// <code>
/// using var game = new GameHarness();
/// game.Start();
/// game.Step(3.5f);
/// Assert.NotEqual("", PlayerPrefsManager.GameData);
/// </code>
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>Seconds per frame: the headless host's fixed step.</summary>
    public const float FrameTime = 1f / 60f;

    private Action<Scene>? _afterBuild;

    public GameHarness(InMemoryKeyValueStore? store = null, string appVersion = "1.0.0", int seed = 1, bool developerKeys = false, IReadOnlyList<string>? debugSwitches = null)
    {
        DeveloperKeys = developerKeys;
        DebugSwitches = debugSwitches ?? Array.Empty<string>();
        Store = store ?? new InMemoryKeyValueStore();
        Clock = new FakeDeviceClock();
        AppVersion = appVersion;
        Seed = seed;
        Engine = CreateEngine();
    }

    public Engine Engine { get; private set; }

    /// <summary>The data folder the game is told about (empty: none); set before the engine is created again.</summary>
    public string DataFolder { get; init; } = string.Empty;

    /// <summary>The start-up scene asks for the analytics consent on a first start.</summary>
    public bool AskConsent { get; init; }

    /// <summary>Builds the engine again with the current options (after setting <see cref="DataFolder"/> or <see cref="AskConsent"/>).</summary>
    public GameHarness Rebuild()
    {
        Engine.Shutdown();
        Engine = CreateEngine();
        return this;
    }

    /// <summary>The save; it outlives relaunches.</summary>
    public InMemoryKeyValueStore Store { get; }

    public FakeDeviceClock Clock { get; }

    /// <summary>The running application version given to the next start.</summary>
    public string AppVersion { get; set; }

    public int Seed { get; }

    /// <summary>The player's settings given to every start (each run keeps its own when none is set).</summary>
    public Timberhaul.Game.Services.Settings.IPlayerSettingsStore? SettingsStore { get; set; }

    /// <summary>The developer keys work, as with the command line's --dev.</summary>
    public bool DeveloperKeys { get; }

    /// <summary>Developer switches given to every start, as the command line's --debug KEY=VALUE.</summary>
    public IReadOnlyList<string> DebugSwitches { get; }

    /// <summary>The level manager of the running game scene.</summary>
    public LevelManager Level => LevelManager.Instance;

    /// <summary>
    /// Runs after the game scene is built and before it wakes, on every load of the scene (also after
    /// level changes): the place to set debug switches and tuning values as a designer would.
    /// </summary>
    public GameHarness AfterBuild(Action<Scene> configure)
    {
        _afterBuild = configure;
        return this;
    }

    /// <summary>Loads "Main" and runs its first frame (creation and start of every object).</summary>
    public GameHarness Start()
    {
        Engine.Scenes.LoadScene(GameBootstrap.MainScene);
        Engine.Tick(FrameTime);
        return this;
    }

    /// <summary>Advances the game by <paramref name="seconds"/> in fixed frames (at least one).</summary>
    public void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameTime));
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(FrameTime);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Tick(FrameTime);
        }

        return condition();
    }

    /// <summary>
    /// After a level change: steps until the reloaded game scene's level manager has finished its start
    /// (the loading screen holds the new scene for at least a second). False if it did not within <paramref name="maxSeconds"/>.
    /// </summary>
    public bool StepUntilReloaded(LevelManager previous, float maxSeconds = 5f) =>
        StepUntil(() => LevelManager.TryGetInstance(out var level) && !ReferenceEquals(level, previous) && level.isInitReady, maxSeconds);

    /// <summary>
    /// Quits properly (every object is destroyed, the store flushed) and starts a new run on the same store.
    /// <paramref name="whileClosed"/> runs in between, on the store alone (to tamper with the save).
    /// </summary>
    public GameHarness Relaunch(Action<InMemoryKeyValueStore>? whileClosed = null)
    {
        Engine.Shutdown();
        whileClosed?.Invoke(Store);
        Engine = CreateEngine();
        return Start();
    }

    /// <summary>Kills the run: writes that were not flushed are lost; then a new run starts on the same store.</summary>
    public GameHarness Crash()
    {
        Store.DiscardPendingChanges();
        Engine = CreateEngine();
        return Start();
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the scenes.</summary>
    public T Find<T>()
        where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene.");

    public void Dispose()
    {
        Engine.Shutdown();
        EventDispatcher.instance.Clear();
        GameEvents.ClearAll();
        Timberhaul.Game.Services.Ads.ADManager.ClearListeners();
    }

    /// <summary>The first component of type <typeparamref name="T"/> among a scene's objects (woken or not).</summary>
    public static T? FindIn<T>(Scene scene)
        where T : class
    {
        foreach (var root in scene.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private Engine CreateEngine()
    {
        EventDispatcher.instance.Clear();
        GameEvents.ClearAll();
        Timberhaul.Game.Services.Ads.ADManager.ClearListeners();
        // The fake clock is a test's only clock: the scene's clock check must not get a real server's time.
        NetworkTimeSettings.ServerHost = "127.0.0.1";
        var engine = new Engine();
        engine.Services.Register<IKeyValueStore>(Store);
        engine.Services.Register<IDeviceClock>(Clock);
        engine.Services.Register<IRandomSource>(new SeededRandom(Seed));
        if (SettingsStore != null)
        {
            engine.Services.Register(SettingsStore);
        }

        GameBootstrap.Configure(engine, new GameOptions { AppVersion = AppVersion, Seed = Seed, Headless = true, DeveloperKeys = DeveloperKeys, DebugSwitches = DebugSwitches, DataFolder = DataFolder, AskConsent = AskConsent });

        // Wrap the game scene's builder so a test can adjust it after it is built and before it wakes.
        engine.Scenes.Register(GameBootstrap.MainScene, scene => BuildMain(scene));
        return engine;
    }

    private IEnumerable<float> BuildMain(Scene scene)
    {
        foreach (float progress in MainSceneBuilder.Build(scene))
        {
            yield return progress;
        }

        // The daily reward would open before play on every new play day; only its own tests ask for it.
        if (FindIn<LevelManager>(scene) is { } level)
        {
            level.showDailyRewardLevel = int.MaxValue;
        }

        _afterBuild?.Invoke(scene);
    }
}
