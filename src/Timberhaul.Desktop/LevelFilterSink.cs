using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop;

/// <summary>Passes on only lines at or above a level, so the console shows warnings and errors while the log file gets everything.</summary>
public sealed class LevelFilterSink : ILogSink
{
    private readonly ILogSink _inner;
    private readonly LogLevel _minimum;

    public LevelFilterSink(ILogSink inner, LogLevel minimum)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        _minimum = minimum;
    }

    public void Write(LogLevel level, string message)
    {
        if (level >= _minimum)
        {
            _inner.Write(level, message);
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level >= _minimum)
        {
            _inner.Write(level, message);
        }
    }
}
