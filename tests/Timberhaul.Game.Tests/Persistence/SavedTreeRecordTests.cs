/*
 * Checks how a tree field is saved and read back: a small one sits whole in the TREE_DATA text,
 * while a larger one leaves only a head there, with slotParts counting the texts stored under
 * PartKey. SavedTreeRecordWriter writes these and SavedTreeRecord.TryRead joins them again through
 * a key lookup passed in by the caller. Reference checks with Assert.Same show which texts a later
 * save left alone. Field builds the trees for the tests.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

public sealed class SavedTreeRecordTests
{
    // Under the runtime's large-object size (85,000 bytes), so a stored text is never a large-object string.
    private const int LargeObjectChars = 85_000 / 2;

    /// <summary>
    /// Up to PartSize slots stay in the head, and one slot more already makes two parts. The last
    /// row ties the test to the constant: 2,600 slots make six parts only while PartSize lies
    /// between 434 and 519.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(SavedTreeRecord.PartSize, 0)]
    [InlineData(SavedTreeRecord.PartSize + 1, 2)]
    [InlineData(2_600, 6)]
    public void A_field_reads_back_slot_for_slot_and_a_large_one_is_kept_in_small_parts(int slots, int parts)
    {
        using var store = new InMemoryKeyValueStore();
        var record = Field(slots, felled: 7);
        new SavedTreeRecordWriter().Write(store, record);

        var head = JsonRecords.FromJson<SavedTreeData>(store.GetString(UserData.TREE_DATA))!;
        Assert.Equal(parts, head.slotParts);
        Assert.Equal(parts == 0 ? slots : 0, head.maxTreeList.Count);
        // The loop runs one index past the last part, so the store must return a string, not null,
        // for a missing key.
        for (int i = 0; i < parts + 1; i++)
        {
            Assert.True(store.GetString(SavedTreeRecord.PartKey(i)).Length < LargeObjectChars);
        }

        Assert.False(store.HasKey(SavedTreeRecord.PartKey(parts)));
        // The reader sees only the head text and the lookup; slotParts tells it how many part keys
        // to ask for.
        Assert.True(SavedTreeRecord.TryRead(store.GetString(UserData.TREE_DATA), key => store.GetString(key), out var read, out _));
        Assert.Equal(7, read!.killTreeCount);
        Assert.Equal(record.maxTreeList.Select(t => (t.id, t.pos)), read.maxTreeList.Select(t => (t.id, t.pos)));
    }

    [Fact]
    public void A_save_rewrites_only_the_part_whose_slots_changed_and_a_smaller_field_drops_the_parts_left_over()
    {
        using var store = new InMemoryKeyValueStore();
        var writer = new SavedTreeRecordWriter();
        var record = Field(3 * SavedTreeRecord.PartSize, felled: 1);
        writer.Write(store, record);
        // ToArray fetches the three strings now. A lazy query would run after the second save and
        // compare the new texts with themselves.
        var before = Enumerable.Range(0, 3).Select(i => store.GetString(SavedTreeRecord.PartKey(i))).ToArray();
        string head = store.GetString(UserData.TREE_DATA);

        // Slot PartSize + 10 is the eleventh slot of part 1. Its state is the last digit of the
        // packed id, so only that part's text changes.
        record.maxTreeList[SavedTreeRecord.PartSize + 10].State = SavedTreeState.Death;
        writer.Write(store, record);
        Assert.Same(before[0], store.GetString(SavedTreeRecord.PartKey(0)));
        Assert.NotSame(before[1], store.GetString(SavedTreeRecord.PartKey(1)));
        Assert.Same(before[2], store.GetString(SavedTreeRecord.PartKey(2)));
        // The head holds just the felled count and the number of parts here, and neither changed.
        Assert.Same(head, store.GetString(UserData.TREE_DATA));

        // Forty slots fit into the head again, so part keys from the larger field must go.
        writer.Write(store, Field(40, felled: 0));
        Assert.False(store.HasKey(SavedTreeRecord.PartKey(0)));
        Assert.True(SavedTreeRecord.TryRead(store.GetString(UserData.TREE_DATA), key => store.GetString(key), out var read, out _));
        Assert.Equal(40, read!.maxTreeList.Count);
    }

    [Fact]
    public void A_record_from_before_the_parts_reads_as_it_did_and_a_missing_part_makes_the_record_unreadable()
    {
        // This text has no slotParts, so it must be read from the head alone; the lookup has
        // nothing to offer.
        const string Old = "{\"killTreeCount\":2,\"maxTreeList\":[{\"id\":1231,\"pos\":{\"x\":250,\"y\":-450}}]}";
        Assert.True(SavedTreeRecord.TryRead(Old, _ => string.Empty, out var old, out _));
        Assert.Equal(2, old!.killTreeCount);
        Assert.Equal((1231, new Vector2Int(250, -450)), (old.maxTreeList[0].id, old.maxTreeList[0].pos));

        using var store = new InMemoryKeyValueStore();
        new SavedTreeRecordWriter().Write(store, Field(2 * SavedTreeRecord.PartSize, felled: 0));
        // Losing one of two parts fails the whole read: no half field is returned, and the error
        // names the missing key.
        store.DeleteKey(SavedTreeRecord.PartKey(1));
        Assert.False(SavedTreeRecord.TryRead(store.GetString(UserData.TREE_DATA), key => store.GetString(key), out var torn, out string? error));
        Assert.Null(torn);
        Assert.Contains(SavedTreeRecord.PartKey(1), error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_texts_are_the_serializers_own_and_an_unchanged_save_makes_no_garbage()
    {
        using var store = new InMemoryKeyValueStore();
        var writer = new SavedTreeRecordWriter();
        var small = Field(3, felled: 4);
        writer.Write(store, small);
        Assert.Equal(JsonRecords.ToJson(small), store.GetString(UserData.TREE_DATA));

        var large = Field(SavedTreeRecord.PartSize + 5, felled: 9);
        writer.Write(store, large);
        Assert.Equal(JsonRecords.ToJson(new SavedTreeData { killTreeCount = 9, slotParts = 2 }), store.GetString(UserData.TREE_DATA));
        // The second part holds the five slots beyond PartSize, in their order.
        var second = new SavedTreePart { slots = large.maxTreeList.Skip(SavedTreeRecord.PartSize).ToList() };
        Assert.Equal(JsonRecords.ToJson(second), store.GetString(SavedTreeRecord.PartKey(1)));

        // One unchanged save runs unmeasured first, so that the counted one repeats a path already
        // taken.
        writer.Write(store, large);
        long before = GC.GetAllocatedBytesForCurrentThread();
        writer.Write(store, large);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Lays trees out in rows of 50 with seven kinds in turn. Slot 57, for example, has kind 100 +
    /// 57 % 7 = 101, x = 7 * 1.5 = 10.5 and z = 1 * -2.25.
    /// </summary>
    private static SavedTreeData Field(int count, int felled)
    {
        var record = new SavedTreeData { killTreeCount = felled };
        for (int i = 0; i < count; i++)
        {
            record.maxTreeList.Add(new SavedTree(100 + (i % 7), new Vector3((i % 50) * 1.5f, 0f, (i / 50) * -2.25f)));
        }

        return record;
    }
}
