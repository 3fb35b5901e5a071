/*
 * Checks the loading screen that covers a scene load: how long it holds the new scene back, what
 * its bar and percentage show, how it fades, and that a single instance outlives reloads. The
 * constructor starts a game for each test, and most tests then pass a load of "Main" straight to
 * Show. Others let the level travel or add a second screen. Time moves only through the harness
 * steps, so values read right after Show belong to its first moment, before any fade or progress.
 */
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.World;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly GameHarness _game = new();

    public LoadingScreenTests() => _game.Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_screen_holds_the_new_scene_for_a_second_shows_its_progress_and_fades_out_when_done()
    {
        var screen = LoadingScreen.Instance;
        var previous = _game.Level;
        var operation = _game.Engine.Scenes.LoadSceneAsync("Main");
        screen.Show(operation);

        Assert.True(screen.IsVisible);
        Assert.Equal("Show", screen.LastTrigger);
        // Show takes over the activation of the scene. With this flag off, the load can prepare
        // the scene but not switch to it, which keeps the old level alive behind the screen.
        Assert.False(operation.AllowSceneActivation);

        _game.Step(0.9f);
        // Together with the wait below this brackets the hold: still closed after 0.9 seconds,
        // done within another 0.3, so roughly one second in total.
        Assert.False(operation.IsDone);
        Assert.Equal(0.9f, screen.Progress, 3);
        Assert.Equal("90%", screen.PercentText);
        Assert.Same(previous, _game.Level);

        Assert.True(_game.StepUntil(() => operation.IsDone, 0.3f));
        // The screen needs a frame after the operation is done to notice it, and only then fires
        // Hide and shows 100%.
        _game.Step(GameHarness.FrameTime);
        Assert.Equal("Hide", screen.LastTrigger);
        Assert.Equal("100%", screen.PercentText);
        Assert.True(_game.StepUntil(() => !screen.IsVisible, 1f));
        // Once hidden, the screen must also let go of the operation, so that a finished load no
        // longer drives it.
        Assert.False(screen.IsTracking);
    }

    [Fact]
    public void With_one_build_step_a_frame_the_bar_climbs_in_small_steps_and_never_goes_back()
    {
        // The game scene's long build steps each come with a step of the bar, so a slow machine that manages
        // one step a frame sees the bar move every frame rather than jump.
        var screen = LoadingScreen.Instance;
        // A budget of zero leaves time for a single build step per frame, which imitates a slow
        // machine whatever the speed of the one running the test.
        _game.Engine.Scenes.AsyncBudgetMilliseconds = 0;
        var operation = _game.Engine.Scenes.LoadSceneAsync("Main");
        screen.Show(operation);

        var shown = new List<float> { screen.Progress };
        // The limit of 600 frames turns a load that hangs into a failed check below instead of an
        // endless loop.
        for (int frame = 0; frame < 600 && !operation.IsDone; frame++)
        {
            _game.Step(GameHarness.FrameTime);
            shown.Add(screen.Progress);
        }

        Assert.True(operation.IsDone);
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.True(shown[i] >= shown[i - 1], $"the bar went back from {shown[i - 1]} to {shown[i]} at frame {i}");
            // A step may be at most a tenth of the bar. The jump to exactly 1 is exempt, because
            // the bar is filled when the load finishes, whatever it showed before.
            Assert.True(shown[i] - shown[i - 1] <= 0.1f || shown[i] == 1f, $"the bar jumped from {shown[i - 1]} to {shown[i]} at frame {i}");
        }
    }

    [Fact]
    public void The_first_show_is_there_at_once_and_a_later_one_fades_in()
    {
        var screen = LoadingScreen.Instance;
        // The search includes inactive objects because the screen is still hidden here. Single
        // also fails the test if the name is missing or used twice.
        var backdrop = screen.GameObject.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.GameObject.Name == "Backdrop");
        var first = _game.Engine.Scenes.LoadSceneAsync("Main");
        screen.Show(first);
        // Read before any step: the first show has to cover the picture at once, without a frame
        // in which the scene behind is seen.
        Assert.Equal(255, backdrop.Color.A);

        // The second Show counts as a new one only after the first load is done and the screen has
        // faded out completely.
        Assert.True(_game.StepUntil(() => first.IsDone && !screen.IsVisible, 3f));
        screen.Show(_game.Engine.Scenes.LoadSceneAsync("Main"));
        Assert.Equal(0, backdrop.Color.A);
        _game.Step(0.1f);
        // After 0.1 seconds the alpha must lie well between 0 and 255, which rules out both a fade
        // that has not begun and one that jumped to its end.
        Assert.InRange(backdrop.Color.A, 40, 200);
    }

    [Fact]
    public void Its_navy_texts_fade_in_and_out_without_gaining_an_outline()
    {
        var screen = LoadingScreen.Instance;
        var first = _game.Engine.Scenes.LoadSceneAsync("Main");
        screen.Show(first);
        Assert.True(_game.StepUntil(() => first.IsDone && !screen.IsVisible, 3f));
        screen.Show(_game.Engine.Scenes.LoadSceneAsync("Main"));
        // By 0.6 seconds the fade-in is over, so the texts must be fully opaque. The outline has
        // an alpha of its own, and a fade that also raised it would give the texts an edge.
        _game.Step(0.6f);
        var texts = screen.GameObject.GetComponentsInChildren<Text>(includeInactive: true);
        // Without this check the loop would pass on an empty list and prove nothing.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            Assert.Equal(255, text.Color.A);
            Assert.Equal(0, text.OutlineColor.A);
        }
    }

    [Fact]
    public void There_is_one_screen_across_scene_loads_and_a_second_one_removes_itself()
    {
        var screen = LoadingScreen.Instance;
        var previous = _game.Level;
        // A real trip through the level, not a bare scene load, so the screen has to survive the
        // replacement of the scene it was used in.
        previous.LoadNextLevel();
        Assert.True(_game.StepUntilReloaded(previous));

        Assert.Same(screen, LoadingScreen.Instance);
        var second = new GameObject("Another").AddComponent<LoadingScreen>();
        // The extra screen gets one frame to remove itself before it is checked. The count
        // afterwards shows that it took only itself away and left the first one.
        _game.Step(GameHarness.FrameTime);

        Assert.True(second.IsDestroyed);
        Assert.Single(_game.Engine.FindObjectsOfType<LoadingScreen>());
    }

    [Fact]
    public void The_screen_draws_a_bar_with_a_horizontal_fill_and_a_percentage_on_a_canvas_above_the_game()
    {
        var screen = LoadingScreen.Instance;
        screen.Show(_game.Engine.Scenes.LoadSceneAsync("Main"));
        var canvas = screen.GetComponentInChildren<Canvas>()!;

        // A sort order of at least 1000 is what keeps the screen above the game's other canvases.
        Assert.True(canvas.SortOrder >= 1000);
        Assert.Contains(screen.GameObject.GetComponentsInChildren<Image>(), i => i.FillMethod == FillMethod.Horizontal);
        // No step has run since Show, so the percentage must already be reset to its starting
        // text.
        Assert.Contains(screen.GameObject.GetComponentsInChildren<Text>(), t => t.Value == "0%");
    }
}
