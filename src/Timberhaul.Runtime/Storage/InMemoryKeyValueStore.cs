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

    protected override bool TryCommit(StoreCommit commit, out string? error)
    {
        error = null;
        return true;
    }
}
