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
