/*
 * Pins the JSON text of the saved records and the packing behind their properties, since a changed
 * name, order or default would alter the format of existing saves. Records are built in memory,
 * turned into text by JsonRecords and compared with literal strings, or read back and compared
 * again. The packing tests set a property such as Timer and look at the raw integer field under
 * it.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Tests.Persistence;

public sealed class SavedRecordJsonTests
{
    /// <summary>
    /// A new map holds five entries in each of its three lists; the same text stands for both
    /// currMapData and maxMapData.
    /// </summary>
    private const string FreshMap =
        "{\"gemGameList\":[1,1,1,1,1],\"cashGameList\":[1,1,1,1,1],\"transportDataList\":["
        + "{\"state\":0,\"timer\":0},{\"state\":0,\"timer\":0},{\"state\":0,\"timer\":0},{\"state\":0,\"timer\":0},{\"state\":0,\"timer\":0}]}";

    [Fact]
    public void A_fresh_game_record_has_exactly_this_text()
    {
        string expected = "{\"currentLevel\":0,\"playerLevel\":0,\"playerExp\":0,\"playerPos\":{\"x\":0,\"y\":0,\"z\":0},"
            + "\"packedTrunkAmount\":0,\"levelStarNumList\":[],\"levelTimerList\":[],\"levelEnterCountList\":[],"
            + "\"currMapData\":" + FreshMap + ",\"maxMapData\":" + FreshMap + "}";
        Assert.Equal(expected, JsonRecords.ToJson(new SavedGameData()));
    }

    [Fact]
    public void A_saved_tree_packs_kind_and_state_and_keeps_centimetres()
    {
        // The packed id is 123 * 10 + 2, the last digit being the state. The position is kept as x
        // and z times 100, so 2.5 becomes 250 and -4.5 becomes -450; the height 7 is dropped and
        // reads back as 0.
        var tree = new SavedTree(123, new Vector3(2.5f, 7f, -4.5f)) { State = SavedTreeState.Death };

        Assert.Equal("{\"id\":1232,\"pos\":{\"x\":250,\"y\":-450}}", JsonRecords.ToJson(tree));
        Assert.Equal(123, tree.ID);
        Assert.Equal(new Vector3(2.5f, 0f, -4.5f), tree.Position);

        // Setting ID replaces the kind and keeps the state digit: 7 * 10 + 2 = 72.
        tree.ID = 7;
        Assert.Equal(72, tree.id);
        // Both parts are cut toward zero: -1.9 becomes -1 and 399.9 becomes 399.
        tree.Position = new Vector3(-0.019f, 1f, 3.999f);
        Assert.Equal(new Vector2Int(-1, 399), tree.pos);
    }

    [Fact]
    public void A_tree_rebuilt_from_its_packed_id_starts_unloaded_and_a_clone_leaves_the_spawned_object_behind()
    {
        // The constructor takes the packed id, so ID is 1233 / 10 = 123.
        var restored = new SavedTree(1233, new Vector2Int(10, 20));
        Assert.Equal(123, restored.ID);
        Assert.Equal(SavedTreeState.NotLoad, restored.State);

        var clone = restored.Clone();
        Assert.Equal(restored.id, clone.id);
        Assert.Equal(restored.pos, clone.pos);
        Assert.Null(clone.spawnedObject);
    }

    [Fact]
    public void The_transport_timer_keeps_hundredths_truncated_toward_zero()
    {
        // 12.349 * 100 is 1234.9, cut to 1234. The negative case shows the direction: -1.9 gives
        // -1, where rounding down would give -2.
        var transport = new TransportData { Timer = 12.349f };
        Assert.Equal(1234, transport.timer);
        Assert.Equal(12.34f, transport.Timer);
        transport.Timer = -0.019f;
        Assert.Equal(-1, transport.timer);
        // NaN has no hundredths to store, so the assignment leaves the earlier -1 in place.
        transport.Timer = float.NaN;
        Assert.Equal(-1, transport.timer);
    }

    [Fact]
    public void The_small_records_have_their_documented_form()
    {
        var items = new SavedItemData { itemList = { new SavedItem { type = 100, value = 3 } } };
        Assert.Equal("{\"itemList\":[{\"type\":100,\"value\":3,\"bigValue\":\"\"}]}", JsonRecords.ToJson(items));
        Assert.Equal(
            "{\"levelBuffIdList\":[],\"levelBuffIdListAd\":[],\"levelBuffCountList\":[],\"currSelectBuffIds\":[]}",
            JsonRecords.ToJson(new SavedBuffData()));
        var shop = new SavedShopData { giftPackDataList = { new SavedGiftPackData { startTime = 5, showCount = 1, buyCount = 2 } } };
        Assert.Equal("{\"giftPackDataList\":[{\"startTime\":5,\"showCount\":1,\"buyCount\":2}]}", JsonRecords.ToJson(shop));
        // The level starts at -1, and slotParts does not appear in the text while it is 0.
        Assert.Equal("{\"killTreeCount\":0,\"level\":-1,\"maxTreeList\":[]}", JsonRecords.ToJson(new SavedTreeData()));
    }

    [Fact]
    public void A_game_record_reads_back_to_the_same_values()
    {
        var record = new SavedGameData
        {
            currentLevel = 4,
            playerPos = new Vector3(0.1f, -3.3333333f, 1e-7f),
            packedTrunkAmount = 17,
            levelStarNumList = { 2, 3, 1 },
            levelTimerList = { 0, 10 },
        };
        record.maxMapData.transportDataList[2].State = TransportState.ToSell;
        record.maxMapData.transportDataList[2].Timer = 1.5f;

        Assert.True(JsonRecords.TryFromJson(JsonRecords.ToJson(record), out SavedGameData? back, out _));
        // Comparing the two texts covers the serialized fields at once, including the state and
        // timer set through properties.
        Assert.Equal(JsonRecords.ToJson(record), JsonRecords.ToJson(back));
        Assert.Equal(record.playerPos, back!.playerPos);
        // Reading must replace the five default entries of a new map; appending to them would give
        // ten.
        Assert.Equal(5, back.maxMapData.gemGameList.Count);
    }
}
