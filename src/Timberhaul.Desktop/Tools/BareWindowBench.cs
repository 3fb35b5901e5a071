using System.Globalization;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Raylib.Bench;

namespace Timberhaul.Desktop.Tools;

/// <summary><c>--bench-bare-window</c>: the start of a bare raylib window of the game's size, to hold the game's own start against.</summary>
internal static class BareWindowBench
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        try
        {
            double ms = BareWindow.FirstFrameMs(options.Width, options.Height);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window {options.Width}x{options.Height} first frame ms: {ms:0}"));
            return ExitCodes.Success;
        }
        catch (WindowUnavailableException ex)
        {
            error.WriteLine(ex.Message);
            return ExitCodes.NoWindow;
        }
    }
}
