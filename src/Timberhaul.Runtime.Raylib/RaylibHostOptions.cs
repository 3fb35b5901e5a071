using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Raylib;

/// <summary>How the window host opens its window and when it ends the run.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Timberhaul";

    /// <summary>Opens in (borderless) full screen; <see cref="Width"/> × <see cref="Height"/> is then the size it returns to.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The kind of full screen <see cref="Fullscreen"/> and F11 use: borderless (default) or exclusive.</summary>
    public WindowMode FullscreenMode { get; init; } = WindowMode.Borderless;

    /// <summary>Frame-rate cap; 0 runs uncapped (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Asks for 4× multisampling (the driver may give less).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Opens the sound device (silent when there is none).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The user's data folder: F12 screenshots go to its screenshots/ folder.</summary>
    public string DataFolder { get; init; } = ".";

    /// <summary>Folder with the game's TTF fonts; defaults to fonts/ next to the executable.</summary>
    public string? FontFolder { get; init; }

    /// <summary>Ends the run after this many frames; null for no limit.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Ends the run after this many seconds of frame time; null for no limit.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Writes the last frame of a limited run to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
}
