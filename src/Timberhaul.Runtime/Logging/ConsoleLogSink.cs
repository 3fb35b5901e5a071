namespace Timberhaul.Runtime.Logging;

/// <summary>Writes log lines to standard error, so standard output stays free for summaries.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _lock = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            Console.Error.WriteLine(level switch
            {
                LogLevel.Error => "ERROR " + message,
                LogLevel.Warning => "WARN  " + message,
                _ => "INFO  " + message,
            });
        }
    }
}
