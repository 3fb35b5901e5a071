namespace Timberhaul.Runtime.Logging;

/// <summary>Receives every log line; sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line built in place by its caller; a sink that can write characters straight away overrides this to make no string.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}
