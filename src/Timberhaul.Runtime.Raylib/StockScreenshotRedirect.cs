using System.Text.RegularExpressions;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib;

/// <summary>
/// The stock raylib build saves its own "screenshotNNN.png" on F12, into the folder that was current when
/// the window opened, and restarts the numbering every run. Our F12 writes a properly named file instead, so
/// raylib's copy is steered into the screenshots folder (its base path is the buffer GetWorkingDirectory
/// fills) and removed there shortly after.
/// </summary>
internal static partial class StockScreenshotRedirect
{
    public static void Install(string screenshotFolder)
    {
        try
        {
            Directory.CreateDirectory(screenshotFolder);
            string current = Directory.GetCurrentDirectory();
            try
            {
                Directory.SetCurrentDirectory(screenshotFolder);
                RL.GetWorkingDirectoryString();
            }
            finally
            {
                Directory.SetCurrentDirectory(current);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[RaylibHost] Could not prepare {screenshotFolder}: {ex.Message}");
        }
    }

    /// <summary>Deletes raylib's own copies from the screenshots folder.</summary>
    public static void RemoveStrays(string screenshotFolder)
    {
        try
        {
            if (!Directory.Exists(screenshotFolder))
            {
                return;
            }

            foreach (var file in Directory.EnumerateFiles(screenshotFolder, "screenshot*.png"))
            {
                if (StockName().IsMatch(Path.GetFileName(file)))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[RaylibHost] Could not tidy {screenshotFolder}: {ex.Message}");
        }
    }

    [GeneratedRegex("^screenshot[0-9]{3,}\\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex StockName();
}
