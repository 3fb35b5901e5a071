/*
 * Writes a save with a chosen version into a real SQLite store and lets NewerSaveKeeper compare it
 * with a game at 1.0.0. A newer save must give a copy, a warning in the log and a notice for the
 * player; an equal, older or unusable version must give none of them. For a newer save the store
 * is then changed and the keeper called again, which must return the first copy with its old
 * contents.
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.Saves;

public sealed class NewerSaveKeeperTests
{
    /// <summary>
    /// "1.2" would be newer than 1.0.0 but lacks a third part, so it gives no copy. The version
    /// becomes part of the copy's file name, so text with path parts such as "../../x.1.1" must be
    /// turned down as well.
    /// </summary>
    [Theory]
    [InlineData("9.0.0", "newer-version-9.0.0.db")]
    [InlineData("1.0.10", "newer-version-1.0.10.db")]
    [InlineData("1.0.0", null)]
    [InlineData("0.9.9", null)]
    [InlineData("1.2", null)]
    [InlineData("../../x.1.1", null)]
    public void A_save_from_a_newer_version_is_copied_aside_once_and_the_player_told(string saved, string? copyName)
    {
        using var folder = new TempFolder();
        using var store = new SqliteKeyValueStore(folder.File("save.db"));
        store.SetString(UserData.VERSION, saved);
        store.SetInt(UserData.GEM_VALUE, 7);
        store.Flush();

        using var cap = Log.Capture();
        var notices = new SaveNoticeQueue();
        string? copy = NewerSaveKeeper.KeepIfNewer(store, "1.0.0", notices);

        Assert.Equal(copyName, copy == null ? null : Path.GetFileName(copy));
        Assert.Equal(copyName != null, cap.Contains(LogLevel.Warning, "comes from a newer version of the game"));
        Assert.Equal(copyName != null, notices.TryTake(out var notice) && notice.Title == "Save from a newer version");
        if (copy == null)
        {
            Assert.False(Directory.Exists(folder.File("backups")));
            return;
        }

        // Later runs on this version change the save; the copy keeps what the newer version wrote.
        store.SetInt(UserData.GEM_VALUE, 1);
        store.Flush();
        Assert.Equal(copy, NewerSaveKeeper.KeepIfNewer(store, "1.0.0", notices));
        using var kept = new SqliteKeyValueStore(copy);
        Assert.Equal(7, kept.GetInt(UserData.GEM_VALUE));
        Assert.Equal(saved, kept.GetString(UserData.VERSION));
    }
}
