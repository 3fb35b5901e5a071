/*
 * Checks three round trips or repairs on generated data: a big number through its text, a game
 * record through its range check run twice, and a store through export, reading and replacing.
 * Each property returns false to fail, and its fixed Replay seed repeats the same cases on every
 * run.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Fuzz;

/// <summary>Properties over generated values: the storage form of a big number reads back, the range checks leave every value in range, and a save text gives back exactly the store it was made from.</summary>
public sealed class SavedValuePropertyTests
{
    private static readonly DateTime Now = new(2026, 12, 25, 0, 0, 0, DateTimeKind.Utc);

    [Property(MaxTest = 2000, Replay = "(12345,67891)")]
    public bool The_storage_form_of_any_sane_big_number_reads_back_within_seven_digits(NormalFloat mantissa, int index)
    {
        // The remainder keeps the sign of index, so negative indexes are tried too, always nearer
        // zero than MaxSaneIndex.
        var number = new BigFloat((float)mantissa.Get, index % BigFloat.MaxSaneIndex);
        if (!number.IsSane)
        {
            return true;
        }

        // The allowed error is relative to the number, so zero must read back exactly.
        return BigFloat.TryParse(number.ToString(), out var back)
            && Math.Abs(Magnitude(back) - Magnitude(number)) <= Math.Abs(Magnitude(number)) * 2e-6;
    }

    [Property(MaxTest = 500, Replay = "(12345,67891)")]
    public bool The_game_record_check_leaves_every_value_in_range_and_a_second_check_changes_nothing(int level, int trunks, int[] stars, int[] timers, int[] counts, int[] games)
    {
        var record = new SavedGameData { currentLevel = level, packedTrunkAmount = trunks };
        record.levelStarNumList.AddRange(stars);
        record.levelTimerList.AddRange(timers);
        record.levelEnterCountList.AddRange(counts);
        record.maxMapData.gemGameList.AddRange(games);
        // Reuses the arbitrary level as a state, which the check must bring into 0 to 3.
        record.maxMapData.transportDataList[0].state = level;

        // The limits passed here, 20 levels and 10 for a timer, are the ones asserted below.
        SavedValueCheck.CheckGameRecord(record, 20, 10);
        // The check changes the record in place, so its first result is kept as text to compare
        // with the second.
        string once = Runtime.Data.JsonRecords.ToJson(record);
        SavedValueCheck.CheckGameRecord(record, 20, 10);

        return once == Runtime.Data.JsonRecords.ToJson(record)
            && record.currentLevel < 20 && record.packedTrunkAmount >= 0
            && record.levelStarNumList.Count <= 20 && record.levelStarNumList.All(s => s is >= 0 and <= 3)
            && record.levelTimerList.All(t => t is >= 0 and <= 10) && record.levelEnterCountList.All(c => c >= 0)
            && record.maxMapData.gemGameList.Count <= MapData.DefaultEntryCount && record.maxMapData.gemGameList.All(g => g is 0 or 1)
            && record.maxMapData.transportDataList[0].state is >= 0 and <= 3;
    }

    [Property(MaxTest = 300, Replay = "(12345,67891)")]
    public bool A_save_text_gives_back_exactly_the_store_it_was_made_from(NonEmptyString[] keys, int[] ints, NormalFloat[] floats, string[] texts)
    {
        var store = new InMemoryKeyValueStore();
        for (int i = 0; i < keys.Length; i++)
        {
            // Keys are cut to the longest length a save entry takes. Cutting may make two keys
            // equal, which does no harm, since the copy is compared with the store and not with
            // the inputs.
            string key = keys[i].Get.Length > SaveTransferEntry.MaxKeyLength ? keys[i].Get[..SaveTransferEntry.MaxKeyLength] : keys[i].Get;
            // Kinds rotate by position: key 0 gets an int, key 1 a float, key 2 a text, key 3 an
            // int again. With two ints, key 3 takes ints[1].
            switch (i % 3)
            {
                case 0:
                    store.SetInt(key, ints.Length == 0 ? i : ints[i % ints.Length]);
                    break;
                case 1:
                    store.SetFloat(key, floats.Length == 0 ? i : (float)floats[i % floats.Length].Get);
                    break;
                default:
                    store.SetString(key, texts.Length == 0 ? string.Empty : texts[i % texts.Length] ?? string.Empty);
                    break;
            }
        }

        string text = SaveTransfer.Export(store, "1.0.0", Now);
        var copy = new InMemoryKeyValueStore();
        // The order matters: content is only used once reading succeeded, and the copy is only
        // compared once the replacement did. With no keys, an empty store must survive too.
        return SaveTransfer.TryRead(text, out var content, out _)
            && SaveTransfer.Replace(copy, content).Succeeded
            && Describe(copy).SequenceEqual(Describe(store));
    }

    /// <summary>
    /// Puts value and index on one scale, so 1.5 at index 2 gives 1,500,000 and equal numbers split
    /// differently still match.
    /// </summary>
    private static double Magnitude(BigFloat number) => number.value * Math.Pow(1000, number.nID);

    /// <summary>
    /// Includes the kind, so an int 0 and a float 0 differ, and writes floats with R so that
    /// different values give different text.
    /// </summary>
    private static IEnumerable<string> Describe(KeyValueStoreBase store) =>
        store.Snapshot().Select(e => $"{e.Key}|{e.Value.Kind}|{e.Value.IntValue}|{e.Value.FloatValue:R}|{e.Value.Text}");
}
