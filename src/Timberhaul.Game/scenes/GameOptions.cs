using Timberhaul.Game.Services.Ads;

namespace Timberhaul.Game.Scenes;

/// <summary>What the host tells the game at start: where saves live, the seed, the app version, and run flags.</summary>
public sealed class GameOptions
{
    /// <summary>The user's data folder (save, log, screenshots).</summary>
    public string DataFolder { get; init; } = string.Empty;

    public int Seed { get; init; }

    /// <summary>The running application version, compared with the saved one to detect an update.</summary>
    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>No window: a null renderer and a fixed time step.</summary>
    public bool Headless { get; init; }

    /// <summary>The first start asks for the analytics consent (window runs a person answers; not bots, benchmarks or screenshots).</summary>
    public bool AskConsent { get; init; }

    /// <summary>The developer keys work (the command line's --dev).</summary>
    public bool DeveloperKeys { get; init; }

    /// <summary>Developer switches of this run as checked KEY=VALUE texts (the command line's --debug).</summary>
    public IReadOnlyList<string> DebugSwitches { get; init; } = Array.Empty<string>();

    /// <summary>"low" or "high" for this run (the command line's --quality); null lets settings and the machine decide.</summary>
    public string? Quality { get; init; }

    /// <summary>The graphics renderer the window's driver reported; empty without a window.</summary>
    public string RendererName { get; init; } = string.Empty;

    /// <summary>How the local ad stand-in loads and plays.</summary>
    public AdSettings Ads { get; init; } = new();
}
