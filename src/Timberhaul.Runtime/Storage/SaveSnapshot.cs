namespace Timberhaul.Runtime.Storage;

/// <summary>
/// A whole state of the save as one source holds it: its values, its flush sequence (null when unknown),
/// when it was written (UTC), how many keys the source named but could not give back, and the file it came from.
/// </summary>
internal sealed record SaveSnapshot(
    IReadOnlyDictionary<string, StoreValue> Entries,
    long? Sequence,
    DateTime WrittenUtc,
    int UnreadableKeys,
    bool Complete,
    string? SourcePath = null)
{
    public int Count => Entries.Count;
}
