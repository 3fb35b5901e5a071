using Microsoft.Data.Sqlite;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

/// <summary>
/// The corrupt-file matrix: each way a save breaks, with and without a good backup, and what the next
/// start restores, moves aside and tells the player.
/// </summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private const int Keys = 28;

    private readonly TempFolder _folder = new();
    private readonly FakeDeviceClock _clock = new(DateTime.UtcNow);

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File("save.db");

    private SaveBackups Backups => new(SavePath, _clock);

    /// <summary>
    /// One row of the matrix: the damage, whether a backup exists, then where the progress comes from, the
    /// coins it holds (the backup was taken at 100, the save went on to 200), the label of the moved file
    /// (null: the file is used as it is) and the popup's title.
    /// </summary>
    public static TheoryData<string, bool, RecoverySource, string?, string?, string> Matrix => new()
    {
        { "zero bytes", true, RecoverySource.Backup, "100", "empty", "Save restored from a backup" },
        { "zero bytes", false, RecoverySource.None, null, "empty", "A new game has started" },
        { "truncated to half", true, RecoverySource.Backup, "100", "corrupt", "Save restored from a backup" },
        { "truncated to half", false, RecoverySource.DamagedFile, "200", "corrupt", "Save partly repaired" },
        { "garbage header", true, RecoverySource.Backup, "100", "corrupt", "Save restored from a backup" },
        { "garbage header", false, RecoverySource.None, null, "corrupt", "A new game has started" },
        { "table-less database", true, RecoverySource.Backup, "100", "empty", "Save restored from a backup" },
        { "table-less database", false, RecoverySource.None, null, "empty", "A new game has started" },
        { "WAL deleted after a kill", true, RecoverySource.Backup, "200", "stale", "Save restored from a backup" },
        { "WAL deleted after a kill", false, RecoverySource.DamagedFile, "100", null, "Save rolled back" },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void A_broken_save_is_moved_aside_and_the_best_progress_comes_back(
        string damage, bool withBackup, RecoverySource source, string? coins, string? movedLabel, string popupTitle)
    {
        byte[] damaged = Damage(damage, withBackup);
        _clock.Advance(TimeSpan.FromMinutes(10));
        using var cap = Log.Capture();

        using var store = new SqliteKeyValueStore(SavePath, _clock, Backups);

        Assert.Equal(coins ?? "absent", store.GetString("COIN_VALUE", "absent"));
        var report = store.Recovery;
        Assert.Equal(source, report?.Source);
        if (movedLabel == null)
        {
            // Used as it is, and the player hears that recent progress is gone.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(popupTitle, report!.ToNotice(_clock.UtcNow).Title);
            Assert.Contains("made 10 minutes ago", report.ToNotice(_clock.UtcNow).Message, StringComparison.Ordinal);
            return;
        }

        // Moved aside, byte for byte, and the log says which file went where.
        string aside = store.MovedAsidePath!;
        Assert.StartsWith($"{SavePath}.{movedLabel}-", aside, StringComparison.Ordinal);
        if (damage != "WAL deleted after a kill")
        {
            Assert.Equal(damaged, File.ReadAllBytes(aside));
        }

        Assert.True(cap.Contains(LogLevel.Warning, aside));
        var notice = report!.ToNotice(_clock.UtcNow);
        Assert.Equal(popupTitle, notice.Title);
        Assert.Contains(Path.GetFileName(aside), notice.Message, StringComparison.Ordinal);
        if (source == RecoverySource.Backup)
        {
            Assert.True(cap.Contains(LogLevel.Warning, report.BackupPath!));
            Assert.Contains("saved 10 minutes ago", notice.Message, StringComparison.Ordinal);
            Assert.Equal(Keys, store.Count);
        }
        else if (source == RecoverySource.DamagedFile)
        {
            Assert.InRange(report.RestoredKeys, 1, Keys - 1);
            Assert.Equal(Keys - report.RestoredKeys, report.UnreadableKeys);
            Assert.Contains("saved 10 minutes ago", notice.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(0, store.Count);
        }

        // The restored save is an ordinary one from now on: it takes flushes and opens without a repair.
        store.SetString("after", "x");
        Assert.True(store.Flush().Succeeded);
        store.Dispose();
        using var reopened = new SqliteKeyValueStore(SavePath, _clock, Backups);
        Assert.Null(reopened.Recovery);
        Assert.Equal("x", reopened.GetString("after"));
    }

    [Fact]
    public void A_save_whose_rows_all_read_back_is_restored_from_itself_even_with_a_backup()
    {
        // A broken free page fails the check but loses no row: the newest progress beats the backup.
        Damage("none", withBackup: true);
        using (var connection = SqliteFiles.Open(SavePath, SqliteOpenMode.ReadWrite))
        {
            SqliteFiles.Scalar(connection, "PRAGMA journal_mode=DELETE;");
        }

        CorruptFreelistCount();
        using var store = new SqliteKeyValueStore(SavePath, _clock, Backups);
        Assert.Equal(RecoverySource.DamagedFile, store.Recovery?.Source);
        Assert.Equal("200", store.GetString("COIN_VALUE"));
        Assert.Equal("Save repaired", store.Recovery!.ToNotice(_clock.UtcNow).Title);
    }

    [Fact]
    public void A_damaged_save_whose_rows_read_back_but_lost_its_wal_gives_way_to_a_newer_backup()
    {
        // The file alone holds coins 100 (its last checkpoint); the lost WAL and the backup hold 200.
        Damage("WAL deleted after a kill", withBackup: true);
        DeleteCompanions();
        CorruptFreelistCount();

        using var store = new SqliteKeyValueStore(SavePath, _clock, Backups);
        Assert.Equal(RecoverySource.Backup, store.Recovery?.Source);
        Assert.Equal("200", store.GetString("COIN_VALUE"));
    }

    [Fact]
    public void A_repair_killed_half_way_is_finished_at_the_next_start()
    {
        Damage("none", withBackup: true);
        string restored = SavePath + ".restored";

        // The kill came after the restored file was complete and the old save was moved, before the rename.
        File.Copy(Backups.List()[0].Path, restored);
        File.Move(SavePath, SavePath + ".corrupt-earlier");
        File.WriteAllText(SavePath + "-wal", "left behind");
        File.WriteAllText(SavePath + ".restoring", "half written");
        string scratch = Directory.CreateDirectory(_folder.File("salvage-0123abcd")).FullName;
        File.WriteAllText(Path.Combine(scratch, "save.db"), "scratch copy");

        using var store = new SqliteKeyValueStore(SavePath, _clock, Backups);
        Assert.Equal("100", store.GetString("COIN_VALUE"));
        Assert.False(File.Exists(restored));
        Assert.False(File.Exists(SavePath + ".restoring"));
        Assert.False(Directory.Exists(scratch));
        Assert.Single(Directory.GetFiles(_folder.Path, "save.db-wal.orphan-*"));
    }

    [Fact]
    public void A_damaged_backup_is_passed_over_for_an_older_good_one_and_left_in_place()
    {
        Damage("none", withBackup: true);
        _clock.Advance(TimeSpan.FromMinutes(1));
        var newer = Backups.Create();
        Assert.True(newer.Succeeded);
        File.WriteAllBytes(newer.Path!, new byte[4096]);
        File.WriteAllBytes(SavePath, Array.Empty<byte>());
        DeleteCompanions();

        using var store = new SqliteKeyValueStore(SavePath, _clock, Backups);
        Assert.Equal(RecoverySource.Backup, store.Recovery?.Source);
        Assert.Equal("100", store.GetString("COIN_VALUE"));
        Assert.True(File.Exists(newer.Path));
    }

    /// <summary>
    /// A save of 28 keys (coins 100), a backup of it when asked, then coins 200 in the save; finally the
    /// damage. Returns the damaged file's bytes.
    /// </summary>
    private byte[] Damage(string damage, bool withBackup)
    {
        var store = new SqliteKeyValueStore(SavePath, _clock);
        store.SetString("COIN_VALUE", "100");
        for (int i = 1; i < Keys; i++)
        {
            store.SetString("KEY_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), new string((char)('a' + (i % 26)), 3000));
        }

        store.Flush();
        if (withBackup)
        {
            Assert.True(Backups.Create().Succeeded);
        }

        if (damage == "WAL deleted after a kill")
        {
            // The file alone holds coins 100; the WAL alone the 200, and then it is lost.
            Assert.True(Backups.CheckpointSave(out _));
            store.SetString("COIN_VALUE", "200");
            store.Flush();
            if (withBackup)
            {
                _clock.Advance(TimeSpan.FromSeconds(5));
                Assert.True(Backups.Create().Succeeded);
                _clock.Advance(TimeSpan.FromSeconds(-5));
            }

            // What a kill leaves: the file and the shared-memory index; then the WAL goes.
            string kept = _folder.File("killed");
            Directory.CreateDirectory(kept);
            File.Copy(SavePath, Path.Combine(kept, "save.db"));
            File.Copy(SavePath + "-shm", Path.Combine(kept, "save.db-shm"));
            store.Dispose();
            File.Copy(Path.Combine(kept, "save.db"), SavePath, overwrite: true);
            File.Copy(Path.Combine(kept, "save.db-shm"), SavePath + "-shm", overwrite: true);
            return File.ReadAllBytes(SavePath);
        }

        store.SetString("COIN_VALUE", "200");
        store.Dispose();
        switch (damage)
        {
            case "zero bytes":
                File.WriteAllBytes(SavePath, Array.Empty<byte>());
                break;
            case "truncated to half":
                using (var file = new FileStream(SavePath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            case "garbage header":
                using (var file = new FileStream(SavePath, FileMode.Open))
                {
                    var garbage = new byte[100];
                    new Random(3).NextBytes(garbage);
                    file.Write(garbage);
                }

                break;
            case "table-less database":
                File.Delete(SavePath);
                using (var connection = SqliteFiles.Open(SavePath, SqliteOpenMode.ReadWriteCreate))
                {
                    SqliteFiles.Scalar(connection, "CREATE TABLE other (x);");
                }

                break;
        }

        DeleteCompanions();
        return File.ReadAllBytes(SavePath);
    }

    private void DeleteCompanions()
    {
        File.Delete(SavePath + "-wal");
        File.Delete(SavePath + "-shm");
    }

    // A wrong free-page count in the header: the check fails, every row still reads.
    private void CorruptFreelistCount()
    {
        using var file = new FileStream(SavePath, FileMode.Open);
        file.Position = 36;
        file.Write(new byte[] { 0, 0, 0, 9 });
    }
}
