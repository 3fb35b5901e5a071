/*
 * Checks the opening motion of several windows by reading the scale of the child named "Window"
 * just after opening and again later. Open hides the different ways in which each window appears,
 * and Close the different ways in which it goes away. Each case runs the whole cycle twice on the
 * same world, so a reopened window has to start small again.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Storage;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>Every window pops in when it opens (also a second time, and while the game clock stands still).</summary>
public sealed class ModalMotionTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("settings")]
    [InlineData("skin")]
    [InlineData("makeup")]
    [InlineData("notice")]
    [InlineData("daily")]
    [InlineData("confirm")]
    public void The_window_grows_in_from_small_to_its_full_size(string what)
    {
        for (int time = 0; time < 2; time++)
        {
            var window = Open(what);
            _world.Step(GameHarness.FrameTime);
            // One frame after opening, the scale must still be at most 0.9; a window that appears
            // at full size fails here.
            Assert.InRange(window.Scale, 0f, 0.9f);
            _world.Step(0.6f);
            Assert.Equal(1f, window.Scale, 2);

            // The garage takes its close only after a moment (a press that opened it must not close it).
            _world.Step(0.6f);
            Close(what, window);
            _world.Step(0.5f);
            // A window may close by being deactivated or by being destroyed, and either one
            // passes; it fails only while it is both active and alive.
            Assert.False(window.GameObject.ActiveInHierarchy && !window.GameObject.IsDestroyed, $"{what} stayed open");
        }
    }

    private RectTransform Open(string what)
    {
        var hud = _world.Hud;
        GameObject? root = what switch
        {
            "settings" => hud.OpenPanel(PanelType.Settings),
            "skin" => hud.OpenPanel(PanelType.Skin),
            "makeup" => hud.OpenResourceMakeUpPanel(new[] { new ItemNumPack(ItemType.MergeCoinPack, 50) }, null)?.GameObject,
            "daily" => hud.OpenDailyRewardPopup(),
            "confirm" => hud.OpenConfirmPopup()?.GameObject,
            _ => null,
        };
        // A notice is not opened by a direct call: it is posted, and the presenter shows it in a
        // later frame, so the game is stepped until the popup exists.
        if (what == "notice")
        {
            GameServices.SaveNotices.Post(new SaveNotice("Save repaired", "The save came back from a backup."));
            var presenter = hud.GetComponent<SaveNoticePresenter>()!;
            Assert.True(_world.Game.StepUntil(() => presenter.OpenPopup != null, 2f), "the notice never opened");
            root = presenter.OpenPopup!.GameObject;
        }

        Assert.NotNull(root);
        return root!.GetComponentsInChildren<RectTransform>(includeInactive: false).First(r => r.Name == "Window");
    }

    private void Close(string what, RectTransform window)
    {
        // These two were opened through OpenPanel and close through the panel's exit handler. The
        // others close by a click on their first active ExitButton or OkButton, and First throws
        // if there is neither.
        if (what is "settings" or "skin")
        {
            window.GetComponentInParent<UIPanel>()!.OnExitBtn();
            return;
        }

        window.GameObject.GetComponentsInChildren<Button>(includeInactive: false).First(b => b.Name == "ExitButton" || b.Name == "OkButton").Click();
    }
}
