using System.Globalization;
using Raylib_cs;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib;

/// <summary>
/// Writes what is on screen to PNG files. Captures happen before EndDrawing (after the queued drawing is
/// flushed), since the back buffer is undefined after the swap.
/// </summary>
internal static class ScreenCapture
{
    /// <summary>Writes the current frame to <paramref name="path"/>; logs and returns false on failure.</summary>
    public static bool Write(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok;
            try
            {
                ok = RL.ExportImage(image, full);
            }
            finally
            {
                RL.UnloadImage(image);
            }

            if (ok)
            {
                Log.Info($"[Screenshot] Saved {full}");
            }
            else
            {
                Log.Error($"[Screenshot] Could not write {full}");
            }

            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Screenshot] Could not write {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>A fresh file name in the screenshots folder, stamped with the local time.</summary>
    public static string NextPath(string screenshotFolder)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(screenshotFolder, $"timberhaul-{stamp}.png");
        for (int i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(screenshotFolder, $"timberhaul-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}.png");
        }

        return path;
    }
}
