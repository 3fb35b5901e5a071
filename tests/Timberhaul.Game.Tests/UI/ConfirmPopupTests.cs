/*
 * Presses each of the popup's three buttons and records what reaches the callback. Confirm answers
 * true, cancel answers false, and exit closes without any answer. A further case covers a popup
 * given no callback and no text.
 */
using Timberhaul.Game.UI.Popups;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The confirmation popup answers once, through the pointer, and removes itself.</summary>
public sealed class ConfirmPopupTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("confirm", true)]
    [InlineData("cancel", false)]
    [InlineData("exit", null)]
    public void Each_button_answers_once_and_closes_the_popup(string press, bool? expected)
    {
        // A list rather than a single value, so that a repeated answer shows up as a second entry.
        var answers = new List<bool>();
        var popup = _world.Hud.OpenConfirmPopup()!;
        popup.Init(answers.Add, "WATCH AN AD?");
        _world.Step(0.5f);
        Assert.Equal("WATCH AN AD?", popup.descText!.Value);

        var button = press switch
        {
            "confirm" => popup.confirmButton!,
            "cancel" => popup.cancelButton!,
            _ => popup.exitButton!,
        };
        _world.Click(button);
        // A second press on the same button, sent directly after the popup has already answered,
        // must add nothing.
        button.Click();
        _world.Step(0.1f);

        // A null expectation means the callback must not run at all, so the list has to be empty.
        Assert.Equal(expected is { } answer ? new[] { answer } : Array.Empty<bool>(), answers);
        Assert.True(popup.GameObject.IsDestroyed, "the popup stayed");
    }

    [Fact]
    public void An_empty_text_keeps_the_question()
    {
        var popup = _world.Hud.OpenConfirmPopup()!;
        popup.Init(null, string.Empty);
        Assert.Equal(ConfirmPopup.DefaultText, popup.descText!.Value);
    }
}
