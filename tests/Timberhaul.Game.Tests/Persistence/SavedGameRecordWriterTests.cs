/*
 * Checks that SavedGameRecordWriter stores exactly the text JsonRecords.ToJson gives for a record,
 * and that Write returns true for a stored change and false for a skipped one. Filled builds the
 * populated record; a test saves it into an in-memory store, alters a field and saves again
 * through the same writer. A position change alone must neither store a text nor allocate.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

public sealed class SavedGameRecordWriterTests
{
    [Fact]
    public void The_text_is_the_serializers_own_and_reads_back_field_for_field()
    {
        using var store = new InMemoryKeyValueStore();
        var record = Filled();
        // A null entry and a null list are awkward cases for the writer; the comparison below
        // demands the serializer's form for both without spelling it out.
        record.maxMapData.transportDataList.Add(null!);
        record.currMapData.cashGameList = null!;
        Assert.True(new SavedGameRecordWriter().Write(store, UserData.GAME_DATA, record));

        string text = store.GetString(UserData.GAME_DATA);
        Assert.Equal(JsonRecords.ToJson(record), text);
        var read = JsonRecords.FromJson<SavedGameData>(text)!;
        Assert.Equal(record.playerPos, read.playerPos);
        Assert.Equal(record.levelTimerList, read.levelTimerList);
        Assert.Equal(record.maxMapData.transportDataList[1].timer, read.maxMapData.transportDataList[1].timer);
    }

    [Fact]
    public void Only_a_real_change_stores_a_new_text_and_the_truck_position_goes_along_with_it()
    {
        using var store = new InMemoryKeyValueStore();
        var writer = new SavedGameRecordWriter();
        var record = Filled();
        writer.Write(store, UserData.GAME_DATA, record);
        string first = store.GetString(UserData.GAME_DATA);

        // The truck drove on: the position alone is never read back, so the stored text stays.
        record.playerPos = new Vector3(40f, 0f, -3f);
        Assert.False(writer.Write(store, UserData.GAME_DATA, record));
        Assert.Same(first, store.GetString(UserData.GAME_DATA));

        // The timer going from 120 to 119 is a change that counts, so the new text also picks up
        // the position (40, 0, -3) that the skipped save left out.
        record.levelTimerList[0]--;
        Assert.True(writer.Write(store, UserData.GAME_DATA, record));
        Assert.Equal(JsonRecords.ToJson(record), store.GetString(UserData.GAME_DATA));

        // Another writer of the key (a reset) is never mistaken for the last stored text.
        store.SetString(UserData.GAME_DATA, "{}");
        Assert.True(writer.Write(store, UserData.GAME_DATA, record));
        Assert.Equal(JsonRecords.ToJson(record), store.GetString(UserData.GAME_DATA));
    }

    [Fact]
    public void An_unchanged_save_makes_no_garbage()
    {
        using var store = new InMemoryKeyValueStore();
        var writer = new SavedGameRecordWriter();
        var record = Filled();
        // Two saves run before the count: one stores the text, the other takes the position-only
        // path once, so that one-time allocations are not measured.
        writer.Write(store, UserData.GAME_DATA, record);
        record.playerPos.X += 1f;
        writer.Write(store, UserData.GAME_DATA, record);

        // The counter is per thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            record.playerPos.X += 1f;
            writer.Write(store, UserData.GAME_DATA, record);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static SavedGameData Filled()
    {
        var record = new SavedGameData
        {
            currentLevel = 2,
            playerExp = 0.25f,
            playerPos = new Vector3(1.5f, -0.125f, 1e-7f),
            packedTrunkAmount = 17,
            levelStarNumList = new List<int> { 3, 2, 0 },
            levelTimerList = new List<int> { 120, 0, 0 },
            levelEnterCountList = new List<int> { 1, 4, 0 },
        };
        // Index 1 can be assigned because a new record's maps already hold five transport entries.
        record.maxMapData.transportDataList[1] = new TransportData { state = 2, timer = 12_345 };
        return record;
    }
}
