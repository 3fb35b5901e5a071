using System.Collections.Concurrent;
using System.Text;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services.Analytics;

/// <summary>
/// An append-only file of JSON lines written off the main thread: <see cref="Enqueue"/> only queues, a
/// background thread appends in batches and rotates the file at a size limit (older files ".1" … ".N").
/// A file that cannot be written (a full disk, a read-only folder) drops its lines, counts them and logs
/// one warning; the game never waits for it and never stops for it.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private readonly ConcurrentQueue<string> _queue = new();
    private readonly AutoResetEvent _signal = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _thread;
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private volatile bool _stopping;
    private long _written;
    private long _dropped;
    private int _pending;
    private bool _warned;

    public JsonLinesFile(string path, long maxBytes = 1 << 20, int keepFiles = 3)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _maxBytes = Math.Max(1024, maxBytes);
        _keepFiles = Math.Max(1, keepFiles);
        _thread = new Thread(Run) { IsBackground = true, Name = "JsonLines " + Path.GetFileName(path) };
        _thread.Start();
    }

    public string FilePath => _path;

    /// <summary>Lines appended to the file so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>Lines lost because the file could not be written.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Queues one line (without its line break); returns at once.</summary>
    public void Enqueue(string line)
    {
        if (_stopping || line == null)
        {
            return;
        }

        _queue.Enqueue(line);
        if (Interlocked.Increment(ref _pending) == 1)
        {
            _idle.Reset();
            _signal.Set();
        }
    }

    /// <summary>Waits until every queued line is written or dropped (tests, quitting); false on timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        _signal.Set();
        long rounds = Math.Max(1L, (long)(timeout.TotalMilliseconds / 20));
        for (long i = 0; i < rounds; i++)
        {
            if (Volatile.Read(ref _pending) <= 0)
            {
                return true;
            }

            _idle.Wait(20);
        }

        return Volatile.Read(ref _pending) <= 0;
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(2));
        _stopping = true;
        _signal.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
        _signal.Dispose();
        _idle.Dispose();
    }

    private void Run()
    {
        var batch = new StringBuilder();
        while (!_stopping)
        {
            _signal.WaitOne(250);
            int count = 0;
            batch.Clear();
            while (_queue.TryDequeue(out var line))
            {
                batch.Append(line).Append('\n');
                count++;
            }

            if (count == 0)
            {
                continue;
            }

            Append(batch, count);
            if (Interlocked.Add(ref _pending, -count) == 0)
            {
                _idle.Set();
            }
        }
    }

    private void Append(StringBuilder batch, int count)
    {
        try
        {
            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (File.Exists(_path) && new FileInfo(_path).Length >= _maxBytes)
            {
                Rotate();
            }

            File.AppendAllText(_path, batch.ToString(), Encoding.UTF8);
            Interlocked.Add(ref _written, count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            Interlocked.Add(ref _dropped, count);
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"[Analytics] {Path.GetFileName(_path)} cannot be written ({e.Message}); its events are dropped");
            }
        }
    }

    private void Rotate()
    {
        for (int i = _keepFiles - 1; i >= 1; i--)
        {
            string from = _path + "." + i;
            if (File.Exists(from))
            {
                File.Move(from, _path + "." + (i + 1), overwrite: true);
            }
        }

        File.Move(_path, _path + ".1", overwrite: true);
    }
}
