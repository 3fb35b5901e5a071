/*
 * Covers log lines that arrive as characters in a buffer instead of as a string. One test formats
 * into stack memory through Log and reads the result from a capture; the other feeds spans and
 * strings to one RepeatLimitSink and checks that they share a quota.
 */
using System.Globalization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Tests.Logs;

/// <summary>Lines formatted into a caller's buffer reach the sinks and captures as the same text a string would make.</summary>
public sealed class InPlaceLogLineTests
{
    [Fact]
    public void A_line_formatted_in_place_reads_as_the_string_form_and_an_overlong_one_says_so()
    {
        using var capture = Log.Capture();
        int trunks = -12;
        float factor = 1.2f;
        Log.Debug(stackalloc char[64], $"BeginSell {trunks <= 0} {trunks} {factor}");
        // The literal part alone has 36 characters, over the buffer's 16. The whole line is
        // replaced by Log.LineTooLong and not cut short, while its level is kept.
        Log.Info(stackalloc char[16], $"far too long for sixteen characters {trunks}");

        Assert.Equal(
            new[] { string.Format(CultureInfo.InvariantCulture, "BeginSell {0} {1} {2}", trunks <= 0, trunks, factor), Log.LineTooLong },
            capture.Lines.Select(l => l.Message));
        Assert.Equal(new[] { LogLevel.Debug, LogLevel.Info }, capture.Lines.Select(l => l.Level));
    }

    [Fact]
    public void The_repeat_limit_counts_lines_from_a_buffer_with_the_string_lines_of_their_source()
    {
        var lines = new List<string>();
        // The clock stands at 0, so the window never ends and the quota of two is not renewed.
        var sink = new RepeatLimitSink(new Collect(lines), linesPerWindow: 2, nowMilliseconds: () => 0);
        sink.Write(LogLevel.Info, "[Sale] one");
        sink.Write(LogLevel.Info, "[Sale] two".AsSpan());
        sink.Write(LogLevel.Info, "[Sale] three".AsSpan());
        sink.Write(LogLevel.Warning, "[Sale] warned".AsSpan());

        // The string and the first span use up the quota, the third Info line is dropped, and the
        // warning passes regardless.
        Assert.Equal(new[] { "[Sale] one", "[Sale] two", "[Sale] warned" }, lines);
    }

    private sealed class Collect : ILogSink
    {
        private readonly List<string> _lines;

        public Collect(List<string> lines) => _lines = lines;

        public void Write(LogLevel level, string message) => _lines.Add(message);
    }
}
