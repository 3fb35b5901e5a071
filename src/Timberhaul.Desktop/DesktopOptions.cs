namespace Timberhaul.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public const double DefaultHeadlessSeconds = 30;

    /// <summary>Frames a window run renders for a screenshot when no frame count is given.</summary>
    public const long DefaultScreenshotFrames = 60;

    public bool Headless { get; init; }

    /// <summary>Game seconds to run; null: 30 headless, unlimited in the window.</summary>
    public double? Seconds { get; init; }

    /// <summary>Time step of headless frames.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Seed of the game's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Data folder override; null uses the user's data folder.</summary>
    public string? SaveDir { get; init; }

    /// <summary>Frames to run; ends the run before <see cref="Seconds"/> when both are given.</summary>
    public long? Frames { get; init; }

    /// <summary>Window runs write their last frame to this PNG.</summary>
    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;
}
