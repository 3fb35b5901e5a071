namespace Timberhaul.Runtime.Storage;

/// <summary>Where the player's save lives: an explicit folder, else $XDG_DATA_HOME/timberhaul, else ~/.local/share/timberhaul.</summary>
public static class DataFolder
{
    /// <summary>The save file's name inside the data folder.</summary>
    public const string DefaultSaveFileName = "save.db";

    private const string AppFolderName = "timberhaul";

    /// <summary>Resolves the data folder and creates it if needed; returns its full path.</summary>
    public static string Resolve(string? overrideFolder = null) =>
        Resolve(overrideFolder, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Full path of the save file in the resolved data folder.</summary>
    public static string SavePath(string? overrideFolder = null, string fileName = DefaultSaveFileName) =>
        Path.Combine(Resolve(overrideFolder), fileName);

    /// <summary>
    /// Null when a file can be created, written, synced and removed in <paramref name="folder"/>; else why
    /// not (read-only, full, no permission).
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.Write(new byte[4096]);
                stream.Flush(flushToDisk: true);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    internal static string Resolve(string? overrideFolder, Func<string, string?> environment, string home)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            folder = overrideFolder;
        }
        else
        {
            // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                folder = Path.Combine(xdg, AppFolderName);
            }
            else
            {
                if (string.IsNullOrEmpty(home))
                {
                    home = environment("HOME") ?? ".";
                }

                folder = Path.Combine(home, ".local", "share", AppFolderName);
            }
        }

        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
