using System.Globalization;
using System.Text;

namespace Timberhaul.Runtime.Logging;

/// <summary>
/// Appends log lines with a time stamp to a file; errors are flushed at once so a crash keeps them.
/// The file rotates by size: past <see cref="MaxBytes"/> it becomes "name.1" (older ones shift up to
/// "name.<see cref="KeptFiles"/>", the oldest goes) and a fresh file starts. Writing never throws:
/// when the file cannot be written (a full disk, say) the lines are dropped and counted, the trouble is
/// reported once to <c>problems</c> (standard error), and once the file takes lines again its first line
/// says how many were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private const int StampLength = 32;

    // Stamp, level and line end around each message, in bytes (the size check is an estimate).
    private const int LineOverhead = 32;

    private readonly object _lock = new();
    private readonly Func<string, Stream> _open;
    private readonly TextWriter _problems;
    private readonly long _retryMilliseconds;
    private StreamWriter? _writer;
    private long _bytes;
    private long _dropped;
    private long _failedAt;
    private string? _firstProblem;
    private bool _disposed;

    /// <param name="path">The log file; its folder is created.</param>
    /// <param name="maxBytes">Size at which the file rotates.</param>
    /// <param name="keptFiles">Rotated files kept beside it (at least 1).</param>
    /// <param name="open">Opens the file for appending; a file stream unless given (tests pass failing streams).</param>
    /// <param name="problems">Where a failing file is reported; standard error unless given.</param>
    /// <param name="retryInterval">How often a failed file is tried again; one second unless given.</param>
    /// <exception cref="IOException">The file cannot be opened at all (the caller logs elsewhere).</exception>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles, Func<string, Stream>? open = null, TextWriter? problems = null, TimeSpan? retryInterval = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(keptFiles, 1);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Path = path;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        _open = open ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        _problems = problems ?? Console.Error;
        _retryMilliseconds = (long)(retryInterval ?? TimeSpan.FromSeconds(1)).TotalMilliseconds;
        _writer = OpenWriter();
        if (_bytes >= MaxBytes)
        {
            Rotate();
        }
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    /// <summary>Lines lost since the file last took a line (0 while all is well).</summary>
    public long DroppedLines
    {
        get
        {
            lock (_lock)
            {
                return _dropped;
            }
        }
    }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            if (_writer == null && !TryReopen())
            {
                _dropped++;
                return;
            }

            try
            {
                WriteLine(level, message);
                if (level == LogLevel.Error)
                {
                    _writer!.Flush();
                }

                if (_bytes >= MaxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception ex)
            {
                Fail(ex);
                _dropped++;
            }
        }
    }

    /// <summary>Pushes buffered lines to the file (a failure drops them, as for a write).</summary>
    public void Flush()
    {
        lock (_lock)
        {
            try
            {
                _writer?.Flush();
            }
            catch (Exception ex)
            {
                Fail(ex);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            CloseQuietly();
        }
    }

    private void WriteLine(LogLevel level, ReadOnlySpan<char> message)
    {
        // The stamp is formatted in place: a line logged during play makes no garbage of its own.
        Span<char> stamp = stackalloc char[StampLength];
        DateTime.UtcNow.TryFormat(stamp, out int written, StampFormat, CultureInfo.InvariantCulture);
        _writer!.Write(stamp[..written]);
        _writer.Write(level switch { LogLevel.Error => " ERROR ", LogLevel.Warning => " WARN  ", LogLevel.Info => " INFO  ", _ => " DEBUG " });
        _writer.WriteLine(message);
        _bytes += message.Length + LineOverhead;
    }

    private StreamWriter OpenWriter()
    {
        var stream = _open(Path);
        try
        {
            _bytes = stream.CanSeek ? stream.Length : 0;
            return new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    // Reopens a failed file at most once per retry interval. The note about the lost lines is flushed at
    // once, so the file counts as working again only when the disk has really taken it.
    private bool TryReopen()
    {
        if (Environment.TickCount64 - _failedAt < _retryMilliseconds)
        {
            return false;
        }

        try
        {
            _writer = OpenWriter();
            WriteLine(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture, $"[Log] {_dropped} log lines could not be written and are missing here ({_firstProblem})"));
            _writer.Flush();
            _dropped = 0;
            _firstProblem = null;
            return true;
        }
        catch (Exception ex)
        {
            Fail(ex);
            return false;
        }
    }

    private void Rotate()
    {
        CloseQuietly();
        try
        {
            File.Delete(RotatedPath(KeptFiles));
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                if (File.Exists(RotatedPath(i)))
                {
                    File.Move(RotatedPath(i), RotatedPath(i + 1));
                }
            }

            File.Move(Path, RotatedPath(1));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file goes on growing where it is; the next rotation tries again.
        }

        try
        {
            _writer = OpenWriter();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private string RotatedPath(int index) => Path + "." + index.ToString(CultureInfo.InvariantCulture);

    private void Fail(Exception ex)
    {
        CloseQuietly();
        _failedAt = Environment.TickCount64;
        if (_firstProblem != null)
        {
            return;
        }

        _firstProblem = ex.Message;
        try
        {
            _problems.WriteLine($"The log file {Path} cannot be written ({ex.Message}); log lines are dropped until it can.");
        }
        catch (Exception)
        {
            // Nowhere left to say it; the game goes on without its log.
        }
    }

    private void CloseQuietly()
    {
        var writer = _writer;
        _writer = null;
        if (writer == null)
        {
            return;
        }

        try
        {
            writer.Dispose();
        }
        catch (Exception)
        {
            // A writer whose buffer cannot be written out still lets go of its file; its lines are lost.
            try
            {
                writer.BaseStream.Dispose();
            }
            catch (Exception)
            {
                // Already closed or beyond help.
            }
        }
    }
}
