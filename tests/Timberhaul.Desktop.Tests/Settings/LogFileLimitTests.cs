/*
 * Checks how a text becomes the log's rotation size in bytes, with the default for text that is
 * not a whole number of megabytes in the accepted range.
 */
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop.Tests.Settings;

public sealed class LogFileLimitTests
{
    /// <summary>
    /// "1" gives 1 &lt;&lt; 20 = 1,048,576 bytes. A number that is too large gives the default, not
    /// the nearest limit.
    /// </summary>
    [Theory]
    [InlineData(null, FileLogSink.DefaultMaxBytes)]
    [InlineData("", FileLogSink.DefaultMaxBytes)]
    [InlineData("abc", FileLogSink.DefaultMaxBytes)]
    [InlineData("0", FileLogSink.DefaultMaxBytes)]
    [InlineData("-5", FileLogSink.DefaultMaxBytes)]
    [InlineData("2.5", FileLogSink.DefaultMaxBytes)]
    [InlineData("99999999", FileLogSink.DefaultMaxBytes)]
    [InlineData("1", 1L << 20)]
    [InlineData("100000", 100000L << 20)]
    public void The_rotation_size_takes_whole_megabytes_and_falls_back_to_the_default(string? text, long bytes)
    {
        Assert.Equal(bytes, LogFileLimit.Bytes(text));
    }
}
