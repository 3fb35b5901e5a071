/*
 * Checks how RepeatLimitSink thins out repeated lines: each source gets a quota per time window,
 * exempt prefixes and higher levels pass, and a summary tells what was dropped. The test moves the
 * clock by hand through a captured variable, and a collecting sink records what gets through.
 */
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Tests.Logs;

public sealed class RepeatLimitSinkTests
{
    [Fact]
    public void A_chatty_source_is_cut_to_its_share_per_window_and_says_how_much_it_left_out()
    {
        long now = 0;
        var lines = new List<(LogLevel Level, string Message)>();
        var sink = new RepeatLimitSink(new Collect(lines), new[] { "[Store] " }, linesPerWindow: 3, window: TimeSpan.FromMinutes(1), nowMilliseconds: () => now);

        for (int i = 0; i < 10; i++)
        {
            sink.Write(LogLevel.Info, "[Haptics] pulse " + i);
            // The source is recognised without a bracketed tag, and although the number changes in
            // each message.
            sink.Write(LogLevel.Debug, "UpdateAttackRange " + i);
            sink.Write(LogLevel.Info, "[Store] Flush #" + i);
        }

        sink.Write(LogLevel.Warning, "[Haptics] a real warning");
        sink.Write(LogLevel.Error, "[Haptics] a real error");
        // Exactly 60,000 ms after the start already counts as the next window.
        now = 60_000;
        sink.Write(LogLevel.Info, "[Haptics] next window");

        Assert.Equal(new[] { "[Haptics] pulse 0", "[Haptics] pulse 1", "[Haptics] pulse 2" }, Of("[Haptics] pulse", lines));
        Assert.Equal(3, Of("UpdateAttackRange", lines).Length);
        Assert.Equal(10, Of("[Store] Flush", lines).Length);
        Assert.Equal(new[] { "[Haptics] a real warning", "[Haptics] a real error" }, Of("[Haptics] a real", lines));
        // Ten pulses less the three let through leaves 7. The warning and the error are not
        // counted, and the summary precedes the line that opens the new window.
        Assert.Equal(new[] { "[Log] 7 lines of [Haptics] were left out in 60 s", "[Haptics] next window" }, lines.Skip(lines.Count - 2).Select(l => l.Message));
    }

    private static string[] Of(string prefix, List<(LogLevel Level, string Message)> lines) =>
        lines.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    private sealed class Collect : ILogSink
    {
        private readonly List<(LogLevel, string)> _lines;

        public Collect(List<(LogLevel, string)> lines) => _lines = lines;

        public void Write(LogLevel level, string message) => _lines.Add((level, message));
    }
}
