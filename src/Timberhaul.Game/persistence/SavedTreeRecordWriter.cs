using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Writes the tree record into the store again and again (see <see cref="SavedTreeRecord"/>): each text is
/// serialized into a buffer kept between saves, and a text equal to the last one is the very string the store
/// already holds, so an unchanged head or part costs neither a new string nor a write. Parts left over from a
/// larger field are deleted. One writer per level run; not thread-safe.
/// </summary>
public sealed class SavedTreeRecordWriter
{
    private static readonly List<SavedTree> NoSlots = new();

    private readonly JsonRecordWriter _headWriter = new();
    private readonly SavedTreeData _head = new();
    private readonly List<JsonRecordWriter> _partWriters = new();
    private readonly List<SavedTreePart> _parts = new();

    /// <summary>Stores <paramref name="record"/> (its slots and felled count) in <paramref name="store"/>.</summary>
    public void Write(IKeyValueStore store, SavedTreeData record)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(record);
        var slots = record.maxTreeList;
        int parts = slots.Count > SavedTreeRecord.PartSize ? (slots.Count + SavedTreeRecord.PartSize - 1) / SavedTreeRecord.PartSize : 0;
        for (int i = 0; i < parts; i++)
        {
            WritePart(store, i, slots);
        }

        // The head carries the slots itself only for a small field.
        _head.killTreeCount = record.killTreeCount;
        _head.slotParts = parts;
        _head.maxTreeList = parts == 0 ? slots : NoSlots;
        StoreIfNew(store, UserData.TREE_DATA, _headWriter.ToJson(_head));
        for (int i = parts; store.HasKey(SavedTreeRecord.PartKey(i)); i++)
        {
            store.DeleteKey(SavedTreeRecord.PartKey(i));
        }
    }

    private static void StoreIfNew(IKeyValueStore store, string key, string text)
    {
        if (!ReferenceEquals(store.GetString(key, string.Empty), text))
        {
            store.SetString(key, text);
        }
    }

    private void WritePart(IKeyValueStore store, int index, List<SavedTree> slots)
    {
        while (_parts.Count <= index)
        {
            _parts.Add(new SavedTreePart { slots = new List<SavedTree>(SavedTreeRecord.PartSize) });
            _partWriters.Add(new JsonRecordWriter());
        }

        var part = _parts[index].slots;
        part.Clear();
        int end = Math.Min(slots.Count, (index + 1) * SavedTreeRecord.PartSize);
        for (int s = index * SavedTreeRecord.PartSize; s < end; s++)
        {
            part.Add(slots[s]);
        }

        StoreIfNew(store, SavedTreeRecord.PartKey(index), _partWriters[index].ToJson(_parts[index]));
    }
}
