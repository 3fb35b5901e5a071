namespace Timberhaul.Runtime.Storage;

/// <summary>
/// What a flush did. <see cref="Sequence"/> is the number of the last committed flush (it keeps
/// counting across restarts), <see cref="ChangedKeys"/> how many keys this flush wrote or deleted
/// and <see cref="Digest"/> the digest of the committed state afterwards (see <see cref="StoreDigest"/>).
/// A failed commit keeps its changes pending for the next flush and carries the reason in <see cref="Error"/>.
/// </summary>
public readonly record struct FlushResult(long Sequence, int ChangedKeys, string Digest, string? Error = null)
{
    /// <summary>True when the store's state is on disk (also for a flush with nothing pending).</summary>
    public bool Succeeded => Error is null;
}
