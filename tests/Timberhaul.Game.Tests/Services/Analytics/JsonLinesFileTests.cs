/*
 * Exercises the background line writer directly, without a game, in a temporary folder. Lines are
 * queued and then flushed, and the counters Written and Dropped are compared with the files on
 * disk.
 */
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Services.Analytics;

/// <summary>The background JSON-lines writer: every queued line lands, the file rotates at its limit, and an unwritable file only drops lines.</summary>
public sealed class JsonLinesFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("timberhaul-lines-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lines_queued_from_many_threads_all_land_and_the_file_rotates_at_its_limit()
    {
        string path = Path.Combine(_folder, "a", "events.jsonl");
        using (var file = new JsonLinesFile(path, maxBytes: 4096, keepFiles: 2))
        {
            for (int round = 0; round < 4; round++)
            {
                // One round of 100 lines is about 2 KB, so four rounds make about 8 KB and must
                // pass the 4096-byte limit at least once.
                Parallel.For(0, 100, i => file.Enqueue("{\"event\":\"e\",\"i\":" + i + "}"));
                Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
            }

            Assert.Equal(400, file.Written);
        }

        Assert.True(File.Exists(path + ".1"));
        // The limit is not exact: a file may run past it, and the test allows up to twice the
        // size.
        Assert.True(new FileInfo(path + ".1").Length < 4096 + 4096);
        Assert.False(File.Exists(path + ".3"), "more old files were kept than asked");
        var lines = File.ReadAllLines(path).Concat(File.ReadAllLines(path + ".1")).ToList();
        // Lines torn or mixed by the parallel callers would not begin with this text.
        Assert.All(lines, l => Assert.StartsWith("{\"event\":\"e\"", l));
    }

    [Fact]
    public void An_unwritable_file_drops_its_lines_with_one_warning_and_never_throws()
    {
        string blocker = Path.Combine(_folder, "blocker");
        // A plain file stands where the writer needs a folder, so opening the target fails on any
        // platform.
        File.WriteAllText(blocker, "a file where the folder should be");
        using var cap = Log.Capture();
        using var file = new JsonLinesFile(Path.Combine(blocker, "events.jsonl"));
        for (int round = 0; round < 3; round++)
        {
            file.Enqueue("{}");
            // Flush still reports success when lines are dropped, because the queue has been
            // emptied.
            Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
        }

        Assert.Equal(3, file.Dropped);
        Assert.Equal(0, file.Written);
        // Three rounds fail but one warning is logged, so a lasting failure does not fill the log.
        Assert.Single(cap.Lines, l => l.Level == LogLevel.Warning);
    }
}
