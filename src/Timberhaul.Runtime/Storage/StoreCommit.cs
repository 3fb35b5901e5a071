namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Everything one flush commits: first every stored key is removed when <see cref="ClearAll"/> is set,
/// then the changes apply, and the flush sequence becomes <see cref="Sequence"/>.
/// </summary>
public sealed class StoreCommit
{
    internal StoreCommit(long sequence, bool clearAll, IReadOnlyList<StoreChange> changes)
    {
        Sequence = sequence;
        ClearAll = clearAll;
        Changes = changes;
    }

    public long Sequence { get; private set; }

    public bool ClearAll { get; private set; }

    public IReadOnlyList<StoreChange> Changes { get; }

    // A store reuses one commit object for every flush.
    internal void Reset(long sequence, bool clearAll)
    {
        Sequence = sequence;
        ClearAll = clearAll;
    }
}
