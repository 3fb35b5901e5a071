using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Importing an exported save into a store, in two steps so the player can be asked in between:
/// <see cref="Check"/> reads the text and lists what the import would lose (older progress replacing
/// newer, a save from a newer game version); <see cref="Apply"/> backs the current save up first and then
/// replaces the whole state. The command line and the settings panel go through the same two steps.
/// </summary>
public sealed class SaveImport
{
    private readonly IKeyValueStore _store;
    private readonly string _appVersion;
    private readonly Func<string>? _backup;

    /// <param name="store">The save the import replaces.</param>
    /// <param name="appVersion">The running game's version.</param>
    /// <param name="backup">Makes a backup of the current save and returns where it went; throws when it cannot. Null where the save has no file (tests).</param>
    public SaveImport(IKeyValueStore store, string appVersion, Func<string>? backup)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _appVersion = appVersion ?? throw new ArgumentNullException(nameof(appVersion));
        _backup = backup;
    }

    /// <summary>Reads <paramref name="text"/> and compares it with the current save.</summary>
    public SaveImportCheck Check(string? text)
    {
        if (!SaveTransfer.TryRead(text, out var content, out string error))
        {
            return SaveImportCheck.Unreadable(error);
        }

        var warnings = new List<string>();
        if (MyUtils.CompareVersion(content.gameVersion, _appVersion) == 1)
        {
            warnings.Add($"the save was exported by a newer game version ({content.gameVersion}; this one is {_appVersion})");
        }

        foreach (string loss in SaveProgress.Of(_store).LossesTo(content.Progress))
        {
            warnings.Add(loss);
        }

        return new SaveImportCheck(content, string.Empty, warnings);
    }

    /// <summary>
    /// Replaces the current save with the checked one: refused while the check has warnings and
    /// <paramref name="force"/> is not set, and when the backup of a save that holds anything fails.
    /// Returns false with the reason; the current save is then unchanged.
    /// </summary>
    public bool Apply(SaveImportCheck check, bool force, out string? backupPath, out string error)
    {
        ArgumentNullException.ThrowIfNull(check);
        backupPath = null;
        if (check.Content == null)
        {
            error = check.Error;
            return false;
        }

        if (check.Warnings.Count > 0 && !force)
        {
            error = "The import would lose progress: " + string.Join("; ", check.Warnings) + ".";
            return false;
        }

        if (_backup != null && _store.HasKey(UserData.LAUNCH_TIMES))
        {
            try
            {
                backupPath = _backup();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                error = "The current save could not be backed up, so nothing was imported: " + ex.Message;
                return false;
            }
        }

        var flush = SaveTransfer.Replace(_store, check.Content);
        if (!flush.Succeeded)
        {
            error = "The imported save could not be written: " + flush.Error;
            return false;
        }

        Log.Warning($"[SaveImport] The save was replaced by an export of game version {check.Content.gameVersion} from {check.Content.exportedUtc} ({check.Content.entries.Count} values){(backupPath == null ? string.Empty : "; the previous save is in " + backupPath)}.");
        error = string.Empty;
        return true;
    }
}
