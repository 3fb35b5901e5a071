/*
 * Checks scene loading in the background: a registered builder runs during ticks, its objects stay
 * hidden and asleep, and the old scene gives way only once activation is allowed. Builders come in
 * two forms, a plain action and an iterator that yields its progress.
 */
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Runtime.Tests.Scenes;

[Collection("Engine")]
public sealed class SceneLoadTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Async_load_reports_progress_holds_activation_and_swaps_scenes()
    {
        var engine = new Engine();
        // With no time budget the builder cannot finish all its steps in the first tick, which the
        // check on the first progress value needs.
        engine.Scenes.AsyncBudgetMilliseconds = 0;
        engine.Scenes.Register("Old", _ => { new GameObject("old-thing"); });
        engine.Scenes.Register("New", BuildInSteps);
        engine.Scenes.LoadScene("Old");
        engine.Tick(Dt);
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);

        var op = engine.Scenes.LoadSceneAsync("New");
        // While activation is held, progress stops at 0.9 however many frames pass.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            engine.Tick(Dt);
            seen.Add(op.Progress);
        }

        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.True(seen[0] < 0.9f);
        // Until activation the old scene stays whole, and the new object, though already built,
        // cannot be found.
        Assert.NotNull(engine.Find("old-thing"));
        Assert.Null(engine.Find("new-thing"));

        op.AllowSceneActivation = true;
        engine.Tick(Dt);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(engine.Find("old-thing"));
        Assert.NotNull(engine.Find("new-thing"));
        Assert.Same(keeper, engine.Find("keeper"));
        Assert.Equal("New", engine.Scenes.ActiveScene.Name);

        static IEnumerable<float> BuildInSteps(Scene scene)
        {
            for (int i = 0; i < 4; i++)
            {
                yield return i / 4f;
            }

            new GameObject("new-thing");
            yield return 1f;
        }
    }

    [Fact]
    public void Objects_built_for_a_loading_scene_wake_only_at_activation()
    {
        var engine = new Engine();
        var woke = new List<string>();
        engine.Scenes.Register("Main", _ =>
        {
            var go = new GameObject("manager");
            go.AddComponent(new Waker(woke));
        });

        // Held back before the first tick, so the scene has no chance to activate.
        engine.Scenes.LoadSceneAsync("Main").AllowSceneActivation = false;
        engine.Tick(Dt);
        Assert.Empty(woke);
    }

    private sealed class Waker : Component
    {
        private readonly List<string> _log;

        public Waker(List<string> log)
        {
            _log = log;
        }

        protected override void Awake() => _log.Add("awake");
    }
}
