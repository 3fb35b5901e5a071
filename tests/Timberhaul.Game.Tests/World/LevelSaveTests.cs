/*
 * Checks when the level manager writes its two records, by stepping the game clock and reading the
 * stored texts and the count of saved records. An empty text means that the record has not been
 * written. The start itself writes the game record, so tests either take a baseline after it or
 * change the scene through AfterBuild before it runs.
 */
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.World;

/// <summary>When the game record and the tree record reach the store.</summary>
public sealed class LevelSaveTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_game_record_is_saved_every_3_seconds_and_the_tree_record_every_10()
    {
        _game.Start();
        long afterStart = LevelManager.SavedRecordCount;
        Assert.Equal(string.Empty, PlayerPrefsManager.TreeData);

        // The clock passes 2.9, 3.1, 9.8 and 10.1 seconds. Game saves at 3, 6 and 9 bring the
        // count to +1 and then +3, and the tree save at 10 makes it +4, as both records share the
        // counter.
        _game.Step(2.9f);
        Assert.Equal(afterStart, LevelManager.SavedRecordCount);
        _game.Step(0.2f);
        Assert.Equal(afterStart + 1, LevelManager.SavedRecordCount);

        _game.Step(6.7f);
        Assert.Equal(afterStart + 3, LevelManager.SavedRecordCount);
        Assert.Equal(string.Empty, PlayerPrefsManager.TreeData);
        _game.Step(0.3f);
        Assert.NotEqual(string.Empty, PlayerPrefsManager.TreeData);
        Assert.Equal(afterStart + 4, LevelManager.SavedRecordCount);
    }

    [Fact]
    public void A_pause_before_the_start_has_finished_saves_nothing()
    {
        // Null differs from the empty text expected below, so the test also fails if the callback
        // never runs.
        string? recordAfterEarlyPause = null;
        _game.AfterBuild(_ => new GameObject("EarlyPause").AddComponent<EarlyPause>().Done = () => recordAfterEarlyPause = PlayerPrefsManager.GameData);
        _game.Start();

        Assert.Equal(string.Empty, recordAfterEarlyPause);
        Assert.NotEqual(string.Empty, PlayerPrefsManager.GameData);
    }

    [Fact]
    public void Pausing_the_app_saves_both_records_and_flushes()
    {
        _game.Start();
        // The run stays at 0.6 seconds, short of the first 3-second save, so the 9 trunks in the
        // record must come from the pause.
        _game.Step(0.5f);
        _game.Level.player!.packedTrunkAmount = 9;
        _game.Step(0.1f);
        long flushes = _game.Store.FlushCount;

        _game.Engine.SendApplicationPause(true);

        Assert.Contains("\"packedTrunkAmount\":9", PlayerPrefsManager.GameData, StringComparison.Ordinal);
        Assert.NotEqual(string.Empty, PlayerPrefsManager.TreeData);
        Assert.True(_game.Store.FlushCount > flushes);
        Assert.False(_game.Store.HasPendingChanges);
    }

    [Fact]
    public void While_saving_is_switched_off_no_record_is_written()
    {
        // Set before the start, because the start would otherwise write the game record. The 11
        // seconds then pass both save intervals.
        _game.AfterBuild(scene => GameHarness.FindIn<DebugManager>(scene)!.notSaveGameData = true);
        _game.Start();
        _game.Step(11f);
        _game.Engine.SendApplicationPause(true);

        Assert.Equal(string.Empty, PlayerPrefsManager.GameData);
        Assert.Equal(string.Empty, PlayerPrefsManager.TreeData);
        Assert.Equal(0, LevelManager.SavedRecordCount);
    }

    [Fact]
    public void The_tree_record_is_kept_only_for_the_highest_reached_level()
    {
        _game.Start();
        // The game still plays level 0, so raising the highest level to 4 makes the tree save due
        // at 10 seconds skip, while the game record is still written.
        PlayerPrefsManager.MaxReachedLevel = 4;
        _game.Step(10.5f);

        Assert.False(_game.Level.IsAtMaxReachedLevel);
        Assert.Equal(string.Empty, PlayerPrefsManager.TreeData);
        Assert.NotEqual(string.Empty, PlayerPrefsManager.GameData);
    }

    /// <summary>Wakes after the level manager and pauses the app before any Start ran.</summary>
    private sealed class EarlyPause : Component
    {
        public Action? Done { get; set; }

        /// <summary>
        /// The pause comes before Done, so the callback sees what the pause left in the store.
        /// </summary>
        protected override void Awake()
        {
            Engine.SendApplicationPause(true);
            Done?.Invoke();
        }
    }
}
