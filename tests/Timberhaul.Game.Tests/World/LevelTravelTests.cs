/*
 * Checks what changes when the player travels between levels, and what survives the scene reload
 * that follows. Each test starts a fresh game through the harness, sets progress through
 * PlayerPrefsManager and then calls LoadCertainLevel or LoadNextLevel. Cooldowns, entry counts and
 * the current level are written during that call, so some tests read them without waiting for the
 * reload. Tests that go through a reload keep the old level object, because StepUntilReloaded
 * compares against it, and then read _game.Level again. Days are simulated by moving the harness
 * clock, with or without a relaunch.
 */
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.World;

/// <summary>Travel between levels: cooldowns, entry counts and the loading screen's reload.</summary>
public sealed class LevelTravelTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Travelling_to_the_current_level_does_nothing()
    {
        _game.Start();
        using var cap = Log.Capture();
        _game.Level.LoadCertainLevel(0);

        // The log line proves that the call was received, so the two checks below show a
        // deliberate refusal and not a call that was lost.
        Assert.True(cap.Contains("LoadCertainLevel 0"));
        Assert.False(_game.Engine.Scenes.IsLoading);
        Assert.False(LoadingScreen.HasInstance && LoadingScreen.Instance.IsVisible);
    }

    [Fact]
    public void Leaving_a_lower_level_gives_it_a_cooldown_that_the_level_timer_counts_down()
    {
        _game.Start();

        // Let the time bank stamp the alive time once, so the reload is not taken for a new day
        // (which clears the entry counts).
        _game.Step(3.5f);
        PlayerPrefsManager.MaxUnlockedLevel = 5;
        PlayerPrefsManager.MaxReachedLevel = 5;
        // Level 2 lies below the highest unlocked level 5, so leaving it starts a cooldown. The
        // target 4 lies below the highest reached level 5, so entering it counts.
        PlayerPrefsManager.CurrentLevel = 2;
        var leaving = _game.Level;

        leaving.LoadCertainLevel(4);
        // These values are read before the reload: the cooldown, the entry and the new current
        // level have to be in place by the time the next scene reads them.
        Assert.Equal(10, leaving.GetLevelResetTimer(2));
        Assert.Equal(1, leaving.GetLevelEnterCount(4));
        Assert.Equal(4, PlayerPrefsManager.CurrentLevel);

        // The old level is the marker for the reload. From here on the state must be read from the
        // new _game.Level, as the old object belongs to the scene left behind.
        Assert.True(_game.StepUntilReloaded(leaving));
        var level = _game.Level;
        Assert.Equal(4, level.CurrentLevel);
        Assert.Equal(1, level.GetLevelEnterCount(4));
        int afterLoad = level.GetLevelResetTimer(2);
        // The timer may already tick while the new scene loads, so up to 3 of the 10 seconds may
        // be gone. The later checks count from the value found here.
        Assert.InRange(afterLoad, 7, 10);

        _game.Step(3f);
        Assert.Equal(afterLoad - 3, level.GetLevelResetTimer(2));
        // At most 7 seconds remain at this point (10 - 3), so 10 more run past the end. The timer
        // must stop at 0, and the loop over the twelve levels checks that none goes below it.
        _game.Step(10f);
        Assert.Equal(0, level.GetLevelResetTimer(2));
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(level.GetLevelResetTimer(i) >= 0));
    }

    // The entries of earlier islands are counted per day: a reload the same day keeps them, the first start
    // of a new day opens every island again.
    [Fact]
    public void Entry_counts_hold_through_the_day_and_start_again_on_the_next_one()
    {
        _game.Start();
        _game.Step(3.5f);
        PlayerPrefsManager.MaxUnlockedLevel = 3;
        PlayerPrefsManager.MaxReachedLevel = 3;
        _game.Level.loadedGameData.levelEnterCountList[1] = _game.Level.levelEnterLimit;
        // Relaunch starts from saved data, so the count changed in memory has to be saved first or
        // the next session would not see it.
        _game.Level.SaveData();

        _game.Relaunch();
        _game.Step(3.5f);
        Assert.Equal(_game.Level.levelEnterLimit, _game.Level.GetLevelEnterCount(1));
        Assert.True(Timberhaul.Game.World.Map.TravelRules.IsUsedUp(_game.Level, 1));

        // The clock moves before the relaunch because the new day is noticed while the game
        // starts. The count must be 0 without any further step.
        _game.Clock.UtcNow = _game.Clock.UtcNow.AddDays(1);
        _game.Relaunch();
        Assert.Equal(0, _game.Level.GetLevelEnterCount(1));
        Assert.Null(Timberhaul.Game.World.Map.TravelRules.Refusal(_game.Level, 1));
    }

    // A game left open over midnight: the map opened the next day finds the entries free again; a clock
    // set back the same evening clears nothing.
    [Fact]
    public void A_game_left_running_past_midnight_opens_the_entries_again_when_the_map_opens()
    {
        _game.Start();
        // Waits for the actual start flag and not a fixed time; the limit is the game's own start
        // delay plus 5 seconds.
        Assert.True(_game.StepUntil(() => _game.Level.isGameStart, _game.Level.gameStartDelay + 5f));
        PlayerPrefsManager.MaxUnlockedLevel = 3;
        PlayerPrefsManager.MaxReachedLevel = 3;
        var counts = _game.Level.loadedGameData.levelEnterCountList;
        counts[1] = _game.Level.levelEnterLimit;

        // Thirty hours back always lands on an earlier date, so this shows that a date which
        // merely differs does not clear the counts; it has to be a later one.
        _game.Clock.Advance(TimeSpan.FromHours(-30));
        OpenAndCloseMap();
        Assert.Equal(_game.Level.levelEnterLimit, _game.Level.GetLevelEnterCount(1));

        // The first 30 hours undo the step back and the other 24 lead to the same time on the next
        // day, one day past the start.
        _game.Clock.Advance(TimeSpan.FromHours(30 + 24));
        _game.Step(1.5f);
        OpenAndCloseMap();
        Assert.Equal(0, _game.Level.GetLevelEnterCount(1));
    }

    /// <summary>
    /// Opening the map is what triggers the day check in a running game. The short steps let the
    /// panel open and close again, so the next call starts without it.
    /// </summary>
    private void OpenAndCloseMap()
    {
        var map = UIManager.Instance.OpenMapPanel(false)!.GetComponent<Timberhaul.Game.UI.Map.MapPanel>()!;
        _game.Step(0.1f);
        map.OnExitBtn();
        _game.Step(0.5f);
    }

    [Fact]
    public void Leaving_the_highest_unlocked_level_gives_no_cooldown()
    {
        _game.Start();
        PlayerPrefsManager.MaxUnlockedLevel = 3;
        PlayerPrefsManager.MaxReachedLevel = 3;
        // The level being left equals the highest unlocked one, the boundary case: only a level
        // below it gets a cooldown. The target 1 is below the highest reached level 3, so its
        // entry still counts.
        PlayerPrefsManager.CurrentLevel = 3;
        var level = _game.Level;

        level.LoadCertainLevel(1);

        Assert.Equal(0, level.GetLevelResetTimer(3));
        Assert.Equal(1, level.GetLevelEnterCount(1));
    }

    [Fact]
    public void Entering_a_level_at_or_above_the_highest_reached_one_counts_no_entry()
    {
        _game.Start();
        PlayerPrefsManager.MaxUnlockedLevel = 5;
        PlayerPrefsManager.MaxReachedLevel = 2;
        // The two rules use different ends of the trip. Leaving level 1 gives a cooldown of 10,
        // while target 4 is not below the highest reached level 2 and so costs no entry.
        PlayerPrefsManager.CurrentLevel = 1;
        var level = _game.Level;

        level.LoadCertainLevel(4);

        Assert.Equal(10, level.GetLevelResetTimer(1));
        Assert.Equal(0, level.GetLevelEnterCount(4));
    }

    [Fact]
    public void Travel_resumes_a_paused_game_and_reloads_behind_the_loading_screen()
    {
        _game.Start();
        var level = _game.Level;
        level.PauseGame(showFullScreen: true);
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);

        level.LoadNextLevel();

        // The time scale must be back at 1 as soon as the call returns; a scale left at 0 would
        // carry the pause into the trip.
        Assert.Equal(1f, _game.Engine.Clock.TimeScale);
        Assert.True(LoadingScreen.Instance.IsVisible);
        Assert.True(_game.StepUntilReloaded(level));
        Assert.True(_game.StepUntil(() => !LoadingScreen.Instance.IsVisible, 2f));
    }

    [Fact]
    public void The_guide_moves_on_only_to_a_step_it_has_not_passed()
    {
        _game.Start();
        var level = _game.Level;
        PlayerPrefsManager.MaxUnlockedLevel = 1;
        level.CheckShowGuide(2);
        // Showing step 2 stores 3, the next step to come. The later call with 1 is behind that
        // value and must leave it alone, so the guide cannot run backwards.
        Assert.Equal(3, PlayerPrefsManager.GuideStep);
        Assert.True(level.baseShip!.IsGuideTargetEnabled);

        level.CheckShowGuide(1);
        Assert.Equal(3, PlayerPrefsManager.GuideStep);
    }
}
