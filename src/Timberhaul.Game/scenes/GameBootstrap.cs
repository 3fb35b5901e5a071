using Timberhaul.Runtime;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The game's entry point for hosts: registers the scenes with the engine and reports the figures of a run.
/// The host registers the services first (key-value store, device clock, random source, audio).
/// </summary>
public static class GameBootstrap
{
    public const string StartupScene = "Startup";
    public const string MainScene = "Main";

    /// <summary>Registers the game's scenes; the host then loads <see cref="StartupScene"/>.</summary>
    public static void Configure(Engine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        engine.Services.Register(options);
        engine.Scenes.Register(StartupScene, _ => { });
        engine.Scenes.Register(MainScene, _ => { });
    }

    /// <summary>The run's figures, one per line, in a fixed order (label, value).</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Summary(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new List<KeyValuePair<string, string>>
        {
            new("frames", engine.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
    }
}
