/*
 * Tests SaveBackups and the system that runs it. The rotation rule is checked on its own with
 * made-up ages, then through real SQLite saves in a temp folder, where Create copies the save and
 * List returns the kept copies, newest first. A fake clock gives the backups their times, so a
 * test must advance it to make one backup older than another. The last test ticks an engine until
 * a worker has made a backup, then asks for the one at quit.
 */
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

/// <summary>Backups: a consistent copy beside the open save, checked before it counts, rotated by age.</summary>
[Collection("Engine")]
public sealed class SaveBackupsTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 5, 20, 18, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    private readonly FakeDeviceClock _clock = new(Now);

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File("save.db");

    /// <summary>Backup ages in hours (newest first) and the ones the rotation removes.</summary>
    public static TheoryData<double[], double[]> Rotations => new()
    {
        // Five or fewer are all kept.
        { new[] { 0.1, 0.3, 0.5, 30.0, 200.0 }, Array.Empty<double>() },

        // Beyond the newest five, only the newest of each of the last seven days stays (today is 18 h long).
        { new[] { 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 20.0, 21.0, 50.0, 150.0, 170.0 }, new[] { 0.6, 0.7, 21.0, 170.0 } },

        // Older than seven days goes once five newer ones exist.
        { new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 24.0 * 8 }, new[] { 24.0 * 8 } },
    };

    /// <summary>
    /// In the second row the newest five are 0.1 to 0.5. Of the rest, 0.6 and 0.7 fall on today,
    /// which already has 0.1; 20 is the newest of yesterday, so 21 goes; 50 and 150 are alone on
    /// their days and stay; 170 falls on the eighth day back, counting today as the first, and
    /// goes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotation_keeps_the_newest_five_and_one_a_day_for_seven_days(double[] agesHours, double[] removedHours)
    {
        var backups = agesHours.Select(h => new BackupFile(h.ToString(System.Globalization.CultureInfo.InvariantCulture), Now.AddHours(-h))).ToList();

        var removed = SaveBackups.ToRemove(backups, Now, TimeZoneInfo.Utc);

        Assert.Equal(removedHours, removed.Select(b => (Now - b.TakenUtc).TotalHours).ToArray());
    }

    [Fact]
    public void A_backup_of_an_open_save_holds_its_last_flush_and_old_ones_rotate_out()
    {
        using var store = new SqliteKeyValueStore(SavePath, _clock);
        var backups = new SaveBackups(SavePath, _clock);
        for (int i = 1; i <= 7; i++)
        {
            store.SetInt("round", i);
            store.Flush();
            // Stays pending while the backup is made: a copy that took it in would hold 107 after
            // the last round, not 7.
            store.SetInt("round", 100 + i);
            Assert.True(backups.Create().Succeeded);
            _clock.Advance(TimeSpan.FromMinutes(10));
        }

        var kept = backups.List();
        // The seven backups lie within an hour, so the one-a-day rule adds none to the newest
        // ones.
        Assert.Equal(SaveBackups.KeepNewest, kept.Count);
        Assert.Empty(Directory.GetFiles(backups.Folder, "*.tmp"));

        // The newest is the last flush (not the pending write), a whole save the store can open.
        string copy = _folder.File("copy.db");
        File.Copy(kept[0].Path, copy);
        using var reopened = new SqliteKeyValueStore(copy, _clock);
        Assert.Null(reopened.Recovery);
        Assert.Equal(7, reopened.GetInt("round"));
        Assert.Equal(store.LastFlushSequence, reopened.LastFlushSequence);

        // Two in the same second: the later one counts as the newer.
        backups.Create();
        store.Flush();
        string later = backups.Create().Path!;
        Assert.Equal(later, backups.List()[0].Path);
        Assert.EndsWith("-2.db", later, StringComparison.Ordinal);
    }

    [Fact]
    public void Named_backups_rotate_among_themselves_and_are_not_regular_ones()
    {
        // Disposing the store flushes the key, so the backups below are made from a closed save.
        using (var store = new SqliteKeyValueStore(SavePath, _clock))
        {
            store.SetInt("a", 1);
        }

        var backups = new SaveBackups(SavePath, _clock);
        string regular = backups.Create().Path!;
        // Two more than the limit, so the named backups must rotate; the regular one is older than
        // all of them and must still survive.
        for (int i = 0; i < SaveBackups.KeepNewest + 2; i++)
        {
            _clock.Advance(TimeSpan.FromMinutes(10));
            Assert.StartsWith("before-import-", Path.GetFileName(backups.Create("before-import").PathOrThrow()), StringComparison.Ordinal);
        }

        Assert.Equal(SaveBackups.KeepNewest, backups.List("before-import").Count);
        Assert.Equal(new[] { regular }, backups.List().Select(b => b.Path));
        // A name that would lead out of the backup folder is refused with an exception, not a
        // failed result.
        Assert.Throws<ArgumentException>(() => backups.Create("../save"));
    }

    [Fact]
    public void A_backup_that_cannot_be_made_leaves_the_kept_ones_alone()
    {
        using (var store = new SqliteKeyValueStore(SavePath, _clock))
        {
            store.SetInt("a", 1);
        }

        var backups = new SaveBackups(SavePath, _clock);
        string good = backups.Create().Path!;
        byte[] before = File.ReadAllBytes(good);
        // The save can no longer be read as a database, so Create must fail, and must do so
        // without touching the good copy or leaving a temporary file.
        File.WriteAllText(SavePath, "not a database any more, long enough for a header");
        _clock.Advance(TimeSpan.FromMinutes(10));

        var failed = backups.Create();

        Assert.False(failed.Succeeded);
        Assert.Single(backups.List());
        Assert.Equal(before, File.ReadAllBytes(good));
        Assert.Empty(Directory.GetFiles(backups.Folder, "*.tmp"));
    }

    [Fact]
    public void The_backup_system_backs_up_on_a_worker_every_interval_and_once_more_at_quit()
    {
        using var store = new SqliteKeyValueStore(SavePath, _clock);
        store.SetInt("a", 1);
        store.Flush();
        var backups = new SaveBackups(SavePath, _clock);
        var system = new SaveBackupSystem(backups, intervalSeconds: 1, checkpointSeconds: 0.5);
        var engine = new Engine();
        engine.AddSystem(system);

        // Ticks of 1/60 s reach the 1 s interval after about 60 frames; 70 leaves some slack.
        for (int frame = 0; frame < 70 && system.BackupsTaken == 0; frame++)
        {
            engine.Tick(1f / 60f);
            // The copy is made on a worker, so each frame gives it up to 50 ms to end; otherwise
            // the loop could run out of frames first.
            SpinWait.SpinUntil(() => !system.IsRunning, 50);
        }

        Assert.Equal(1, system.BackupsTaken);
        // Moves the clock so that the quit backup gets a time of its own.
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(system.Finish()!.Succeeded);
        Assert.Equal(2, backups.List().Count);
        Assert.InRange(system.MaxMainThreadMilliseconds, 0, 1000);
    }
}
