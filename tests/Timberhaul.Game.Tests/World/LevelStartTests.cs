/*
 * Checks which state the level manager starts from, given what the previous run left in the store.
 * A test starts the harness, steps the clock, relaunches over the same store and then reads the
 * level, the saved records and the log lines that name the branch taken. Relaunch can take a
 * callback that edits the store between the two runs. Changing level reloads the scene and
 * replaces the level manager, so tests keep the old one for StepUntilReloaded and read the new one
 * from the harness. Most tests step past half a second before relaunching, since a shorter run
 * counts as an early quit and resets the next start.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.World;

/// <summary>The kinds of start: first launch, continue, level change and the resets after an update or an interrupted start.</summary>
public sealed class LevelStartTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void First_launch_starts_fresh_on_level_0_with_the_default_skins_and_writes_the_record_at_the_end_of_the_start()
    {
        string? recordDuringCreation = null;
        // OnAwake is assigned after AddComponent returns, so the probe relies on Awake running
        // later, during the start. Its empty reading shows that no record is written while the
        // scene is being created.
        _game.AfterBuild(scene => new GameObject("Probe").AddComponent<RecordProbe>().OnAwake = () => recordDuringCreation = PlayerPrefsManager.GameData);

        using var cap = Log.Capture();
        _game.Start();
        var level = _game.Level;

        Assert.True(cap.Contains("[LevelManager] IsNewGame || forceSkipLoad"));
        Assert.Equal(string.Empty, recordDuringCreation);
        Assert.Equal(0, level.CurrentLevel);
        Assert.True(level.isFirstEnterLevel);
        Assert.True(level.isNewLevel);
        Assert.True(level.isInitReady);
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel(10000));
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel(11000));
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel(12000));
        Assert.False(PlayerPrefsManager.GetSkinRedDot(10000));
        Assert.Equal(10000, PlayerPrefsManager.CurrentTruck);
        Assert.Equal("Map_000(Clone)", level.mapManager!.GameObject.Name);
        Assert.Equal("1.0.0", PlayerPrefsManager.GameVersion);

        var saved = ReadGameRecord();
        Assert.Equal(0, saved.currentLevel);
        Assert.Equal(level.MaxLevel * 10, saved.levelStarNumList.Count);
        Assert.Equal(1, PlayerPrefsManager.LaunchTimes);
        Assert.True(PlayerPrefsManager.FirstLaunchTimeStamp > 0);
    }

    [Fact]
    public void A_restart_on_the_same_level_continues_the_saved_state()
    {
        _game.Start();
        _game.Level.player!.packedTrunkAmount = 6;
        _game.Level.SetLevelStar(1);
        // One second takes the run past the early-quit window; a shorter run would make the
        // relaunch reset instead of continue.
        _game.Step(1f);

        using var cap = Log.Capture();
        _game.Relaunch();

        Assert.True(cap.Contains("[LevelManager] Load Data: Successed"));
        Assert.True(cap.Contains("[LevelManager] Old Level"));
        Assert.False(cap.Contains("IsOldVersion || isLastEarlyQuit"));
        Assert.False(_game.Level.isNewLevel);
        Assert.Equal(6, _game.Level.PlayerPackedTrunkAmount);
        Assert.Equal(1, _game.Level.CurrentLevelStar);
        Assert.Equal(2, PlayerPrefsManager.LaunchTimes);
    }

    [Fact]
    public void Moving_to_a_new_level_reloads_the_scene_and_raises_the_highest_reached_level()
    {
        _game.Start();
        _game.Level.SetLevelStar(3);
        // A used-up entry on the old level, so that the 1 read after the move shows the new level
        // does not inherit it.
        _game.Level.CurrentMapData.gemGameList[0] = 0;
        var first = _game.Level;

        first.LoadNextLevel();
        // From here on, first is the replaced manager; the new level's state has to be read
        // through the harness again.
        Assert.True(_game.StepUntilReloaded(first));

        var level = _game.Level;
        Assert.Equal(1, level.CurrentLevel);
        Assert.Equal(1, PlayerPrefsManager.MaxReachedLevel);
        Assert.True(level.isNewLevel);
        Assert.True(level.isFirstEnterLevel);
        Assert.Equal(3, level.GetLevelStar(0));
        Assert.Equal(1, level.CurrentMapData.gemGameList[0]);
        Assert.Equal("Map_001(Clone)", level.mapManager!.GameObject.Name);
        Assert.Equal(1, ReadGameRecord().currentLevel);
    }

    /// <summary>
    /// Only 1.1.0 counts as an update of 1.0.0. The two-part 1.2 does not reset the game, and the
    /// stored version stays 1.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.1.0", true)]
    [InlineData("1.0.0", false)]
    [InlineData("1.2", false)]
    public void An_update_resets_to_the_highest_reached_level_with_two_stars_below(string newVersion, bool resets)
    {
        ReachLevel(2);
        var atTwo = _game.Level;
        // Going back to level 0 while the highest reached is 2 tells the outcomes apart: a reset
        // lands on 2, a plain continue on 0.
        atTwo.LoadCertainLevel(0);
        Assert.True(_game.StepUntilReloaded(atTwo));
        Assert.Equal(0, _game.Level.CurrentLevel);
        // An early quit logs the same line as an update, so the run must outlast half a second for
        // the version to be the only cause.
        _game.Step(1f);
        PlayerPrefsManager.CoinValue = new BigFloat(5f, 1);

        _game.AppVersion = newVersion;
        using var cap = Log.Capture();
        _game.Relaunch();

        var level = _game.Level;
        Assert.Equal(resets, cap.Contains("[LevelManager] IsOldVersion || isLastEarlyQuit"));
        Assert.Equal(resets ? 2 : 0, level.CurrentLevel);
        // ReachLevel sets no stars, so the two stars on levels 0 and 1 come from the reset. Level
        // 2 itself gets none, and the coins are kept.
        Assert.Equal(resets ? 2 : 0, level.GetLevelStar(0));
        Assert.Equal(resets ? 2 : 0, level.GetLevelStar(1));
        Assert.Equal(0, level.GetLevelStar(2));
        Assert.Equal(new BigFloat(5f, 1), PlayerPrefsManager.CoinValue);
        Assert.Equal(resets ? "1.1.0" : "1.0.0", PlayerPrefsManager.GameVersion);
    }

    [Fact]
    public void A_run_that_ended_within_half_a_second_of_its_start_resets_like_an_update()
    {
        ReachLevel(2);
        var atTwo = _game.Level;
        atTwo.LoadCertainLevel(1);
        Assert.True(_game.StepUntilReloaded(atTwo));
        Assert.Equal(1, _game.Level.CurrentLevel);
        _game.Step(1f);

        // This relaunch follows a full second of play and continues normally; the run it begins is
        // the one cut short at 0.2 seconds.
        _game.Relaunch();
        _game.Step(0.2f);
        Assert.True(PlayerPrefsManager.IsEarlyQuit);

        using var cap = Log.Capture();
        _game.Relaunch();

        Assert.True(_game.Level.isLastEarlyQuit);
        Assert.True(cap.Contains("[LevelManager] IsOldVersion || isLastEarlyQuit"));
        Assert.Equal(2, _game.Level.CurrentLevel);
        // The flag is cleared once the new run has itself passed half a second.
        _game.Step(0.6f);
        Assert.False(PlayerPrefsManager.IsEarlyQuit);
    }

    /// <summary>
    /// The flag has to be in the store before the crash, 0.1 seconds into the run; one written only
    /// on a normal exit would be lost.
    /// </summary>
    [Fact]
    public void The_early_quit_flag_survives_a_crash_during_start_up()
    {
        _game.Start();
        _game.Step(1f);
        _game.Relaunch();
        _game.Step(0.1f);

        _game.Crash();

        Assert.True(_game.Level.isLastEarlyQuit);
    }

    /// <summary>
    /// The cases cover a text cut short, plain words, a JSON null, and objects that parse but lack
    /// currentLevel. The last one has the field but holds a negative level, which is reported with
    /// its own line.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLevel\":", "is not a valid record")]
    [InlineData("not json at all", "is not a valid record")]
    [InlineData("null", "is not a valid record")]
    [InlineData("{}", "is not a valid record")]
    [InlineData("{\"levelStarNumList\":[3,3]}", "is not a valid record")]
    [InlineData("{\"currentLevel\":-5}", "GAME_DATA currentLevel held -5")]
    public void A_game_record_that_is_not_a_valid_record_is_kept_aside_and_counts_as_absent(string text, string line)
    {
        _game.Start();
        _game.Step(1f);
        // Gives the fallback a visible target: with the record refused, the start must land on
        // level 3, with two stars on the levels below, and not on level 0.
        PlayerPrefsManager.MaxReachedLevel = 3;

        using var cap = Log.Capture();
        _game.Relaunch(store => store.SetString(UserData.GAME_DATA, text));

        Assert.True(cap.Contains(LogLevel.Error, line));
        Assert.True(cap.Contains("[LevelManager] Load Data: Failed"));
        Assert.Equal(3, _game.Level.CurrentLevel);
        Assert.Equal(2, _game.Level.GetLevelStar(2));
        Assert.Equal(3, ReadGameRecord().currentLevel);
        // The start has already written a new record under the same key, so the refused text must
        // be found under another one.
        Assert.Equal(text, KeptAside(UserData.GAME_DATA));
    }

    /// <summary>
    /// The two records are judged separately: a broken game record must not cost the player the
    /// tree field, here 5 trees with 2 felled.
    /// </summary>
    [Fact]
    public void A_game_record_that_does_not_parse_keeps_the_tree_field_and_its_text_outlives_the_next_saves()
    {
        var trees = new SavedTreeData { killTreeCount = 2 };
        for (int i = 0; i < 5; i++)
        {
            trees.maxTreeList.Add(new SavedTree(1, new System.Numerics.Vector3(i, 0, i)));
        }

        _game.Start();
        _game.Step(1f);
        _game.Relaunch(store =>
        {
            store.SetString(UserData.GAME_DATA, "{\"currentLevel\":0,\"levelStarNumList\":[3");
            store.SetString(UserData.TREE_DATA, JsonRecords.ToJson(trees));
        });

        Assert.Equal(2, _game.Level.killTreeCount);
        Assert.Equal(5, _game.Level.totalTreeCount);
        // Twelve seconds pass both the 3 and the 10 second saves, so the live records are
        // overwritten before the second relaunch looks for the kept text.
        _game.Step(12f);
        _game.Relaunch();

        Assert.True(_game.Store.HasKey(UserData.GAME_DATA));
        Assert.Equal("{\"currentLevel\":0,\"levelStarNumList\":[3", KeptAside(UserData.GAME_DATA));
        Assert.Equal(5, _game.Level.totalTreeCount);
    }

    /// <summary>
    /// The other way round: the cut-off tree record is reported and ignored, while the log line Old
    /// Level shows that the game record was still accepted.
    /// </summary>
    [Fact]
    public void A_tree_record_that_is_not_valid_json_is_dropped_and_the_game_record_still_loads()
    {
        _game.Start();
        _game.Step(1f);

        using var cap = Log.Capture();
        _game.Relaunch(store => store.SetString(UserData.TREE_DATA, "{\"killTreeCount\":3,\"maxTreeList\":[{\"id\":"));

        Assert.True(cap.Contains(LogLevel.Error, "[LevelManager] TREE_DATA is not a valid record"));
        Assert.True(cap.Contains("[LevelManager] Old Level"));
        Assert.Null(_game.Level.loadedTreeData);
        Assert.Equal(0, _game.Level.killTreeCount);
    }

    [Fact]
    public void A_saved_tree_field_of_the_highest_level_is_restored()
    {
        var trees = new SavedTreeData { killTreeCount = 2 };
        for (int i = 0; i < 5; i++)
        {
            trees.maxTreeList.Add(new SavedTree(1, new System.Numerics.Vector3(i, 0, i)));
        }

        _game.Start();
        _game.Step(1f);
        // The level in this record is left at its default and the game is on level 0, which is
        // also the highest reached, so the field is accepted.
        _game.Relaunch(store => store.SetString(UserData.TREE_DATA, JsonRecords.ToJson(trees)));

        Assert.Equal(2, _game.Level.killTreeCount);
        Assert.Equal(5, _game.Level.totalTreeCount);
        Assert.Equal(5, _game.Level.treeManager!.GetSavedTreeList().Count);
    }

    [Fact]
    public void A_tree_field_left_from_the_last_island_is_not_laid_over_a_newly_reached_one()
    {
        _game.Start();
        _game.Level.killTreeCount = 9;
        // Stores a real record for level 0 with 9 felled trees; its text is put back later, when
        // the game is already on level 1.
        _game.Level.SaveTreeData();
        string lastIsland = _game.Store.GetString(UserData.TREE_DATA);
        Assert.Equal(0, JsonRecords.FromJson<SavedTreeData>(lastIsland)!.level);

        var first = _game.Level;
        first.LoadNextLevel();
        Assert.True(_game.StepUntilReloaded(first));
        _game.Step(1f);

        // The game stopped after the new island's level was stored but before its first tree save.
        int felledInSave = -1;
        using var cap = Log.Capture();
        _game.Relaunch(store =>
        {
            store.SetString(UserData.TREE_DATA, lastIsland);
            felledInSave = SaveProgress.Of(store).FelledTrees;
        });

        // A value of -1 would mean the callback never ran. The 0 shows that the progress read
        // straight from the store also ignores the other island's 9 felled trees.
        Assert.Equal(0, felledInSave);
        Assert.True(cap.Contains("[LevelManager] Old Level"));
        // The log counts islands from 1, so level 0 is island 1 and level 1 is island 2. A field
        // from another level is expected here and must not be logged as an error.
        Assert.True(cap.Contains("[LevelManager] The saved tree field is island 1's, not island 2's"));
        Assert.False(cap.Contains(LogLevel.Error, "TREE_DATA"));
        Assert.Equal(1, _game.Level.CurrentLevel);
        Assert.Equal(0, _game.Level.killTreeCount);
        // Past the 10-second tree save, the stale record is replaced by one that carries level 1.
        _game.Step(12f);
        Assert.Equal(1, JsonRecords.FromJson<SavedTreeData>(_game.Store.GetString(UserData.TREE_DATA))!.level);
    }

    /// <summary>
    /// Covers both directions: reading a field split over several keys, then splitting it again on
    /// the game's own save.
    /// </summary>
    [Fact]
    public void A_large_tree_field_kept_in_parts_is_restored_and_saved_in_parts_again()
    {
        _game.Start();
        _game.Step(1f);

        // The island's own slots, repeated until the field needs three parts.
        var own = _game.Level.treeManager!.GetSavedTreeList();
        var trees = new SavedTreeData { killTreeCount = 4 };
        // Stops at two full parts plus 7 slots, which forces a third part. The remainder wraps
        // round the island's own slots, so that list must not be empty.
        for (int i = 0; trees.maxTreeList.Count < (2 * SavedTreeRecord.PartSize) + 7; i++)
        {
            trees.maxTreeList.Add(new SavedTree(own[i % own.Count].ID, own[i % own.Count].pos));
        }

        int count = trees.maxTreeList.Count;
        _game.Relaunch(store => new SavedTreeRecordWriter().Write(store, trees));
        Assert.Equal(4, _game.Level.killTreeCount);
        Assert.Equal(count, _game.Level.treeManager!.GetSavedTreeList().Count);

        _game.Step(12f);
        // The game's own save must split the field into three parts again, and the last relaunch
        // shows that those parts can be read back in full.
        Assert.Equal(3, JsonRecords.FromJson<SavedTreeData>(_game.Store.GetString(UserData.TREE_DATA))!.slotParts);
        _game.Relaunch();
        Assert.Equal(count, _game.Level.treeManager!.GetSavedTreeList().Count);
    }

    [Fact]
    public void A_debug_start_plays_the_chosen_level_and_unlocks_it()
    {
        // The debug values are set before the start, which is when the level is chosen.
        _game.AfterBuild(scene =>
        {
            var debug = GameHarness.FindIn<DebugManager>(scene)!;
            debug.isDebug = true;
            debug.startLevel = 15;
        });
        _game.Start();

        var level = _game.Level;
        Assert.Equal(15, level.CurrentLevel);
        Assert.Equal(15, PlayerPrefsManager.MaxUnlockedLevel);
        // Level 15 lies beyond the built levels: CurrentLevel keeps 15, while the map and the data
        // row fall back to the last ones. With a MaxLevel of 10, the map would be Map_009(Clone).
        Assert.True(level.IsInfiniteLevel);
        Assert.Equal(level.MaxLevel - 1, level.GetCurrLevel());
        Assert.Equal($"Map_{level.MaxLevel - 1:000}(Clone)", level.mapManager!.GameObject.Name);
        Assert.Equal(level.levelDataTable!.Sheet1[^1].level, level.CurrentLevelData.level);
    }

    /// <summary>
    /// Starts the game itself, so callers must not start it first. It moves up one level at a time,
    /// fetching the manager anew on each pass because a reload replaces it, and ends with a second
    /// of play so that a relaunch is not taken for an early quit.
    /// </summary>
    private void ReachLevel(int target)
    {
        _game.Start();
        for (int i = 0; i < target; i++)
        {
            var current = _game.Level;
            PlayerPrefsManager.MaxUnlockedLevel = i + 1;
            current.LoadNextLevel();
            Assert.True(_game.StepUntilReloaded(current));
        }

        _game.Step(1f);
    }

    /// <summary>
    /// Looks for the key by its prefix, so whatever follows the suffix does not matter. It returns
    /// null when nothing was kept and throws when there are several copies, so a passing test also
    /// shows that just one exists.
    /// </summary>
    private string? KeptAside(string key) =>
        _game.Store.Snapshot().Where(e => e.Key.StartsWith(key + SavedRecordKeeper.BadSuffix, StringComparison.Ordinal))
            .Select(e => e.Value.Text).SingleOrDefault();

    /// <summary>
    /// The assertion fails the test when the stored text does not parse, which is why the record
    /// can be returned as not null.
    /// </summary>
    private static SavedGameData ReadGameRecord()
    {
        Assert.True(JsonRecords.TryFromJson(PlayerPrefsManager.GameData, out SavedGameData? record, out _));
        return record!;
    }

    private sealed class RecordProbe : Component
    {
        public Action? OnAwake { get; set; }

        protected override void Awake() => OnAwake?.Invoke();
    }
}
