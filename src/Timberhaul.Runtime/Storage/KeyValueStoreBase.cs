using System.Globalization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// The store's behaviour shared by every backend: reads and writes act on an in-memory view, writes
/// are remembered as pending until <see cref="Flush"/> hands them to <see cref="TryCommit"/> in one
/// piece. Each committed flush takes the next sequence number, digests the committed state and logs
/// "[Store] Flush #{seq} keys={changed} digest={hex}". A flush with nothing pending commits nothing,
/// keeps the sequence and logs nothing. A failed commit keeps every change pending and backs off: the
/// next flushes within <see cref="FirstRetryDelayMs"/> (doubling per failure up to <see cref="MaxRetryDelayMs"/>)
/// return the failure without touching the disk, so a full disk is not hammered every few seconds;
/// <see cref="FlushNow"/> (quit) always tries. Safe to call from several threads.
/// A backend that writes to disk may take <see cref="RequestFlush"/> on a writer thread of its own: the
/// caller hands over the pending values as they stand at that call (never blocking on the disk), and the
/// writer commits them and digests the result; what is written after the call waits for the next flush, so
/// a flush never holds half of what the game wrote in one go. Flushes still run one at a time in sequence order, one commit each;
/// <see cref="Flush"/> and <see cref="FlushNow"/> wait for a flush in flight and then flush at once.
/// Locks: the committed state changes only under both <c>_writeGate</c> (held across a whole flush) and
/// <c>_gate</c> (held briefly, never across the disk); <c>_writeGate</c> is always taken first.
/// </summary>
public abstract class KeyValueStoreBase : IKeyValueStore
{
    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly SemaphoreSlim _wake = new(0);
    private Thread? _writer;
    private bool _flushRequested;
    private bool _stopWriter;
    private readonly Dictionary<string, StoreValue> _current = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreValue> _committed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly List<StoreChange> _changes = new();

    // What the caller of RequestFlush handed over for the writer: the pending values as they stood at that
    // call, so one flush never holds half of what the game wrote in one go (a sale's wood without its coins).
    private readonly List<StoreChange> _handedOver = new();
    private readonly Dictionary<string, int> _handedIndex = new(StringComparer.Ordinal);
    private bool _handedClear;
    private readonly StoreDigester _digester = new();
    private readonly StoreCommit _commit;
    private bool _clearPending;
    private long _sequence;
    private long _flushCount;
    private string _committedDigest = string.Empty;
    private bool _disposed;
    private int _failedAttempts;
    private long _retryAtMs;
    private string? _flushProblem;
    private long _flushActivity;
    private long _waitedFlushes;
    private bool _writerBusy;

    /// <summary>Wait after the first failed commit before the next try.</summary>
    public const long FirstRetryDelayMs = 1000;

    /// <summary>The longest wait between two tries.</summary>
    public const long MaxRetryDelayMs = 60_000;

    protected KeyValueStoreBase()
    {
        _commit = new StoreCommit(0, false, _changes);
    }

    public long FlushCount
    {
        get
        {
            lock (_gate)
            {
                return _flushCount;
            }
        }
    }

    /// <summary>Sequence number of the last committed flush; 0 for a store that was never flushed.</summary>
    public long LastFlushSequence
    {
        get
        {
            lock (_gate)
            {
                return _sequence;
            }
        }
    }

    /// <summary>
    /// Moves on every flush asked for (waited for or handed to the writer thread) and every flush the writer
    /// thread ends: a frame over which it moved, or <see cref="IsFlushing"/> held, saw a save.
    /// </summary>
    public long FlushActivity
    {
        get
        {
            lock (_gate)
            {
                return _flushActivity;
            }
        }
    }

    /// <summary>Flushes the caller waited for (<see cref="Flush"/>, <see cref="FlushNow"/>): pause, quit, purchases.</summary>
    public long WaitedFlushes
    {
        get
        {
            lock (_gate)
            {
                return _waitedFlushes;
            }
        }
    }

    /// <summary>True while a flush handed to the writer thread waits or runs.</summary>
    public bool IsFlushing
    {
        get
        {
            lock (_gate)
            {
                return _flushRequested || _writerBusy;
            }
        }
    }

    /// <summary>Why saving fails at the moment; null while flushes succeed.</summary>
    public string? FlushProblem
    {
        get
        {
            lock (_gate)
            {
                return _flushProblem;
            }
        }
    }

    /// <summary>Failed commits in a row (0 while flushes succeed).</summary>
    public int FailedAttempts
    {
        get
        {
            lock (_gate)
            {
                return _failedAttempts;
            }
        }
    }

    /// <summary>The monotonic clock in milliseconds that times the back-off; tests put the game's clock here.</summary>
    public Func<long> Milliseconds { get; set; } = static () => Environment.TickCount64;

    /// <summary>True while some write, delete or delete-all waits for a flush.</summary>
    public bool HasPendingChanges
    {
        get
        {
            lock (_gate)
            {
                return _dirty.Count > 0 || _handedOver.Count > 0 || _handedClear;
            }
        }
    }

