/*
 * Checks the line format of FileLogSink in a real temporary file, and that writing a line
 * allocates nothing on the calling thread.
 */
using System.Text.RegularExpressions;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Tests.Storage;

namespace Timberhaul.Runtime.Tests.Logs;

public sealed class FileLogSinkTests
{
    [Fact]
    public void Lines_carry_a_stamp_and_level_and_writing_one_makes_no_garbage()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        long allocated;
        using (var sink = new FileLogSink(path))
        {
            // This line takes the first-use allocations, so the count around the next one shows
            // only the steady cost.
            sink.Write(LogLevel.Info, "[Test] warm-up");
            long before = GC.GetAllocatedBytesForCurrentThread();
            sink.Write(LogLevel.Warning, "[Test] during play");
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            sink.Write(LogLevel.Error, "[Test] failed");
        }

        // Read after the using block has disposed the sink, when its lines are in the file.
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        // Level names are padded to five characters, so INFO is followed by two spaces and ERROR
        // by one.
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} INFO  \[Test\] warm-up$"), lines[0]);
        Assert.EndsWith(" WARN  [Test] during play", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" ERROR [Test] failed", lines[2], StringComparison.Ordinal);
        Assert.Equal(0, allocated);
    }
}
