/*
 * Checks that logging failures stay inside the log: a full disk, a sink that throws, and a file
 * that outgrows its limit. The first two tests register sinks with the static Log and remove them
 * in a finally block, since a sink left behind would go on receiving lines from later tests. The
 * rotation test writes to its sink directly and works on real files.
 */
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Tests.Storage;

namespace Timberhaul.Runtime.Tests.Logs;

/// <summary>A log that cannot be written (a full disk) costs its lines, never the game.</summary>
[Collection("Engine")]
public sealed class LogFailureTests
{
    [Fact]
    public void A_full_disk_drops_and_counts_the_lines_reports_once_and_notes_the_loss_when_the_file_works_again()
    {
        using var folder = new TempFolder();
        var disk = new FakeDisk();
        var problems = new StringWriter();
        // A zero retry interval lets the sink try the file again without a wait, so the test can
        // recover as soon as the disk has room.
        using var sink = new FileLogSink(folder.File("game.log"), open: disk.Open, problems: problems, retryInterval: TimeSpan.Zero);
        Log.AddSink(sink);
        try
        {
            Log.Info("[Test] before");
            sink.Flush();
            disk.Full = true;

            // The error line of a failed save is flushed at once: that flush is what used to escape.
            Log.Error("[Store] Flush #7 failed: disk full");
            Log.Info("[Test] lost 1");
            Log.Warning("[Test] lost 2");
            sink.Flush();
            // The error and the two lines after it are all counted as lost, though only one
            // problem is reported for them.
            Assert.Equal(3, sink.DroppedLines);
            Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("No space left on device", problems.ToString(), StringComparison.Ordinal);

            disk.Full = false;
            Log.Info("[Test] after");
            sink.Flush();
        }
        finally
        {
            // Removed here, before the using declaration disposes the sink at the end of the
            // method.
            Log.RemoveSink(sink);
        }

        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" INFO  [Test] before", lines[0], StringComparison.Ordinal);
        // The note about the loss comes before the first line written after recovery, so the gap
        // shows at its place in the file. The counter then goes back to zero.
        Assert.Contains(" WARN  [Log] 3 log lines could not be written", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" INFO  [Test] after", lines[2], StringComparison.Ordinal);
        Assert.Equal(0, sink.DroppedLines);
        Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_sink_that_throws_loses_its_line_without_the_caller_seeing_it_and_the_others_still_get_it()
    {
        var throwing = new ThrowingSink();
        var collected = new CollectingSink();
        // FailedWrites is a running total for the process, so only the difference is compared.
        long before = Log.FailedWrites;
        // The throwing sink is registered ahead of the collecting one, so the test also covers a
        // failure that comes before a working sink is reached.
        Log.AddSink(throwing);
        Log.AddSink(collected);
        try
        {
            Log.Error("[Test] one");
            Log.Info("[Test] two");
        }
        finally
        {
            Log.RemoveSink(throwing);
            Log.RemoveSink(collected);
        }

        Assert.Equal(new[] { "[Test] one", "[Test] two" }, collected.Messages);
        Assert.Equal(2, Log.FailedWrites - before);
    }

    [Fact]
    public void The_file_rotates_by_size_keeping_the_newest_lines_under_its_own_name()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        using (var sink = new FileLogSink(path, maxBytes: 2048, keptFiles: 2))
        {
            // Each line takes about 87 bytes, so 300 lines make some 26,000 bytes. That is far
            // more than three files of 2048 can hold, so the oldest lines must be discarded.
            for (int i = 0; i < 300; i++)
            {
                sink.Write(LogLevel.Info, $"[Test] line {i:000} " + new string('x', 40));
            }
        }

        Assert.True(File.Exists(path + ".1") && File.Exists(path + ".2"));
        Assert.False(File.Exists(path + ".3"), "only two rotated files are kept");
        foreach (string file in new[] { path, path + ".1", path + ".2" })
        {
            // The slack of 200 bytes leaves room for a line that crosses the limit.
            Assert.InRange(new FileInfo(file).Length, 1, 2048 + 200);
        }

        Assert.EndsWith("[Test] line 299 " + new string('x', 40), File.ReadAllLines(path)[^1], StringComparison.Ordinal);

        // A restart on a file already past the limit rotates it first.
        File.AppendAllText(path, new string('y', 3000) + "\n");
        using (var again = new FileLogSink(path, maxBytes: 2048, keptFiles: 2))
        {
            again.Write(LogLevel.Info, "[Test] restarted");
        }

        // Only the restart line is left under the main name, so the oversized content was moved
        // away before the first write.
        Assert.Single(File.ReadAllLines(path));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("No space left on device");
    }

    private sealed class CollectingSink : ILogSink
    {
        public List<string> Messages { get; } = new();

        public void Write(LogLevel level, string message) => Messages.Add(message);
    }
}
