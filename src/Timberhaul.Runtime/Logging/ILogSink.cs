namespace Timberhaul.Runtime.Logging;

/// <summary>Receives every log line; sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
