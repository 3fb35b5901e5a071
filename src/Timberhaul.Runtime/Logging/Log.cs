namespace Timberhaul.Runtime.Logging;

/// <summary>
/// The game's log. Lines go to every registered sink (console, log file) and to the captures of the
/// calling flow. Game code writes "[ClassName] message" lines through here, never to the console.
/// </summary>
public static class Log
{
    private static readonly object SinkLock = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>Lowest level that reaches the sinks (captures always see every line).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>A development trace: kept in the log file, shown on the console only with --verbose.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        CurrentCapture.Value?.Add(level, message);
        if (level < MinimumLevel)
        {
            return;
        }

        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(level, message);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            _sinks = _sinks.Append(sink).ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Starts capturing the lines of this logical flow (nested captures all receive them).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture, LogCapture? previous)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture))
        {
            CurrentCapture.Value = previous;
        }
    }
}
