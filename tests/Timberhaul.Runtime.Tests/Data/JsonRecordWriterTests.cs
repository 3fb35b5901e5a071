/*
 * Checks that a JsonRecordWriter kept from save to save gives the same text as a plain
 * JsonRecords.ToJson call, and measures what such a save allocates. Both tests reuse one writer on
 * one Sample that changes between calls, so state left over from an earlier save would show in a
 * later text or count.
 */
using Timberhaul.Runtime.Data;

namespace Timberhaul.Runtime.Tests.Data;

public sealed class JsonRecordWriterTests
{
    [Fact]
    public void The_kept_writer_writes_what_ToJson_writes_through_a_series_of_saves()
    {
        var record = new JsonRecordsTests.Sample { name = "Ünïcode + <BR> \"quoted\"" };
        var edits = new Action[]
        {
            () => { },
            () => record.exp = 1f / 3f,
            () => record.stars.AddRange(Enumerable.Range(0, 500)),
            () => record.inners.Add(new JsonRecordsTests.Inner { state = 2 }),
            () => { record.stars.Clear(); record.name = null; },
            () => record.where = new System.Numerics.Vector3(float.MaxValue, -0f, 1e-7f),
        };

        var writer = new JsonRecordWriter();
        // The edits pile up on the same record: the text grows by 500 numbers and later shrinks
        // when the list is cleared, so a leftover tail of the longer text would break the
        // equality.
        foreach (var edit in edits)
        {
            edit();
            Assert.Equal(JsonRecords.ToJson(record), writer.ToJson(record));
        }
    }

    [Fact]
    public void A_save_costs_a_few_hundred_bytes_of_serializer_state_plus_the_new_text_when_the_record_changed()
    {
        var record = new JsonRecordsTests.Sample();
        record.stars.AddRange(Enumerable.Range(0, 200));
        var writer = new JsonRecordWriter();
        // These calls come before the measuring so that first-use costs stay out of the counts.
        string first = writer.ToJson(record);
        record.level++;
        writer.ToJson(record);

        long before = GC.GetAllocatedBytesForCurrentThread();
        string same = writer.ToJson(record);
        long unchanged = GC.GetAllocatedBytesForCurrentThread() - before;
        record.level++;
        before = GC.GetAllocatedBytesForCurrentThread();
        string changed = writer.ToJson(record);
        long afterChange = GC.GetAllocatedBytesForCurrentThread() - before;

        // The serializer's own frame stack for nested values is made on every call; the rest is kept.
        Assert.InRange(unchanged, 0, 512);
        Assert.NotSame(first, changed);
        Assert.NotEqual(same, changed);

        // A string of n characters takes 22 + 2n bytes, rounded up to 8.
        long textBytes = (22 + (2L * changed.Length) + 7) / 8 * 8;
        // For example, 101 characters give (22 + 202 + 7) / 8 * 8 = 224 bytes.
        Assert.Equal(unchanged + textBytes, afterChange);
    }
}
