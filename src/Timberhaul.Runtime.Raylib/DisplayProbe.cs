using System.Runtime.InteropServices;

namespace Timberhaul.Runtime.Raylib;

/// <summary>
/// Checks for a reachable X display before raylib tries one: when GLFW cannot start, raylib 5.5 goes on
/// to set up GL without a context and the process crashes inside InitWindow, beyond any check afterwards.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "there is no display (DISPLAY is not set)";
        }

        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                return $"the display {display} cannot be reached";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
