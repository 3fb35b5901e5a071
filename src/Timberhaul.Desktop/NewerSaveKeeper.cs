using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop;

/// <summary>
/// A save last written by a newer version of the game may hold what this version does not know and
/// would drop when it saves. Before this game writes anything, such a save is copied once into
/// "&lt;data&gt;/backups/newer-version-&lt;version&gt;.db" (never overwritten), and the player is told at every
/// start while the save stays newer.
/// </summary>
public static class NewerSaveKeeper
{
    /// <summary>What the name of the kept copy starts with.</summary>
    public const string CopyName = "newer-version";

    /// <summary>Keeps the save aside when it is newer than <paramref name="appVersion"/>; returns the copy's path, or null when the save is not newer.</summary>
    public static string? KeepIfNewer(SqliteKeyValueStore store, string appVersion, SaveNoticeQueue notices)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(notices);
        string saved = store.GetString(UserData.VERSION, "0.0.0");
        if (!MyUtils.ValidateVersion(saved) || MyUtils.CompareVersion(saved, appVersion) != 1)
        {
            return null;
        }

        // The name is built from the parsed numbers, so nothing from the save reaches the path as it is.
        var (major, minor, patch) = MyUtils.ParseVersion(saved);
        string version = string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", major, minor, patch);
        var backups = new SaveBackups(store.SavePath);
        string copy = Path.Combine(backups.Folder, $"{CopyName}-{version}.db");
        try
        {
            if (!File.Exists(copy))
            {
                Directory.CreateDirectory(backups.Folder);
                store.Flush();
                backups.CopyTo(copy).PathOrThrow();
                Log.Warning($"[Desktop] The save was written by version {version}; a copy is kept as {copy}.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Desktop] The save of the newer version {version} could not be copied aside: {ex.Message}");
        }

        string message = $"This save comes from a newer version of the game ({version}; this is {appVersion}). A copy stays in {copy}, never overwritten; playing on here may lose what only the newer version knows. Update the game to go on with all of it.";
        Log.Warning("[Desktop] " + message);
        notices.Post(new SaveNotice("Save from a newer version", message));
        return copy;
    }
}
