using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop;

/// <summary>
/// Passes every line to the log file and pushes the file's buffer out after each "[Store] " line, so the
/// log of a killed game ends with the last flush it committed. The crash run reads that line to check the
/// reopened save; one small write every few seconds costs nothing.
/// </summary>
public sealed class StoreLinesFlushedSink : ILogSink
{
    private const string StorePrefix = "[Store] ";

    private readonly FileLogSink _file;

    public StoreLinesFlushedSink(FileLogSink file)
    {
        ArgumentNullException.ThrowIfNull(file);
        _file = file;
    }

    public void Write(LogLevel level, string message) => Write(level, (message ?? string.Empty).AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        _file.Write(level, message);
        if (message.StartsWith(StorePrefix, StringComparison.Ordinal))
        {
            _file.Flush();
        }
    }
}
