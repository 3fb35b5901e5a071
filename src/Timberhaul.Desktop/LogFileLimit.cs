using System.Globalization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop;

/// <summary>
/// The size at which the log file rotates: <see cref="FileLogSink.DefaultMaxBytes"/>, or whole megabytes
/// from <see cref="Variable"/> for tool runs that read one launch's lines by counting them (the crash run).
/// </summary>
public static class LogFileLimit
{
    public const string Variable = "TIMBERHAUL_LOG_MAX_MB";

    public const int MaxMegabytes = 1_000_000;

    /// <summary>The rotation size for the variable's text; null or a text that is not 1 to <see cref="MaxMegabytes"/> gives the default.</summary>
    public static long Bytes(string? megabytes) =>
        int.TryParse(megabytes, NumberStyles.None, CultureInfo.InvariantCulture, out int mb) && mb is >= 1 and <= MaxMegabytes
            ? mb * 1024L * 1024L
            : FileLogSink.DefaultMaxBytes;
}
