using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Core.Audio;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Icons;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The game's entry point for hosts: hands the host's services to the game, registers the scenes and
/// reports the figures of a run. The host registers the services first: the key-value store (required),
/// the device clock, the random source and the save notices (a system clock, a random source seeded from
/// the options and an empty notice queue stand in when they are missing).
/// </summary>
public static class GameBootstrap
{
    public const string StartupScene = "Startup";
    public const string MainScene = "Main";

    /// <summary>Takes the services, registers the game's scenes; the host then loads <see cref="StartupScene"/>.</summary>
    public static void Configure(Engine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        engine.Services.Register(options);

        PlayerPrefsManager.Store = engine.Services.Get<IKeyValueStore>();
        var clock = engine.Services.TryGet<IDeviceClock>();
        if (clock == null)
        {
            clock = SystemDeviceClock.Instance;
            engine.Services.Register(clock);
        }

        var random = engine.Services.TryGet<IRandomSource>();
        if (random == null)
        {
            random = new SeededRandom(options.Seed);
            engine.Services.Register(random);
        }

        var notices = engine.Services.TryGet<SaveNoticeQueue>();
        if (notices == null)
        {
            notices = new SaveNoticeQueue();
            engine.Services.Register(notices);
        }

        // The window host paints the game's sprites from this.
        engine.Services.Register<ISpriteArt>(GameSpriteArt.Instance);

        GameServices.SaveNotices = notices;
        GameServices.Clock = clock;
        GameServices.Random = random;
        GameServices.AppVersion = options.AppVersion;
        LevelManager.ResetSavedRecordCount();

        engine.Scenes.Register(StartupScene, StartupSceneBuilder.Build);
        engine.Scenes.Register(MainScene, MainSceneBuilder.Build);

        // A window start reads the game scene's tables on workers while the loading screen shows.
        if (!options.Headless)
        {
            _ = StartupTables.Prefetch();
            _ = GameSounds.Prepare(options.Seed);
        }
    }

    /// <summary>
    /// The run's figures in a fixed order: frames, game seconds, level, coins, wood, gems and cash (each
    /// saved value beside what the HUD counter shows, empty without a HUD), stars (of the
    /// current level), records saved (game and tree records written), and the tree field: its trees, those
    /// felled, and those spawned as objects so far. Coins and wood are in their
    /// storage form ("1.5E+6"), so the text reads back exactly.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Summary(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var inv = CultureInfo.InvariantCulture;
        var store = PlayerPrefsManager.Store;

        // Read the raw level: the accessor would report level entries to attribution.
        int level = store.GetInt(UserData.CURRENT_LEVEL, 0);
        int stars = LevelManager.HasInstance ? LevelManager.Instance.GetLevelStar(level) : 0;
        var hud = UIManager.TryGetInstance(out var manager) ? manager : null;
        return new List<KeyValuePair<string, string>>
        {
            new("frames", engine.Clock.FrameCount.ToString(inv)),
            new("game seconds", engine.Clock.TimeExact.ToString("0.00", inv)),
            new("level", level.ToString(inv)),
            new("coins", PlayerPrefsManager.CoinValue.ToString()),
            new("hud coins", hud != null ? hud.currCoinValue.ToString() : string.Empty),
            new("wood", PlayerPrefsManager.WoodValue.ToString()),
            new("gems", PlayerPrefsManager.GemValue.ToString(inv)),
            new("hud gems", hud != null ? hud.currGemValue.ToString(inv) : string.Empty),
            new("cash", PlayerPrefsManager.MergeCoin.ToString(inv)),
            new("hud cash", hud != null ? hud.currMergeCoin.ToString(inv) : string.Empty),
            new("stars", stars.ToString(inv)),
            new("records saved", LevelManager.SavedRecordCount.ToString(inv)),
            new("trees", (LevelManager.HasInstance ? LevelManager.Instance.totalTreeCount : 0).ToString(inv)),
            new("trees felled", (LevelManager.HasInstance ? LevelManager.Instance.killTreeCount : 0).ToString(inv)),
            new("trees spawned", SpawnedTrees().ToString(inv)),
        };
    }

    // Trees that exist as objects: the window spawns them as the truck comes near.
    private static int SpawnedTrees() =>
        LevelManager.HasInstance && LevelManager.Instance.treeManager is { } trees ? trees.treeCacheList.Count : 0;
}
