using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// An "… UNLOCKED" banner never covers an open building window: it waits until the window closes (one on screen
/// steps aside) and then shows for its whole time.
/// </summary>
public sealed class BannerWaitsForPanelTests : IDisposable
{
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 4);
    private readonly KeysAndPad _input = new();

    // The text of the last banner seen on screen.
    private string? _lastText;

    public BannerWaitsForPanelTests()
    {
        _world.Game.Engine.InputSource = _input;
        Assert.True(_world.Game.StepUntil(() => _world.Game.Level.isGameStart, _world.Game.Level.gameStartDelay + 5f), "play never started");

        // The buildings opened since the last start announce themselves first.
        Assert.True(_world.Game.StepUntil(() => Hud.ShownHintBanner == null && Hud.WaitingHintBanners == 0, 30f), "the unlock banners of the start never ended");
        _world.Game.Step(1f);
    }

    private static UIManager Hud => UIManager.Instance;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_next_island_banner_earned_while_a_window_is_open_waits_for_it_to_close()
    {
        OpenWindow(BuildingType.Upgrade);

        // Trees felled by the workers meanwhile reach the first star.
        Hud.UpdateLevelProgress(0.5f);
        Assert.Equal(1, _world.Game.Level.CurrentLevelStar);
        var shownAt = WatchBanner(3f);
        Assert.Empty(shownAt);

        _input.Press(_world.Game, KeyCode.Escape);
        shownAt = WatchBanner(UIManager.TextLifetime + 1.5f);
        Assert.Equal(Hud.unlockNewLevelHint, _lastText);
        Assert.True(shownAt.Count * GameHarness.FrameTime >= UIManager.TextLifetime - 0.1f, $"the banner showed {shownAt.Count * GameHarness.FrameTime:0.00} s");
        Assert.True(shownAt[0] < 0.6f, $"the banner came {shownAt[0]:0.00} s after the window closed");
    }

    [Fact]
    public void A_banner_on_screen_steps_aside_for_a_window_and_comes_back_for_its_whole_time()
    {
        Assert.NotNull(Hud.ShowHintBanner("FACTORY UNLOCKED"));
        _world.Game.Step(0.5f);
        OpenWindow(BuildingType.Skin);
        Assert.Null(Hud.ShownHintBanner);
        Assert.Empty(WatchBanner(3f));

        _input.Press(_world.Game, GamepadButton.East);
        var shownAt = WatchBanner(UIManager.TextLifetime + 1.5f);
        Assert.Equal("FACTORY UNLOCKED", _lastText);
        Assert.True(shownAt.Count * GameHarness.FrameTime >= UIManager.TextLifetime - 0.1f, $"the banner showed {shownAt.Count * GameHarness.FrameTime:0.00} s");
    }

    private void OpenWindow(BuildingType type)
    {
        var building = _world.Building(type);
        _world.DriveOnto(type);
        Assert.True(_world.Game.StepUntil(() => Hud.IsOpenedPanel(building.PanelType), 3f), $"the {type} window did not open");
        _world.Game.Step(1.2f);
    }

    // The moments (seconds from now) at which a banner is on screen, frame by frame.
    private List<float> WatchBanner(float seconds)
    {
        var shown = new List<float>();
        _lastText = null;
        for (float t = 0f; t < seconds; t += GameHarness.FrameTime)
        {
            if (Hud.ShownHintBanner is { ActiveInHierarchy: true } banner)
            {
                shown.Add(t);
                _lastText = banner.GetComponentInChildren<Text>()!.Value;
            }

            _world.Game.Step(GameHarness.FrameTime);
        }

        return shown;
    }
}
