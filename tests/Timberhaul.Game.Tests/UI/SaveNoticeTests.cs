/*
 * Posts notices to GameServices.SaveNotices and follows them through the SaveNoticePresenter on
 * the HUD, which shows one popup at a time. The world is left unstarted in the field, because one
 * test has to post before Start and the other only after play has begun. Play and the joystick
 * stay held back until the last waiting notice is closed.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.UI;

/// <summary>Save notices: popups before play, one at a time, closed by the player's mouse or keys.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly HudWorld _world = new();

    public void Dispose() => _world.Dispose();

    private SaveNoticePresenter Presenter => _world.Hud.GetComponent<SaveNoticePresenter>()!;

    [Fact]
    public void Notices_waiting_at_start_show_one_after_another_and_play_begins_after_the_last()
    {
        GameServices.SaveNotices.Post(new SaveNotice("Save repaired", "first"));
        GameServices.SaveNotices.Post(new SaveNotice("Newer save", "second"));
        _world.Start();
        // Just past the start delay, where play would have begun if no notice were waiting.
        _world.Step(_world.Level.gameStartDelay + 0.2f);

        var first = Presenter.OpenPopup;
        Assert.NotNull(first);
        Assert.Equal("first", first!.messageText!.Value);
        Assert.Equal("Save repaired", first.titleText!.Value);
        Assert.False(_world.Level.isGameStart);
        Assert.True(_world.Hud.Joystick!.blocked);

        // The OK button, pressed with the mouse.
        _world.Click(_world.ScreenCenterOf(first.okButton!.Rect()));
        var second = Presenter.OpenPopup;
        Assert.NotNull(second);
        Assert.Equal("second", second!.messageText!.Value);
        Assert.False(_world.Level.isGameStart);

        // Escape closes the second; play begins and the screen is free again.
        var keys = new PlayerControllerKeys();
        // Replacing the input source hands control from the mouse to scripted keys for the rest of
        // the test.
        _world.Game.Engine.InputSource = keys;
        keys.Hold(KeyCode.Escape);
        // The key is held across two frames so that the popup sees it as pressed, then released
        // before the final checks.
        _world.Step(GameHarness.FrameTime * 2);
        keys.Release(KeyCode.Escape);
        _world.Step(0.1f);
        Assert.Null(Presenter.OpenPopup);
        Assert.True(_world.Level.isGameStart);
        Assert.Equal(0, GameServices.SaveNotices.Count);
        Assert.Equal(0, _world.Hud.popupCount);
        Assert.False(_world.Hud.Joystick!.blocked);
    }

    [Fact]
    public void A_notice_posted_during_play_opens_at_once_and_Enter_closes_it()
    {
        _world.Start();
        _world.Step(_world.Level.gameStartDelay + 0.2f);
        Assert.True(_world.Level.isGameStart);
        // With nothing posted, the start passes without a popup, so the one found later can only
        // come from the post below.
        Assert.Null(Presenter.OpenPopup);

        GameServices.SaveNotices.Post(new SaveNotice("Saving failed", "later"));
        _world.Step(0.1f);
        Assert.Equal("later", Presenter.OpenPopup?.messageText!.Value);

        var keys = new PlayerControllerKeys();
        _world.Game.Engine.InputSource = keys;
        keys.Hold(KeyCode.Enter);
        _world.Step(GameHarness.FrameTime * 2);
        Assert.Null(Presenter.OpenPopup);
    }
}
