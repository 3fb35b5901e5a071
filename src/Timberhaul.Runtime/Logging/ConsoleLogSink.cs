namespace Timberhaul.Runtime.Logging;

/// <summary>Writes log lines to standard error, so standard output stays free for summaries.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _lock = new();

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_lock)
        {
            // Prefix and message are written apart rather than joined into a new string.
            var error = Console.Error;
            error.Write(level switch
            {
                LogLevel.Error => "ERROR ",
                LogLevel.Warning => "WARN  ",
                LogLevel.Info => "INFO  ",
                _ => "DEBUG ",
            });
            error.WriteLine(message);
        }
    }
}
