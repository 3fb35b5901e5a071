namespace Timberhaul.Runtime.Storage;

/// <summary>
/// A store that lives in memory only, for tests and tools. Flushing commits to its own committed
/// state (counted, sequenced and digested like the file store), so <see cref="KeyValueStoreBase.DiscardPendingChanges"/>
/// shows what a crash would have lost.
/// </summary>
public sealed class InMemoryKeyValueStore : KeyValueStoreBase
{
    public InMemoryKeyValueStore()
    {
        LoadCommitted(Array.Empty<KeyValuePair<string, StoreValue>>(), 0);
    }

    /// <summary>
    /// Takes <see cref="KeyValueStoreBase.RequestFlush"/> on a writer thread, as the file store does, so a test of
    /// the frame loop sees only what the main thread does for a background flush.
    /// </summary>
    public bool FlushesOnWriterThread { get; init; }

    /// <summary>While set, every commit fails with this reason, as a full or read-only disk would (for tests).</summary>
    public string? RefuseCommits { get; set; }

    protected override bool UsesWriterThread => FlushesOnWriterThread;

    protected override bool TryCommit(StoreCommit commit, out string? error)
    {
        error = RefuseCommits;
        return error == null;
    }
}
