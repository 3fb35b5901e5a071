/*
 * Checks what SaveCheck reads back from a save database that SqliteKeyValueStore has written. The
 * first three tests fill a store, flush it, close it and then call SaveCheck.Check on the same
 * path, looking at the health flag, flush sequence, digest, counts and progress. The last one goes
 * through the executable with --check-save and reads the same kind of figures from its console
 * lines. Closing the store comes before the check in each test, so the check looks at a finished
 * file.
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Desktop.Tools;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.Autoplay;

/// <summary>The save check the crash run relies on: the digest of the reopened state, and records that do not parse.</summary>
public sealed class SaveCheckTests
{
    [Fact]
    public void A_sound_save_reports_its_last_flush_and_the_digest_that_flush_logged()
    {
        using var folder = new TempFolder();
        string path = folder.File("save.db");
        FlushResult last;
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetString(UserData.GAME_DATA, "{\"currentLevel\":0}");
            store.SetString(UserData.COIN_VALUE, "1.5E+1");
            store.Flush();
            store.SetInt(UserData.MAX_REACHED_LEVEL, 2);
            // The second flush replaces the first as the expected one, so a check that stopped at
            // the first sequence or digest would fail below.
            last = store.Flush();

            // Written after the last flush: a kill now loses it, so the check must not see it.
            store.SetInt(UserData.GEM_VALUE, 9);
            // Dropping the gem value here leaves nothing pending when the using block closes the
            // store.
            store.DiscardPendingChanges();
        }

        var result = SaveCheck.Check(path);

        Assert.True(result.Healthy, string.Join("; ", result.Failures));
        Assert.Equal(last.Sequence, result.Sequence);
        Assert.Equal(last.Digest, result.Digest);
        // Three keys were flushed, two written as strings and one as an integer. The integer adds
        // to Keys but not to the parsed records; a gem value that slipped through would make Keys
        // 4.
        Assert.Equal(2, result.RecordsParsed);
        Assert.Equal(3, result.Keys);
        // The level 2 comes from MAX_REACHED_LEVEL, the coins stay the stored text "1.5E+1" rather
        // than becoming 15, and the trees are 0 because no tree record was written.
        Assert.Equal((2, "1.5E+1", 0), result.Progress);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 50)] // a trip to a new island stored before its first start: the last island's field
    [InlineData(1, 1, 0, 1, 0)] // the new island reached, its field not saved yet: the last island's trees count for nothing
    [InlineData(0, 2, 2, 2, 50)] // sailed back to an earlier island: the field is the highest island's
    public void The_progress_is_the_highest_reached_island_with_the_trees_felled_on_its_field(int current, int highest, int fieldLevel, int island, int felled)
    {
        using var folder = new TempFolder();
        string path = folder.File("save.db");
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetInt(UserData.CURRENT_LEVEL, current);
            store.SetInt(UserData.MAX_REACHED_LEVEL, highest);
            store.SetString(UserData.TREE_DATA, "{\"killTreeCount\":50,\"level\":" + fieldLevel + ",\"maxTreeList\":[]}");
            store.Flush();
        }

        // The stored count is 50 in each row and counts when the record's level equals the highest
        // reached one: highest 2 with field level 2 gives (2, 50), highest 1 with field level 0
        // gives (1, 0).
        var result = SaveCheck.Check(path);
        Assert.Equal((island, felled), (result.Progress.Level, result.Progress.TreesFelled));
    }

    [Theory]
    [InlineData(UserData.GAME_DATA, "{\"currentLevel\":")]
    [InlineData(UserData.TREE_DATA, "[1,2")]
    [InlineData(UserData.WOOD_VALUE, "lots")]
    public void A_record_that_does_not_parse_is_reported_by_key(string key, string text)
    {
        using var folder = new TempFolder();
        string path = folder.File("save.db");
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetString(key, text);
            // An empty record must not count as a failure; if it did, Assert.Single below would
            // find two.
            store.SetString(UserData.ITEM_DATA, string.Empty);
            store.Flush();
        }

        var result = SaveCheck.Check(path);

        Assert.False(result.Healthy);
        var failure = Assert.Single(result.Failures);
        // The colon after the key makes sure that the whole key is named, not just a longer one
        // with the same beginning.
        Assert.StartsWith(key + ":", failure, StringComparison.Ordinal);
    }

    [Fact]
    public void The_executable_prints_the_figures_the_crash_run_reads_and_fails_on_a_missing_save()
    {
        using var folder = new TempFolder();
        // This save has no coin record, no highest level and no level in its tree record. The run
        // must still print 0 for coins and level and count the 4 trees, and the single flush makes
        // the last sequence 1.
        using (var store = new SqliteKeyValueStore(folder.File("save.db")))
        {
            store.SetString(UserData.GAME_DATA, "{\"currentLevel\":0}");
            store.SetString(UserData.TREE_DATA, "{\"killTreeCount\":4,\"maxTreeList\":[]}");
            store.Flush();
        }

        // The option takes the folder, whereas SaveCheck.Check takes the path of the database
        // inside it.
        var run = GameProcess.Run(new[] { "--check-save", "--save-dir", folder.Path });
        Assert.Contains("trees felled: 4", run.StdoutLines);
        Assert.Contains("coins: 0", run.StdoutLines);
        Assert.Contains("level: 0", run.StdoutLines);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("last flush: 1", run.StdoutLines);
        Assert.Contains("records failed: 0", run.StdoutLines);
        Assert.Contains("moved aside: no", run.StdoutLines);
        // The digest itself is not compared, just its length: 8 characters of label and 64 of
        // value.
        Assert.Contains(run.StdoutLines, l => l.StartsWith("digest: ", StringComparison.Ordinal) && l.Length == "digest: ".Length + 64);

        // A folder without save.db must end in exit code 1 with the reason on the error stream, so
        // a script can tell it from a sound save.
        using var empty = new TempFolder();
        var missing = GameProcess.Run(new[] { "--check-save", "--save-dir", empty.Path });
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("no save", missing.Stderr, StringComparison.Ordinal);
    }
}
