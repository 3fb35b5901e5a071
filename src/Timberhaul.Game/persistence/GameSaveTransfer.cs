using Timberhaul.Game.Core;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Export and import for the running game (the settings panel's buttons): the save as a copyable text,
/// and an import that is checked first, backs the save up, replaces the whole state and reloads the game
/// scene on it without letting the closing scene save its old state over the import.
/// </summary>
public static class GameSaveTransfer
{
    /// <summary>Makes a backup of the save file and returns its path (set by the host that owns the file); none in tests.</summary>
    public static Func<string>? Backup { get; set; }

    /// <summary>The whole save as a copyable text (pending changes are flushed first, so the text is what the file holds).</summary>
    public static string ExportText()
    {
        PlayerPrefsManager.Flush();
        if (PlayerPrefsManager.Store is not KeyValueStoreBase store)
        {
            throw new InvalidOperationException("This store cannot list its values.");
        }

        return SaveTransfer.Export(store, GameServices.AppVersion, GameServices.Clock.UtcNow);
    }

    /// <summary>Reads a pasted text; its warnings are what the player must accept before <see cref="ImportAndReload"/>.</summary>
    public static SaveImportCheck CheckImport(string? text) => NewImport().Check(text);

    /// <summary>
    /// Replaces the save with the checked text (refused while it has warnings the player has not
    /// <paramref name="accepted"/>) and reloads the game scene. False with the reason; the save is then unchanged.
    /// </summary>
    public static bool ImportAndReload(SaveImportCheck check, bool accepted, out string error)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (LevelManager.TryGetInstance(out var level))
        {
            level.HoldSaves(true);
        }

        if (!NewImport().Apply(check, accepted, out _, out error))
        {
            level?.HoldSaves(false);
            return false;
        }

        level?.ReloadGameScene();
        return true;
    }

    private static SaveImport NewImport() => new(PlayerPrefsManager.Store, GameServices.AppVersion, Backup);
}
