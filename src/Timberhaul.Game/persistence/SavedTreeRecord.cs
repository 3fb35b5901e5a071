using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// How the tree record is kept in the store. A field of up to <see cref="PartSize"/> slots is one
/// <see cref="SavedTreeData"/> text under "TREE_DATA", slots inline, as saves always had it. A larger field keeps
/// its slots in parts of <see cref="PartSize"/> under "TREE_DATA_PART_0", "TREE_DATA_PART_1" …, and "TREE_DATA"
/// holds the felled count and the number of parts: each text stays small (no large-object string), and a save
/// rewrites only the parts whose slots changed. The parts are written in the same flush as the head, so they
/// always agree. Both forms read back; a record from before the parts reads as it always did.
/// </summary>
public static class SavedTreeRecord
{
    /// <summary>Slots per part: about 40 KB of text, below the runtime's large-object size.</summary>
    public const int PartSize = 500;

    /// <summary>The store key of part <paramref name="index"/>.</summary>
    public static string PartKey(int index) => KeptTexts.Format("{0}_{1}", UserData.TREE_DATA_PART, index);

    /// <summary>
    /// The whole record from its head text and its parts (read with <paramref name="getText"/>); false with the
    /// reason when the head or a part does not parse or a part is missing.
    /// </summary>
    public static bool TryRead(string headText, Func<string, string> getText, out SavedTreeData? record, out string? error)
    {
        ArgumentNullException.ThrowIfNull(getText);
        if (!JsonRecords.TryFromJson(headText, out record, out error) || record == null)
        {
            record = null;
            error ??= "empty";
            return false;
        }

        if (record.slotParts < 0)
        {
            error = "a negative number of parts";
            record = null;
            return false;
        }

        for (int i = 0; i < record.slotParts; i++)
        {
            string key = PartKey(i);
            if (!JsonRecords.TryFromJson(getText(key), out SavedTreePart? part, out error) || part == null)
            {
                error = key + ": " + (error ?? "missing");
                record = null;
                return false;
            }

            record.maxTreeList ??= new List<SavedTree>();
            record.maxTreeList.AddRange(part.slots);
        }

        record.slotParts = 0;
        return true;
    }
}
