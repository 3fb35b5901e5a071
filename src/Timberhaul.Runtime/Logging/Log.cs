using System.Runtime.CompilerServices;

namespace Timberhaul.Runtime.Logging;

/// <summary>
/// The game's log. Lines go to every registered sink (console, log file) and to the captures of the
/// calling flow. Game code writes "[ClassName] message" lines through here, never to the console.
/// Logging never throws: a sink that fails loses that line, which is counted (<see cref="FailedWrites"/>)
/// and reported once on standard error.
/// </summary>
public static class Log
{
    /// <summary>Logged in place of a formatted line that did not fit its buffer.</summary>
    public const string LineTooLong = "[Log] a line did not fit its buffer";

    private static readonly object SinkLock = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static long _failedWrites;

    /// <summary>Lowest level that reaches the sinks (captures always see every line).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>A development trace: kept in the log file, shown on the console only with --verbose.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A development trace built in place (see <see cref="Write(LogLevel, ReadOnlySpan{char})"/>).</summary>
    public static void Debug(ReadOnlySpan<char> message) => Write(LogLevel.Debug, message);

    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    /// <summary>
    /// A development trace formatted into <paramref name="buffer"/> (a stack buffer:
    /// <c>Log.Debug(stackalloc char[128], $"Sold {n}")</c>, numbers in the invariant culture), so a line with
    /// numbers logged during play makes no string. A line longer than the buffer logs <see cref="LineTooLong"/> instead.
    /// </summary>
    public static void Debug(Span<char> buffer, [InterpolatedStringHandlerArgument(nameof(buffer))] ref LogLineHandler line) =>
        WriteFormatted(LogLevel.Debug, ref line);

    /// <summary>An info line formatted into <paramref name="buffer"/>, as <see cref="Debug(Span{char}, ref LogLineHandler)"/>.</summary>
    public static void Info(Span<char> buffer, [InterpolatedStringHandlerArgument(nameof(buffer))] ref LogLineHandler line) =>
        WriteFormatted(LogLevel.Info, ref line);

    /// <summary>Lines a sink failed to take since the start of the process.</summary>
    public static long FailedWrites => Interlocked.Read(ref _failedWrites);

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        CurrentCapture.Value?.Add(level, message);
        if (level < MinimumLevel)
        {
            return;
        }

        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch (Exception ex)
            {
                SinkFailed(sinks[i], ex);
            }
        }
    }

    /// <summary>
    /// A line the caller built in a buffer of its own (a stack buffer filled with <c>TryWrite</c>), for lines
    /// logged during play: the sinks write the characters, so no string is made (but for a capture).
    /// </summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (CurrentCapture.Value is { } capture)
        {
            capture.Add(level, message.ToString());
        }

        if (level < MinimumLevel)
        {
            return;
        }

        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch (Exception ex)
            {
                SinkFailed(sinks[i], ex);
            }
        }
    }

    private static void WriteFormatted(LogLevel level, ref LogLineHandler line) =>
        Write(level, line.Cut ? LineTooLong.AsSpan() : line.Text);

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

    private static void SinkFailed(ILogSink sink, Exception ex)
    {
        if (Interlocked.Increment(ref _failedWrites) != 1)
        {
            return;
        }

        try
        {
            Console.Error.WriteLine($"A log line could not be written ({sink.GetType().Name}: {ex.Message}); further failures are only counted.");
        }
        catch (Exception)
        {
            // Standard error is gone too; the game goes on without it.
        }
    }

    internal static void EndCapture(LogCapture capture, LogCapture? previous)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture))
        {
            CurrentCapture.Value = previous;
        }
    }
}
