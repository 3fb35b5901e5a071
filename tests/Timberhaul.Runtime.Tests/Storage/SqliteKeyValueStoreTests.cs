/*
 * Runs the shared store contract against SqliteKeyValueStore and adds what only a store on disk
 * can show: reopening, locking, unusable files, a journal left by a crash, refused flushes and the
 * memory a flush takes. Most tests write through one store, close it and open a second on the same
 * path, since what the second reads must have come from the file. Closing matters, because a save
 * that is still open refuses another store. Temp folders are recorded as they are made and removed
 * after the stores are closed.
 */
using Microsoft.Data.Sqlite;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : KeyValueStoreContract
{
    private readonly List<TempFolder> _folders = new();
    private readonly TempFolder _folder;

    public SqliteKeyValueStoreTests()
    {
        // Made through NewFolder, so that Dispose removes it along with the others.
        _folder = NewFolder();
    }

    private string SavePath => _folder.File("save.db");

    /// <summary>
    /// A folder for each store, because a contract test may hold two stores open at once and two
    /// cannot share a save.
    /// </summary>
    protected override IKeyValueStore CreateStore() => new SqliteKeyValueStore(NewFolder().File("save.db"));

    public override void Dispose()
    {
        // The stores must close before their folders go, as an open database file may block the
        // delete.
        base.Dispose();
        foreach (var folder in _folders)
        {
            folder.Dispose();
        }
    }

    private TempFolder NewFolder()
    {
        var folder = new TempFolder();
        _folders.Add(folder);
        return folder;
    }

    [Fact]
    public void Flushed_values_survive_a_reopen_and_unflushed_ones_are_lost_in_a_crash()
    {
        FlushResult flushed;
        using (var store = new SqliteKeyValueStore(SavePath))
        {
            store.SetInt("int", int.MinValue);
            store.SetFloat("third", 1f / 3f);
            store.SetFloat("tiny", 1e-7f);
            store.SetFloat("huge", 3.4e38f);
            store.SetFloat("minus-zero", -0f);
            store.SetString("text", "line\nbreak \"quoted\" ' ; DROP TABLE kv; --");
            store.SetString("doomed", "x");
            store.Flush();
            store.DeleteKey("doomed");
            flushed = store.Flush();

            // Dispose would flush these two writes at the end of the block if they were not
            // discarded first.
            store.SetInt("int", 5);
            store.SetInt("unflushed", 1);
            store.DiscardPendingChanges(); // what a crash does to writes not yet flushed
        }

        using var reopened = new SqliteKeyValueStore(SavePath);
        Assert.Equal(int.MinValue, reopened.GetInt("int"));
        Assert.Equal(1f / 3f, reopened.GetFloat("third"));
        Assert.Equal(1e-7f, reopened.GetFloat("tiny"));
        Assert.Equal(3.4e38f, reopened.GetFloat("huge"));
        // Zero and minus zero compare as equal, so this proves that the key was kept, since the
        // default is 9, but not that its sign was.
        Assert.Equal(0f, reopened.GetFloat("minus-zero", 9f));
        Assert.Equal("line\nbreak \"quoted\" ' ; DROP TABLE kv; --", reopened.GetString("text"));
        Assert.False(reopened.HasKey("doomed"));
        Assert.False(reopened.HasKey("unflushed"));
        Assert.Equal(flushed.Sequence, reopened.LastFlushSequence);
        // Computed afresh from the rows read back, so a value that changed on its way through the
        // file would show here.
        Assert.Equal(flushed.Digest, reopened.ComputeDigest());
    }

    [Fact]
    public void Dispose_flushes_pending_writes()
    {
        using (var store = new SqliteKeyValueStore(SavePath))
        {
            store.SetInt("a", 1);
        }

        using var reopened = new SqliteKeyValueStore(SavePath);
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Fact]
    public void The_flush_sequence_keeps_counting_across_restarts_and_resets()
    {
        using (var store = new SqliteKeyValueStore(SavePath))
        {
            store.SetInt("a", 1);
            Assert.Equal(1, store.Flush().Sequence);
            store.SetInt("a", 2);
            Assert.Equal(2, store.Flush().Sequence);
        }

        using var reopened = new SqliteKeyValueStore(SavePath);
        reopened.DeleteAll();
        var result = reopened.Flush();
        // The sequence is kept with the save and outlives DeleteAll: two flushes before the
        // restart make this one the third.
        Assert.Equal(3, result.Sequence);
        // An emptied save has the digest of a store never written to, so neither the sequence nor
        // the kind of store enters into it.
        Assert.Equal(new InMemoryKeyValueStore().ComputeDigest(), result.Digest);
    }

    [Fact]
    public void A_second_open_of_the_same_save_is_refused_while_the_first_is_open()
    {
        var first = new SqliteKeyValueStore(SavePath);
        first.SetInt("a", 1);

        var refused = Assert.Throws<SaveLockedException>(() => new SqliteKeyValueStore(SavePath));
        Assert.Contains("already running with this save folder", refused.Message, StringComparison.Ordinal);
        Assert.Contains(_folder.Path, refused.Message, StringComparison.Ordinal);
        // The refused open must leave the first store working, with its pending write intact.
        Assert.Equal(1, first.GetInt("a"));

        // Dispose both flushes the pending value and gives up the lock, so the next open succeeds
        // and reads 1.
        first.Dispose();
        using var second = new SqliteKeyValueStore(SavePath);
        Assert.Equal(1, second.GetInt("a"));
    }

    [Fact]
    public void A_lock_file_left_behind_does_not_block()
    {
        // Only a lock held by a running store counts; the mere presence of the file must not stop
        // the open.
        File.WriteAllText(SavePath + ".lock", "left by a crashed game");
        using var store = new SqliteKeyValueStore(SavePath);
        Assert.Null(store.MovedAsidePath);
    }

    /// <summary>
    /// These names go to MakeUnusableSave, where a name without a case of its own is built as
    /// "truncated"; a new kind needs a case there.
    /// </summary>
    public static TheoryData<string> UnusableFiles => new() { "garbage", "truncated", "text" };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_save_is_moved_aside_and_only_its_readable_rows_stay(string kind)
    {
        byte[] original = MakeUnusableSave(kind);
        // A fixed time makes the name of the moved file predictable: 05:06:07 becomes the ending
        // "050607".
        var clock = new FakeDeviceClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        using var cap = Log.Capture();

        using (var store = new SqliteKeyValueStore(SavePath, clock))
        {
            string expected = SavePath + ".corrupt-20260304-050607";
            Assert.Equal(expected, store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(expected));
            Assert.True(cap.Contains(LogLevel.Warning, expected));
            // The cut save began with 200 keys, so a count from 1 to 199 means that some came back
            // and some were lost.
            if (kind == "truncated")
            {
                // Row by row, the first half of the file still gives its keys back.
                Assert.InRange(store.Count, 1, 199);
                Assert.Equal(RecoverySource.DamagedFile, store.Recovery!.Source);
            }
            else
            {
                Assert.Equal(0, store.Count);
                Assert.Equal(RecoverySource.None, store.Recovery!.Source);
            }

            store.SetInt("fresh", 1);
            store.Flush();
        }

        using var reopened = new SqliteKeyValueStore(SavePath, clock);
        // The replacement must open as an ordinary save, with nothing moved aside a second time.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void A_second_unusable_save_in_the_same_second_does_not_overwrite_the_first()
    {
        var clock = new FakeDeviceClock();
        File.WriteAllText(SavePath, "first garbage, long enough to look like a header of something");
        // Opening moves the first garbage aside and puts a new save in its place; closing frees
        // the path for the second garbage.
        new SqliteKeyValueStore(SavePath, clock).Dispose();
        File.WriteAllText(SavePath, "second garbage, long enough to look like a header of something");

        using var store = new SqliteKeyValueStore(SavePath, clock);

        Assert.EndsWith("-2", store.MovedAsidePath, StringComparison.Ordinal);
        // Cutting the last two characters, "-2", gives the name that the first file was moved to.
        Assert.StartsWith("first", File.ReadAllText(store.MovedAsidePath![..^2]), StringComparison.Ordinal);
        Assert.StartsWith("second", File.ReadAllText(store.MovedAsidePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_left_with_its_journal_by_a_crash_is_read_with_the_journal()
    {
        // Copy the files of an open store, as a crash would leave them: the last flush is only in the -wal file.
        string copy = NewFolder().File("save.db");
        using (var store = new SqliteKeyValueStore(SavePath))
        {
            store.SetString("record", new string('r', 10000));
            store.Flush();
            Assert.True(File.Exists(SavePath + "-wal"));
            // The copy must be made while the store is open, since SQLite merges the journal into
            // the main file and deletes it when the last connection closes cleanly. The -shm index
            // can be left out because SQLite rebuilds it from the journal.
            foreach (var suffix in new[] { "", "-wal" })
            {
                File.Copy(SavePath + suffix, copy + suffix);
            }
        }

        using var recovered = new SqliteKeyValueStore(copy);
        Assert.Null(recovered.MovedAsidePath);
        Assert.Equal(10000, recovered.GetString("record").Length);
    }

    [Fact]
    public void A_flush_the_file_refuses_stores_nothing_keeps_its_changes_and_succeeds_after_the_back_off()
    {
        using var store = new SqliteKeyValueStore(SavePath);
        long now = 0;
        // A clock moved by hand lets the test stop one millisecond short of the retry and then
        // step onto it.
        store.Milliseconds = () => now;
        store.SetInt("kept", 1);
        var first = store.Flush();
        store.SetInt("kept", 2);
        store.SetString("new", "text");

        // Another connection holding the write lock makes the flush fail part-way.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ConnectionString))
        {
            // With pooling off, leaving the block really closes this connection, so it keeps no
            // hold on the file.
            other.Open();
            using var exclusive = other.CreateCommand();
            exclusive.CommandText = "BEGIN EXCLUSIVE;";
            exclusive.ExecuteNonQuery();
            using var cap = Log.Capture();

            var refused = store.Flush();

            Assert.False(refused.Succeeded);
            // A refused flush uses up no number: it reports the last sequence that was committed.
            Assert.Equal(first.Sequence, refused.Sequence);
            Assert.True(store.HasPendingChanges);
            Assert.True(cap.Contains(LogLevel.Error, "changes stay pending"));
            Assert.NotNull(store.FlushProblem);
            using var rollback = other.CreateCommand();
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }

        // The last good save is whole and unchanged.
        using (var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ConnectionString))
        {
            reader.Open();
            using var read = reader.CreateCommand();
            read.CommandText = "SELECT int_value FROM kv WHERE key = 'kept';";
            // Read through a connection of its own, because the store would answer with its
            // pending 2. SQLite integers come back as long, hence 1L.
            Assert.Equal(1L, read.ExecuteScalar());
        }

        // Within the back-off the next flush does not touch the disk (it would work now) ...
        now += KeyValueStoreBase.FirstRetryDelayMs - 1;
        Assert.False(store.Flush().Succeeded);
        Assert.True(store.HasPendingChanges);

        // ... after it, the changes land.
        now += 1;
        using var again = Log.Capture();
        var retried = store.Flush();
        Assert.True(again.Contains(LogLevel.Info, "Saving works again after 1 failed flushes"));
        Assert.Null(store.FlushProblem);
        Assert.True(retried.Succeeded);
        Assert.Equal(first.Sequence + 1, retried.Sequence);
        // The save must be closed before it can be opened again. The using statement disposes the
        // store a second time, which must do no harm.
        store.Dispose();
        using var reopened = new SqliteKeyValueStore(SavePath);
        Assert.Equal(2, reopened.GetInt("kept"));
        Assert.Equal("text", reopened.GetString("new"));
        Assert.Equal(retried.Digest, reopened.ComputeDigest());
    }

    [Fact]
    public void A_periodic_flush_makes_no_garbage_beyond_its_digest_and_log_line()
    {
        using var store = new SqliteKeyValueStore(SavePath);
        string[] records = { new string('a', 5000), new string('b', 5000) };
        // Warm-up: these flushes let the code compile and any reusable buffers grow before the
        // measurement. The records alternate so that each round has a real change to write.
        for (int i = 0; i < 4; i++)
        {
            store.SetString("record", records[i % 2]);
            store.SetInt("stamp", i);
            store.SetFloat("volume", i / 4f);
            store.Flush();
        }

        // The last warm-up round, i = 3, stored records[1], so this is a change and the measured
        // flush writes the full record.
        store.SetString("record", records[0]);
        store.SetInt("stamp", 10);
        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = store.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The new digest text (64 hex digits) and the "[Store] Flush" line are all a flush may make.
        Assert.True(result.Succeeded);
        // At two bytes a character, 64 digits and 100 further characters, plus 100 bytes, allow
        // 428 bytes. One string copy of the 5000-character record would take over 10,000 and fail.
        Assert.True(allocated <= 2 * (result.Digest.Length + 100) + 100, $"a flush allocated {allocated} bytes");
    }

    /// <summary>
    /// Leaves a file at SavePath that cannot be used as it is, and returns its bytes so that the
    /// caller can compare them with the file moved aside.
    /// </summary>
    private byte[] MakeUnusableSave(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "text":
                File.WriteAllText(SavePath, "{\"GAME_DATA\": \"not a database at all\"}");
                break;
            default:
                using (var store = new SqliteKeyValueStore(SavePath))
                {
                    for (int i = 0; i < 200; i++)
                    {
                        // Values of 500 characters spread the 200 keys over many database pages,
                        // so that half the file still holds whole rows.
                        store.SetString("key" + i, new string((char)('a' + (i % 26)), 500));
                    }
                }

                // Cut only after the store has closed, when its rows have been flushed and the
                // file is no longer in use.
                using (var file = new FileStream(SavePath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
        }

        return File.ReadAllBytes(SavePath);
    }
}
