using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Range checks on the saved values as a run reads them: every value out of its range is logged with
/// what it held and clamped (counts, levels, stars) or dropped. A hand-edited, damaged or hostile save
/// then plays on with sane numbers instead of wrapping, overflowing or allocating without bound. The
/// currency operations keep their own rules during play (a debug reset may subtract the whole balance).
/// </summary>
public static class SavedValueCheck
{
    /// <summary>Stars a level can earn.</summary>
    public const int MaxStars = 3;

    /// <summary>The int keys that count something or stamp a time: never below 0.</summary>
    private static readonly string[] NonNegativeKeys =
    [
        UserData.GEM_VALUE, UserData.MERGE_COIN, UserData.MACHINE_UPGRADE_STAGE,
        UserData.PROP_A1_LEVEL, UserData.PROP_A2_LEVEL, UserData.PROP_A3_LEVEL, UserData.PROP_A4_LEVEL,
        UserData.PROP_D1_LEVEL, UserData.PROP_D2_LEVEL, UserData.PROP_D3_LEVEL,
        UserData.PRODUCT_LEVEL, UserData.CURR_PRODUCT_NUM, UserData.GUIDE_STEP, UserData.PLAY_DAY_COUNT,
        UserData.DAILY_REWARD_SHOW_COUNT, UserData.AD_COUPONS_BUY_COUNT, UserData.FREE_CHEST_COUNT,
        UserData.DROP_CHEST_COUNT, UserData.LOG_COUNT, UserData.OFFLINE_TIME_STAMP,
        UserData.OFFLINE_TIME_STAMP_NET, UserData.ONLINE_TIME_STAMP, UserData.FIRST_LAUNCH_TIMESTAMP,
    ];

    private static readonly string[] LevelKeys = [UserData.CURRENT_LEVEL, UserData.MAX_UNLOCKED_LEVEL, UserData.MAX_REACHED_LEVEL];

    private static readonly string[] BigNumberKeys = [UserData.COIN_VALUE, UserData.WOOD_VALUE];

    /// <summary>
    /// Checks the plain values of the store and writes back the clamped ones: currencies and counts at
    /// least 0, the three level keys within the <paramref name="levelSlots"/> levels the per-level lists
    /// keep, big numbers sane and not negative (a text that is no number is kept aside and reads as 0), card
    /// levels from −1 and shop timer starts from 0.
    /// Keys that are not there are left alone. Returns the number of values changed.
    /// </summary>
    public static int CheckStore(IKeyValueStore store, int levelSlots)
    {
        ArgumentNullException.ThrowIfNull(store);
        int fixes = 0;
        foreach (string key in NonNegativeKeys)
        {
            fixes += ClampStored(store, key, 0, int.MaxValue);
        }

        foreach (string key in LevelKeys)
        {
            fixes += ClampStored(store, key, 0, Math.Max(1, levelSlots) - 1);
        }

        // A launch count below 0 can only come from a save that has launched before: 1 keeps it from
        // being taken for a new game, which would start over on top of the progress.
        if (store.HasKey(UserData.LAUNCH_TIMES) && store.GetInt(UserData.LAUNCH_TIMES) < 0)
        {
            Report(UserData.LAUNCH_TIMES, store.GetInt(UserData.LAUNCH_TIMES).ToString(CultureInfo.InvariantCulture), "1");
            store.SetInt(UserData.LAUNCH_TIMES, 1);
            fixes++;
        }

        foreach (string key in BigNumberKeys)
        {
            fixes += CheckBigNumber(store, key);
        }

        // Keys with an id: card levels from −1 (not owned), timer starts from 0 (not running).
        if (store is KeyValueStoreBase listed)
        {
            foreach (var (key, value) in listed.Snapshot())
            {
                if (value.Kind != StoreValueKind.Int || SavedRecordKeeper.IsKeptAside(key))
                {
                    continue;
                }

                if (key.StartsWith(UserData.SKIN_LEVEL + "_", StringComparison.Ordinal))
                {
                    fixes += ClampStored(store, key, -1, int.MaxValue);
                }
                else if (key.StartsWith(UserData.START_TIMER_STAMP + "_", StringComparison.Ordinal))
                {
                    fixes += ClampStored(store, key, 0, int.MaxValue);
                }
            }
        }

        return fixes;
    }

