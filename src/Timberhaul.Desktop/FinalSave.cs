using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop;

/// <summary>
/// The last save of a run, as the game closes. When it fails (a full disk, a read-only folder) nothing is
/// lost but the changes since the last save that worked: a failed flush never touches the committed save,
/// and the player was already warned on screen. The run then ends with one clear line and its own exit code,
/// not as an unexpected error.
/// </summary>
public static class FinalSave
{
    /// <summary>Flushes what is pending; returns <see cref="ExitCodes.Success"/>, or <see cref="ExitCodes.SaveFailedAtQuit"/> after logging why.</summary>
    public static int Flush(KeyValueStoreBase store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var flush = store.FlushNow();
        if (flush.Succeeded)
        {
            return ExitCodes.Success;
        }

        Log.Error($"[Desktop] The game could not save as it closed ({flush.Error}). The save keeps the progress of the last save that worked; only the changes since are lost. Free some disk space or make the data folder writable before the next start.");
        return ExitCodes.SaveFailedAtQuit;
    }
}
