using System.Globalization;
using System.Text;

namespace Timberhaul.Runtime.Logging;

/// <summary>Appends log lines with a time stamp to a file; errors are flushed at once so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private const int StampLength = 32;

    private readonly object _lock = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        Path = path;
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            // The stamp is formatted in place: a line logged during play makes no garbage of its own.
            Span<char> stamp = stackalloc char[StampLength];
            DateTime.UtcNow.TryFormat(stamp, out int written, StampFormat, CultureInfo.InvariantCulture);
            _writer.Write(stamp[..written]);
            _writer.Write(level switch { LogLevel.Error => " ERROR ", LogLevel.Warning => " WARN  ", LogLevel.Info => " INFO  ", _ => " DEBUG " });
            _writer.WriteLine(message);
            if (level == LogLevel.Error)
            {
                _writer.Flush();
            }
        }
    }

    public void Flush()
    {
        lock (_lock)
        {
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer.Dispose();
        }
    }
}
