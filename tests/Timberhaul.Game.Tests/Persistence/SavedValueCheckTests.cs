/*
 * Runs a whole game twice over one store and damages the store in between, to see what the second
 * start makes of bad values. Every test goes through StartAndRelaunch, which plays a second,
 * begins a log capture and passes the test's callback to Relaunch. Afterwards the test looks at
 * the stored values, the level state or the log lines tagged [SavedValueCheck]. Values that were
 * in range must stay as they are and cause no such line.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

/// <summary>Saved values out of range, written into the save between two runs, come back clamped or dropped with a line in the log.</summary>
public sealed class SavedValueCheckTests : IDisposable
{
    private readonly GameHarness _game = new();
    private LogCapture? _cap;

    /// <summary>
    /// The test framework makes a new instance for each case, so each gets its own game and log
    /// capture. The capture is still null when a test fails before the relaunch.
    /// </summary>
    public void Dispose()
    {
        _cap?.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Each row gives the key, the text put into the save and the text expected after the relaunch.
    /// The last row is a valid amount and must come back unchanged.
    /// </summary>
    public static TheoryData<string, string, string> BigNumbers => new()
    {
        { UserData.COIN_VALUE, "1E+2147483647", "0E+0" },
        { UserData.COIN_VALUE, "-5E+3", "0E+0" },
        { UserData.COIN_VALUE, "NaN", "0E+0" },
        { UserData.COIN_VALUE, "1e39", "0E+0" },
        { UserData.COIN_VALUE, "Infinity", "0E+0" },
        { UserData.COIN_VALUE, "2.5E+6", "2.5E+6" },
    };

    [Theory]
    [MemberData(nameof(BigNumbers))]
    public void Big_numbers_that_are_not_sane_or_below_zero_read_as_zero(string key, string stored, string expected)
    {
        StartAndRelaunch(store => store.SetString(key, stored), out var cap);

        // Reads the store itself, so the correction has to be written back and not merely applied
        // in memory.
        Assert.Equal(expected, _game.Store.GetString(key));
        // One check covers both directions: a changed value needs its log line, and an unchanged
        // one must not have it.
        Assert.Equal(expected != stored, cap.Contains(LogLevel.Error, "[SavedValueCheck] " + key + " held"));
    }

    /// <summary>
    /// The lower limit is 0 for these keys except the skin level, where -9 becomes -1. The unlocked
    /// level also has an upper limit, 119, and the gem value of 40 is in range and stays.
    /// </summary>
    [Theory]
    [InlineData(UserData.CURRENT_LEVEL, -5, 0)]
    [InlineData(UserData.MAX_REACHED_LEVEL, -3, 0)]
    [InlineData(UserData.MAX_UNLOCKED_LEVEL, int.MaxValue, 119)]
    [InlineData(UserData.GEM_VALUE, -7, 0)]
    [InlineData(UserData.MERGE_COIN, int.MinValue, 0)]
    [InlineData(UserData.PROP_A2_LEVEL, -1, 0)]
    [InlineData(UserData.GUIDE_STEP, -2, 0)]
    [InlineData(UserData.GEM_VALUE, 40, 40)]
    [InlineData("SKIN_LEVEL_10000", -9, -1)]
    [InlineData("START_TIMER_STAMP_1_NET", -100, 0)]
    public void Counts_and_levels_are_clamped_into_their_range(string key, int stored, int expected)
    {
        StartAndRelaunch(store => store.SetInt(key, stored), out var cap);

        Assert.Equal(expected, _game.Store.GetInt(key));
        Assert.Equal(expected != stored, cap.Contains(LogLevel.Error, "[SavedValueCheck] " + key + " held"));
    }

    [Fact]
    public void A_level_beyond_every_list_plays_the_last_level_the_lists_keep()
    {
        StartAndRelaunch(store => store.SetInt(UserData.CURRENT_LEVEL, int.MaxValue), out _);

        // CurrentLevel counts in tens for each level in the lists, both from zero. With a MaxLevel
        // of 12, for example, the last values are 119 and 11.
        Assert.Equal((_game.Level.MaxLevel * 10) - 1, _game.Level.CurrentLevel);
        Assert.Equal(_game.Level.MaxLevel - 1, _game.Level.GetCurrLevel());
    }

    [Fact]
    public void A_negative_launch_count_is_not_taken_for_a_new_game()
    {
        // The coins are planted beside the bad count because a start taken for a new game could
        // reset them; finding 5E+3 again shows that the save was kept.
        StartAndRelaunch(store =>
        {
            store.SetInt(UserData.LAUNCH_TIMES, -4);
            store.SetString(UserData.COIN_VALUE, "5E+3");
        }, out var cap);

        Assert.False(cap.Contains("IsNewGame"));
        Assert.Equal(new BigFloat(5f, 1), PlayerPrefsManager.CoinValue);
        // The relaunch must count as the second launch; simply adding one to -4 would give -3.
        Assert.Equal(2, PlayerPrefsManager.LaunchTimes);
    }

    [Fact]
    public void Game_record_values_are_clamped_stars_to_three_cooldowns_to_the_travel_cooldown_counts_to_zero()
    {
        // One record carries all the bad values, each in its own slot, so a single relaunch shows
        // that repairing one does not stop the repair of the next.
        var record = new SavedGameData { currentLevel = 0, packedTrunkAmount = -9 };
        record.levelStarNumList.AddRange([int.MaxValue, -1, 2]);
        record.levelTimerList.AddRange([int.MaxValue, -5]);
        record.levelEnterCountList.AddRange([int.MinValue]);
        record.maxMapData.gemGameList[0] = 7;
        record.maxMapData.transportDataList[0].state = 99;
        record.maxMapData.transportDataList[1].timer = -100;
        // A new map already has its default entries, so this one is surplus and must be cut off on
        // load.
        record.maxMapData.transportDataList.Add(new TransportData());

        StartAndRelaunch(store => store.SetString(UserData.GAME_DATA, JsonRecords.ToJson(record)), out var cap);
        var level = _game.Level;

        // Only the three planted entries are compared, which leaves the length of the loaded list
        // open.
        Assert.Equal([3, 0, 2], level.loadedGameData.levelStarNumList.Take(3));
        // A cooldown that is too long falls to levelResetCD, the full cooldown, while -5 becomes
        // 0.
        Assert.Equal(level.levelResetCD, level.GetLevelResetTimer(0));
        Assert.Equal(0, level.GetLevelResetTimer(1));
        Assert.Equal(0, level.GetLevelEnterCount(0));
        Assert.Equal(0, level.PlayerPackedTrunkAmount);
        Assert.Equal(1, level.CurrentMapData.gemGameList[0]);
        Assert.Equal((int)TransportState.Locked, level.CurrentMapData.transportDataList[0].state);
        Assert.Equal(0, level.CurrentMapData.transportDataList[1].timer);
        Assert.Equal(MapData.DefaultEntryCount, level.CurrentMapData.transportDataList.Count);
        Assert.True(cap.Contains(LogLevel.Error, "[SavedValueCheck] GAME_DATA levelStarNumList[0] held 2147483647"));
    }

    [Fact]
    public void A_felled_tree_count_beyond_the_field_is_clamped_and_never_wraps()
    {
        // With five trees the count is clamped to 5, and the one felled after loading makes 6.
        // Left at int.MaxValue, that same step would wrap to a negative number.
        var trees = Field(5);
        trees.killTreeCount = int.MaxValue;

        StartAndRelaunch(store => store.SetString(UserData.TREE_DATA, JsonRecords.ToJson(trees)), out _);
        _game.Level.OnTreeDeath(0);

        Assert.Equal(6, _game.Level.killTreeCount);
        Assert.True(_game.Level.LevelProgressPercent > 1f);
    }

    /// <summary>
    /// Positions are in hundredths, so 200000 is 2,000 units out. The other rows probe integer
    /// arithmetic: int.MinValue has no positive counterpart, and 21474836 is the largest whole
    /// number that can be multiplied by 100 within an int.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, 0)]
    [InlineData(21474836, -21474836)]
    [InlineData(200000, 0)]
    public void A_tree_off_the_field_is_dropped_and_the_rest_of_the_field_plays(int x, int y)
    {
        var trees = Field(5);
        // Three bad slots join five good ones: one off the field, one with a negative id, and id
        // 17, whose state digit is 7. The log must report 3 slots, and 8 - 3 leaves 5.
        trees.maxTreeList.Add(new SavedTree { id = 10, pos = new Vector2Int(x, y) });
        trees.maxTreeList.Add(new SavedTree { id = -3, pos = new Vector2Int(0, 0) });
        trees.maxTreeList.Add(new SavedTree { id = 17, pos = new Vector2Int(0, 0) });
        trees.killTreeCount = 1;

        StartAndRelaunch(store => store.SetString(UserData.TREE_DATA, JsonRecords.ToJson(trees)), out var cap);
        // Three seconds of play let the game work with the field before the trees are counted.
        _game.Step(3f);

        Assert.Equal(5, _game.Level.totalTreeCount);
        Assert.Equal(1, _game.Level.killTreeCount);
        Assert.Equal(5, _game.Level.treeManager!.treeCacheList.Count);
        Assert.True(cap.Contains(LogLevel.Error, "[SavedValueCheck] TREE_DATA maxTreeList held 3 slots"));
    }

    [Fact]
    public void A_tree_record_without_its_list_is_kept_aside_and_the_field_grows_anew()
    {
        // Without the list the whole record is refused, so even the readable felled count of 4 is
        // not used and the count starts at 0.
        StartAndRelaunch(store => store.SetString(UserData.TREE_DATA, "{\"killTreeCount\":4}"), out var cap);

        Assert.True(cap.Contains(LogLevel.Error, "[LevelManager] TREE_DATA is not a valid record"));
        Assert.Equal(0, _game.Level.killTreeCount);
        Assert.True(_game.Level.totalTreeCount > 0);
        // The refused text is kept under a key that begins with TREE_DATA and the bad suffix; the
        // prefix check allows for anything after that.
        Assert.Contains(_game.Store.Snapshot(), e => e.Key.StartsWith(UserData.TREE_DATA + SavedRecordKeeper.BadSuffix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds valid slots, one unit apart along x, which must survive the check.
    /// </summary>
    private static SavedTreeData Field(int count)
    {
        var trees = new SavedTreeData();
        for (int i = 0; i < count; i++)
        {
            trees.maxTreeList.Add(new SavedTree(1, new Vector3(i, 0f, 2f)));
        }

        return trees;
    }

    /// <summary>
    /// The capture begins after the first run, so only lines from the second start can satisfy a
    /// test. It is also kept in _cap, so Dispose ends it even when an assertion fails.
    /// </summary>
    private void StartAndRelaunch(Action<InMemoryKeyValueStore> tamper, out LogCapture cap)
    {
        _game.Start();
        _game.Step(1f);
        cap = _cap = Log.Capture();
        _game.Relaunch(tamper);
    }
}