    /// <summary>Number of keys as the game sees them, pending writes included.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _current.Count;
            }
        }
    }

    /// <summary>Every key with its value as the game sees them (pending writes included), in ordinal key order.</summary>
    public List<KeyValuePair<string, StoreValue>> Snapshot()
    {
        lock (_gate)
        {
            var entries = _current.ToList();
            entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return entries;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoreValueKind.Int, out var value) ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoreValueKind.Float, out var value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoreValueKind.String, out var value) ? value.Text ?? string.Empty : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"[Store] Refused to store {value.ToString(CultureInfo.InvariantCulture)} under \"{key}\": only finite floats are stored.");
            return;
        }

        // A negative zero is stored as zero: the file format keeps whole reals as integers, which drops the sign.
        Set(key, StoreValue.FromFloat(value == 0f ? 0f : value));
    }

    public void SetString(string key, string value) => Set(key, StoreValue.FromString(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _current.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_current.Remove(key) || _committed.ContainsKey(key))
            {
                _dirty.Add(key);
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            foreach (var key in _current.Keys)
            {
                _dirty.Add(key);
            }

            foreach (var key in _committed.Keys)
            {
                _dirty.Add(key);
            }

            _current.Clear();
            _clearPending = _committed.Count > 0;
        }
    }

    public FlushResult Flush()
    {
        NoteFlushActivity();
        lock (_writeGate)
        {
            return FlushCore(force: false);
        }
    }

    /// <summary>Like <see cref="Flush"/>, but tries at once even while backing off after a failure (at quit).</summary>
    public FlushResult FlushNow()
    {
        NoteFlushActivity();
        lock (_writeGate)
        {
            return FlushCore(force: true);
        }
    }

    /// <summary>
    /// Asks for a flush without waiting for it: on a backend with a writer thread the flush runs there (a
    /// request while one is asked for already joins it); otherwise it is <see cref="Flush"/>.
    /// </summary>
    public void RequestFlush()
    {
        if (!UsesWriterThread)
        {
            Flush();
            return;
        }

        lock (_gate)
        {
            ThrowIfDisposed();
            _flushActivity++;
            HandOver();
            if (_flushRequested)
            {
                return;
            }

            _flushRequested = true;
            if (_writer == null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "StoreWriter" };
                _writer.Start();
            }
        }

        _wake.Release();
    }

    /// <summary>True for a backend whose <see cref="RequestFlush"/> runs on a writer thread.</summary>
    protected virtual bool UsesWriterThread => false;

    /// <summary>
    /// Digest of the committed state (what a reopened store would hold), computed afresh as described
    /// in <see cref="StoreDigest"/>; pending changes are not part of it.
    /// </summary>
    public string ComputeDigest()
    {
        lock (_gate)
        {
            return StoreDigest.Compute(_committed);
        }
    }

    /// <summary>Drops every change not yet flushed and goes back to the committed state, as a crash would.</summary>
    public void DiscardPendingChanges()
    {
        lock (_writeGate)
        lock (_gate)
        {
            _current.Clear();
            foreach (var entry in _committed)
            {
                _current.Add(entry.Key, entry.Value);
            }

            _dirty.Clear();
            _clearPending = false;
            _handedOver.Clear();
            _handedIndex.Clear();
            _handedClear = false;
        }
    }

    /// <summary>Flushes what is pending, then releases the backend.</summary>
    public void Dispose()
    {
        StopWriter();
        lock (_writeGate)
        {
            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }
            }

            if (HasPendingChanges)
            {
                FlushCore(force: true);
            }

            lock (_gate)
            {
                _disposed = true;
            }
        }

        Dispose(true);
        _digester.Dispose();
        _wake.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Fills the committed state from the backend before first use.</summary>
    protected void LoadCommitted(IEnumerable<KeyValuePair<string, StoreValue>> entries, long sequence)
    {
        lock (_writeGate)
        lock (_gate)
        {
            _committed.Clear();
            foreach (var entry in entries)
            {
                _committed[entry.Key] = entry.Value;
            }

            _sequence = sequence;
            _committedDigest = _digester.Compute(_committed);
            DiscardPendingChanges();
        }
    }

    /// <summary>
    /// Writes the commit durably and atomically: either all of it is stored or nothing. Returns false
    /// with a reason when nothing was stored.
    /// </summary>
    protected abstract bool TryCommit(StoreCommit commit, out string? error);

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>
    /// One flush; the caller holds <c>_writeGate</c>. Only the taking of the changes and the bookkeeping hold
    /// <c>_gate</c>. The writer thread (<paramref name="handedOnly"/>) commits only what was handed over; a
    /// flush asked for by the game's own thread also takes everything written since.
    /// </summary>
    private FlushResult FlushCore(bool force, bool handedOnly = false)
    {
        long sequence;
        long now;
        bool clearAll;
        lock (_gate)
        {
            ThrowIfDisposed();
            _flushCount++;
            if (!handedOnly)
            {
                HandOver();
            }

            if (_handedOver.Count == 0 && !_handedClear)
            {
                return new FlushResult(_sequence, 0, _committedDigest);
            }

            now = Milliseconds();
            if (_failedAttempts > 0 && !force && now < _retryAtMs)
            {
                return new FlushResult(_sequence, 0, _committedDigest, _flushProblem);
            }

            // The changes leave the pending set now: what the game writes during the commit waits for the next flush.
            _changes.Clear();
            _changes.AddRange(_handedOver);
            clearAll = _handedClear;
            _handedOver.Clear();
            _handedIndex.Clear();
            _handedClear = false;
            sequence = _sequence + 1;
        }

        _commit.Reset(sequence, clearAll);
        bool committed;
        string? error;
        try
        {
            committed = TryCommit(_commit, out error);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            // The changes left the pending set above; a throwing backend must not take them along.
            committed = false;
            error = ex.Message;
        }

        if (!committed)
        {
            return Failed(sequence, now, clearAll, error ?? "unknown error");
        }

        int changed = _changes.Count;
        lock (_gate)
        {
            if (_failedAttempts > 0)
            {
                Log.Info($"[Store] Saving works again after {_failedAttempts.ToString(CultureInfo.InvariantCulture)} failed flushes.");
                _failedAttempts = 0;
                _flushProblem = null;
            }

            if (clearAll)
            {
                _committed.Clear();
            }

            foreach (var change in _changes)
            {
                if (change.Value is { } value)
                {
                    _committed[change.Key] = value;
                }
                else
                {
                    _committed.Remove(change.Key);
                }
            }

            _sequence = sequence;
        }

        _changes.Clear();

        // The digest reads the committed state, which changes only under both locks: _writeGate alone suffices.
        string digest = _digester.Compute(_committed);
        lock (_gate)
        {
            _committedDigest = digest;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Store] Flush #{sequence} keys={changed} digest={digest}"));
        return new FlushResult(sequence, changed, digest);
    }

    /// <summary>A commit that stored nothing: its changes go back to pending and the back-off grows.</summary>
    private FlushResult Failed(long sequence, long now, bool clearAll, string error)
    {
        lock (_gate)
        {
            foreach (var change in _changes)
            {
                _dirty.Add(change.Key);
            }

            // A failed clear still comes first: whatever was handed over since was written after it.
            if (clearAll)
            {
                _handedClear = true;
            }

            _failedAttempts++;
            long delay = Math.Min(MaxRetryDelayMs, FirstRetryDelayMs << Math.Min(_failedAttempts - 1, 16));
            _retryAtMs = now + delay;
            _flushProblem = error;
            var inv = CultureInfo.InvariantCulture;
            string line = $"[Store] Flush #{sequence.ToString(inv)} failed, {_changes.Count.ToString(inv)} changes stay pending in memory, next try in {(delay / 1000).ToString(inv)} s: {error}";
            if (_failedAttempts == 1)
            {
                Log.Error(line);
            }
            else
            {
                Log.Warning($"{line} (failed {_failedAttempts.ToString(inv)} times in a row)");
            }

            _changes.Clear();
            return new FlushResult(_sequence, 0, _committedDigest, error);
        }
    }

    /// <summary>Moves the pending values into the hand-over, a later value of a key replacing an earlier one; the caller holds <c>_gate</c>.</summary>
    private void HandOver()
    {
        if (_clearPending)
        {
            // Everything handed over before a clear is wiped by it.
            _handedOver.Clear();
            _handedIndex.Clear();
            _handedClear = true;
            _clearPending = false;
        }

        foreach (var key in _dirty)
        {
            var change = _current.TryGetValue(key, out var value) ? new StoreChange(key, value) : new StoreChange(key, null);
            if (_handedIndex.TryGetValue(key, out int at))
            {
                _handedOver[at] = change;
            }
            else
            {
                _handedIndex.Add(key, _handedOver.Count);
                _handedOver.Add(change);
            }
        }

        _dirty.Clear();
    }

    private void WriterLoop()
    {
        while (true)
        {
            _wake.Wait();
            lock (_gate)
            {
                if (_stopWriter)
                {
                    return;
                }

                _flushRequested = false;
                _writerBusy = true;
            }

            try
            {
                lock (_writeGate)
                {
                    FlushCore(force: false, handedOnly: true);
                }
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The flush's changes are pending again or committed; the next flush (quit at the latest) tries again.
                Log.Error($"[Store] The writer thread's flush failed: {ex.Message}");
            }
            finally
            {
                lock (_gate)
                {
                    _writerBusy = false;
                    _flushActivity++;
                }
            }
        }
    }

    /// <summary>Ends the writer thread after the flush it may be running (a request not yet taken is left to the closing flush).</summary>
    private void StopWriter()
    {
        Thread? writer;
        lock (_gate)
        {
            writer = _writer;
            _stopWriter = true;
        }

        if (writer != null)
        {
            _wake.Release();
            writer.Join();
            lock (_gate)
            {
                _writer = null;
            }
        }
    }

    private bool TryGet(string key, StoreValueKind kind, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _current.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _current[key] = value;
            _dirty.Add(key);
        }
    }

    private void NoteFlushActivity()
    {
        lock (_gate)
        {
            _flushActivity++;
            _waitedFlushes++;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
