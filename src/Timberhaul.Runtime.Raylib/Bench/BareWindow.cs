using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Bench;

/// <summary>
/// The yardstick of a window start: raylib alone opens a window of the given size, shows one cleared frame
/// and closes, with nothing of the game loaded. Window thread only.
/// </summary>
public static class BareWindow
{
    /// <summary>Opens, shows one frame, closes; returns the milliseconds from the process start to that frame.</summary>
    /// <exception cref="WindowUnavailableException">No window could be opened.</exception>
    public static double FirstFrameMs(int width, int height)
    {
        string? problem = DisplayProbe.Problem();
        if (problem != null)
        {
            throw new WindowUnavailableException($"No window could be opened: {problem}.");
        }

        RaylibLogBridge.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "Timberhaul bare window");
        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("No window could be opened (the display needs OpenGL 3.3).");
        }

        RL.BeginDrawing();
        RL.ClearBackground(new Color(205, 235, 250, 255));
        RL.EndDrawing();
        double ms = StartupClock.SinceProcessStartMs();
        RL.CloseWindow();
        return ms;
    }
}
