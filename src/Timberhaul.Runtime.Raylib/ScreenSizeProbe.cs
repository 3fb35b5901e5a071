using System.Runtime.InteropServices;

namespace Timberhaul.Runtime.Raylib;

/// <summary>
/// The size of the display's screen before any window exists, so a window can be sized to fit it
/// (raylib only knows the monitor once its window is open, and a huge window costs its memory at once).
/// </summary>
public static partial class ScreenSizeProbe
{
    /// <summary>The default screen of the X display in pixels; null when there is none or it cannot be asked.</summary>
    public static (int Width, int Height)? Size()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                int screen = XDefaultScreen(display);
                int width = XDisplayWidth(display, screen);
                int height = XDisplayHeight(display, screen);
                return width > 0 && height > 0 ? (width, height) : null;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
