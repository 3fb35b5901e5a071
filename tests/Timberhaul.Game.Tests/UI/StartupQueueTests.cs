/*
 * Follows the start of play from the first frame: a delay, then queued actions that run one by
 * one, each waiting for a CLOSE_PANEL event, and only then isGameStart on the level. The HUD's
 * IsGameStarted turns true as soon as the delay ends, so the two flags differ while popups are
 * waiting. The world is not started in the field, because some state has to be saved before Start.
 * The other tests cover what the player meets at that moment: the guide hand, the resume button
 * and the booster buttons.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The start of play: the start-up queue, the first-game guide hand and the full-screen resume button.</summary>
public sealed class StartupQueueTests : IDisposable
{
    private readonly HudWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Play_starts_after_the_start_delay_and_only_once_every_queued_popup_was_closed()
    {
        _world.Start();
        var hud = _world.Hud;
        var opened = new List<int>();
        for (int i = 1; i <= 3; i++)
        {
            // The lambda needs its own copy. A for loop has one shared variable, so by the time
            // the actions run each would add 4 instead of 1, 2 and 3.
            int popup = i;
            hud.AddActionToQueue(_ => opened.Add(popup));
        }

        // Stops 0.2 s before the delay ends; the 0.4 s step below then ends 0.2 s after it.
        _world.Step(_world.Level.gameStartDelay - 0.2f);
        Assert.False(hud.IsGameStarted);
        Assert.Empty(opened);

        _world.Step(0.4f);
        Assert.True(hud.IsGameStarted);
        Assert.Equal(new[] { 1 }, opened);
        Assert.False(_world.Level.isGameStart);

        // No real popup exists here. The event alone tells the queue that the current one was
        // closed, and the next action runs within the dispatch, with no step in between.
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Popup);
        Assert.Equal(new[] { 1, 2 }, opened);
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Popup);
        Assert.False(_world.Level.isGameStart);

        // Closing the last popup runs the rest: the unlock show (none here) and then play itself.
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Popup);
        Assert.Equal(new[] { 1, 2, 3 }, opened);
        Assert.True(_world.Level.isGameStart);
        Assert.Equal(0, hud.QueuedActionCount);

        using var cap = Log.Capture();
        // Asking for the next action on an empty queue must not throw; it leaves a log entry
        // instead.
        hud.CheckDoAction();
        Assert.True(cap.Contains("CheckDoAction"));
    }

    [Fact]
    public void On_a_new_game_the_guide_hand_shows_until_the_first_press()
    {
        _world.Start();
        _world.Step(_world.Level.gameStartDelay + 0.1f);
        var hud = _world.Hud;
        Assert.True(hud.isGuide);
        Assert.True(hud.guideHand!.ActiveSelf);
        Assert.True(hud.guideSign!.ActiveSelf);

        _world.Click(new Vector2(640f, 500f));

        Assert.False(hud.isGuide);
        Assert.False(hud.guideHand.ActiveSelf);
        Assert.False(hud.guideSign.ActiveSelf);

        // A later game is not new: no hand.
        _world.Game.Relaunch();
        // Relaunch brings the world up again without another Start, and the delay has to pass once
        // more before the hand could show.
        _world.Step(_world.Level.gameStartDelay + 0.1f);
        Assert.False(_world.Hud.isGuide);
        Assert.False(_world.Hud.guideHand!.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_full_screen_button_resumes_a_paused_game()
    {
        _world.Start();
        var hud = _world.Hud;
        _world.Level.PauseGame(true);
        Assert.True(hud.fullScreenBtn!.GameObject.ActiveSelf);
        // The time scale is 0 while paused, so the press below also shows that input reaches the
        // button without game time running.
        Assert.Equal(0f, _world.Game.Engine.Clock.TimeScale);

        using var cap = Log.Capture();
        _world.Click(new Vector2(300f, 400f));

        Assert.True(cap.Contains("OnFullScreenBtn"));
        Assert.Equal(1f, _world.Game.Engine.Clock.TimeScale);
        Assert.False(hud.fullScreenBtn.GameObject.ActiveSelf);
        Assert.False(hud.IsFullScreenBtnShown);
    }

    [Fact]
    public void From_the_second_island_the_first_three_booster_buttons_show_unless_their_booster_is_owned_and_play_starts()
    {
        // These values have to be in the store before Start, since the HUD sets up its buttons
        // from them. Levels count from 0, so 1 is the second island.
        _world.Game.Store.SetInt(UserData.CURRENT_LEVEL, 1);
        _world.Game.Store.SetInt(UserData.MAX_REACHED_LEVEL, 1);
        PlayerPrefsManager.SetIsRemoveBuffAd(2, true);
        _world.Game.Store.SetInt(UserData.LAUNCH_TIMES, 1);
        _world.Start();
        _world.Step(_world.Level.gameStartDelay + 0.1f);

        var buffs = _world.Panel.buffBtnWidgetList;
        Assert.True(buffs[0]!.GameObject.ActiveSelf);
        Assert.True(buffs[1]!.GameObject.ActiveSelf);
        // Index 2 is hidden because its booster was marked as owned above, index 3 because it lies
        // outside the first three.
        Assert.False(buffs[2]!.GameObject.ActiveSelf);
        Assert.False(buffs[3]!.GameObject.ActiveSelf);

        // The ad coupon pack of the second island is not built yet: the queue goes on without it.
        Assert.True(_world.Level.isGameStart);

        // Off the first island a booster is offered for an ad, not for free.
        Assert.True(buffs[0]!.adButton!.GameObject.ActiveSelf);
        Assert.False(buffs[0]!.freeButton!.GameObject.ActiveSelf);
    }
}