    /// <summary>
    /// Checks a game record read from the store: the level within the lists, stars 0 to 3, cooldowns 0 to
    /// <paramref name="maxCooldown"/>, enter and trunk counts at least 0, lists no longer than
    /// <paramref name="levelSlots"/>, mini-game entries 0 or 1 and transport states and timers in range.
    /// </summary>
    public static void CheckGameRecord(SavedGameData record, int levelSlots, int maxCooldown)
    {
        ArgumentNullException.ThrowIfNull(record);
        int lastLevel = Math.Max(1, levelSlots) - 1;
        if (record.currentLevel > lastLevel)
        {
            record.currentLevel = Clamp("GAME_DATA currentLevel", record.currentLevel, 0, lastLevel);
        }

        record.packedTrunkAmount = Clamp("GAME_DATA packedTrunkAmount", record.packedTrunkAmount, 0, int.MaxValue);
        CheckList("GAME_DATA levelStarNumList", record.levelStarNumList, levelSlots, 0, MaxStars);
        CheckList("GAME_DATA levelTimerList", record.levelTimerList, levelSlots, 0, Math.Max(0, maxCooldown));
        CheckList("GAME_DATA levelEnterCountList", record.levelEnterCountList, levelSlots, 0, int.MaxValue);
        CheckMap("GAME_DATA currMapData", record.currMapData);
        CheckMap("GAME_DATA maxMapData", record.maxMapData);
    }

    /// <summary>The felled-tree count of a tree field of <paramref name="slotCount"/> slots: 0 to the slot count.</summary>
    public static int CheckKillCount(int killTreeCount, int slotCount) =>
        Clamp("TREE_DATA killTreeCount", killTreeCount, 0, Math.Max(0, slotCount));

    /// <summary>The value clamped into [min, max]; a value outside is logged with the one it becomes.</summary>
    public static int Clamp(string what, int value, int min, int max)
    {
        int clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            Report(what, value.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        }

        return clamped;
    }

    /// <summary>Logs one saved value out of range and what it now reads as.</summary>
    public static void Report(string what, string held, string becomes) =>
        Log.Error($"[SavedValueCheck] {what} held {held}, out of range; it reads as {becomes}.");

    private static int ClampStored(IKeyValueStore store, string key, int min, int max)
    {
        if (!store.HasKey(key))
        {
            return 0;
        }

        int value = store.GetInt(key, min);
        int clamped = Clamp(key, value, min, max);
        if (clamped == value)
        {
            return 0;
        }

        store.SetInt(key, clamped);
        return 1;
    }

    private static int CheckBigNumber(IKeyValueStore store, string key)
    {
        if (!store.HasKey(key))
        {
            return 0;
        }

        string text = store.GetString(key, "0");
        if (!BigFloat.TryParse(text, out var number))
        {
            // Not a number, or one no game reaches: keep the text to look at, then go on from 0.
            SavedRecordKeeper.KeepAside(store, key, text);
            Report(key, "\"" + Shorten(text) + "\"", "0");
            store.SetString(key, new BigFloat(0f, 0).ToString());
            return 1;
        }

        if (number.value < 0f)
        {
            Report(key, text, "0");
            store.SetString(key, new BigFloat(0f, 0).ToString());
            return 1;
        }

        return 0;
    }

    private static void CheckList(string what, List<int> list, int maxCount, int min, int max)
    {
        if (maxCount > 0 && list.Count > maxCount)
        {
            Report(what, list.Count.ToString(CultureInfo.InvariantCulture) + " entries", maxCount.ToString(CultureInfo.InvariantCulture) + " entries");
            list.RemoveRange(maxCount, list.Count - maxCount);
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] = Clamp(what + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", list[i], min, max);
        }
    }

    private static void CheckMap(string what, MapData map)
    {
        CheckList(what + " gemGameList", map.gemGameList, MapData.DefaultEntryCount, 0, 1);
        CheckList(what + " cashGameList", map.cashGameList, MapData.DefaultEntryCount, 0, 1);
        var transports = map.transportDataList;
        if (transports.Count > MapData.DefaultEntryCount)
        {
            Report(what + " transportDataList", transports.Count.ToString(CultureInfo.InvariantCulture) + " entries", MapData.DefaultEntryCount.ToString(CultureInfo.InvariantCulture) + " entries");
            transports.RemoveRange(MapData.DefaultEntryCount, transports.Count - MapData.DefaultEntryCount);
        }

        for (int i = 0; i < transports.Count; i++)
        {
            string entry = what + " transportDataList[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            // A state the game does not know could be any stage of a flight: the station starts again locked.
            if (!Enum.IsDefined((TransportState)transports[i].state))
            {
                Report(entry + ".state", transports[i].state.ToString(CultureInfo.InvariantCulture), nameof(TransportState.Locked));
                transports[i].state = (int)TransportState.Locked;
            }

            transports[i].timer = Clamp(entry + ".timer", transports[i].timer, 0, int.MaxValue);
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
