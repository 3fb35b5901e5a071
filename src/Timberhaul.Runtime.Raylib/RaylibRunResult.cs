namespace Timberhaul.Runtime.Raylib;

/// <summary>How a window run went.</summary>
/// <param name="Frames">Frames drawn.</param>
/// <param name="Seconds">Wall-clock seconds the loop ran.</param>
/// <param name="ClosedByUser">The window's close button (or the window manager) ended the run.</param>
/// <param name="ScreenshotWritten">The requested final screenshot was written.</param>
public readonly record struct RaylibRunResult(long Frames, double Seconds, bool ClosedByUser, bool ScreenshotWritten)
{
    public double AverageFps => Seconds > 0 ? Frames / Seconds : 0;
}
