using System.Globalization;
using System.Text;

namespace Timberhaul.Runtime.Logging;

/// <summary>Appends log lines with a time stamp to a file; errors are flushed at once so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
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
            _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            _writer.Write(level switch { LogLevel.Error => " ERROR ", LogLevel.Warning => " WARN  ", _ => " INFO  " });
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
