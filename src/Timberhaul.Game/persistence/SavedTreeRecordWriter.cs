using System.Text.Json;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Writes the tree record into the store again and again (see <see cref="SavedTreeRecord"/>): each text is
/// written field by field (the text <see cref="JsonRecords.ToJson"/> makes of it) into a buffer kept between saves, and a text equal to the last one is the very string the store
/// already holds, so an unchanged head or part costs neither a new string nor a write. Parts left over from a
/// larger field are deleted. One writer per level run; not thread-safe.
/// </summary>
public sealed class SavedTreeRecordWriter
{
    private readonly JsonRecordWriter _headWriter = new();
    private readonly List<JsonRecordWriter> _partWriters = new();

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
        var head = _headWriter.Begin();
        head.WriteStartObject();
        head.WriteNumber("killTreeCount", record.killTreeCount);
        head.WriteNumber("level", record.level);
        WriteSlots(head, "maxTreeList", slots, 0, parts == 0 ? slots.Count : 0);
        if (parts != 0)
        {
            head.WriteNumber("slotParts", parts);
        }

        head.WriteEndObject();
        StoreIfNew(store, UserData.TREE_DATA, _headWriter.End());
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

    private static void WriteSlots(Utf8JsonWriter w, string name, List<SavedTree> slots, int start, int end)
    {
        w.WriteStartArray(name);
        for (int i = start; i < end; i++)
        {
            var slot = slots[i];
            if (slot == null)
            {
                w.WriteNullValue();
                continue;
            }

            w.WriteStartObject();
            w.WriteNumber("id", slot.id);
            w.WriteStartObject("pos");
            w.WriteNumber("x", slot.pos.x);
            w.WriteNumber("y", slot.pos.y);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private void WritePart(IKeyValueStore store, int index, List<SavedTree> slots)
    {
        while (_partWriters.Count <= index)
        {
            _partWriters.Add(new JsonRecordWriter());
        }

        var writer = _partWriters[index];
        var w = writer.Begin();
        w.WriteStartObject();
        WriteSlots(w, "slots", slots, index * SavedTreeRecord.PartSize, Math.Min(slots.Count, (index + 1) * SavedTreeRecord.PartSize));
        w.WriteEndObject();
        StoreIfNew(store, SavedTreeRecord.PartKey(index), writer.End());
    }
}
