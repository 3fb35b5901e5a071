/*
 * Checks how the graphics quality is chosen and what the choice does to the render settings, the
 * clouds and the drawing distance of trees. Begin starts a game with a given renderer name, a
 * stored setting and an optional run choice, then returns the live GraphicsHelper. The run choice
 * outlives a single game, so it is reset before and after every test. Later changes go through
 * ChooseQuality or SettingsManager and are read from the same engine.
 */
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Services.Graphics;
using Timberhaul.Game.Services.Settings;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.Services;

/// <summary>The graphics quality follows the machine's renderer, the player's setting and a run's --quality, in that rising order.</summary>
public sealed class GraphicsQualityTests : IDisposable
{
    private const string Software = "llvmpipe (LLVM 15.0.7, 256 bits)";
    private const string Strong = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    private GameHarness? _game;

    /// <summary>
    /// The choice is static state; one left over from another test would outrank the setting under
    /// test.
    /// </summary>
    public GraphicsQualityTests() => GraphicsHelper.ResetRunChoice();

    public void Dispose()
    {
        // The game is created by Begin, so it is still null in the test that just reads the list.
        _game?.Dispose();
        GraphicsHelper.ResetRunChoice();
    }

    /// <summary>
    /// The listed name must contain the device name, so the shorter "Mali-G71" matches as well as
    /// "Mali-G71 MP2". Every text contains the empty one, which is why empty and blank names are
    /// tested to be unlisted.
    /// </summary>
    [Theory]
    [InlineData("Mali-G71 MP2", true)]
    [InlineData("Mali-G71", true)]
    [InlineData("Adreno (TM) 506", true)]
    [InlineData("Mali-G72 MP3", false)]
    [InlineData(Strong, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void A_listed_name_contains_the_device_name_without_spaces_dashes_or_trademark(string gpu, bool listed) =>
        Assert.Equal(listed, GraphicsHelper.IsGpuInList(GraphicsHelper.LoadWeakGpus(), gpu));

    /// <summary>
    /// With auto the renderer decides: the software renderers and the listed chip give low. A
    /// setting overrules that, and the run choice overrules both, as in the last row where "high"
    /// in the settings still ends as low. On these machines "medium" counts as not low and reports
    /// the name "high".
    /// </summary>
    [Theory]
    [InlineData(Software, "auto", null, true)]
    [InlineData("softpipe", "auto", null, true)]
    [InlineData("Mali-T830 MP2", "auto", null, true)]
    [InlineData(Strong, "auto", null, false)]
    [InlineData(Software, "high", null, false)]
    [InlineData(Software, "medium", null, false)]
    [InlineData(Strong, "low", null, true)]
    [InlineData(Software, "auto", "high", false)]
    [InlineData(Strong, "high", "low", true)]
    public void The_choice_reaches_the_renderer_in_the_game_scene(string gpu, string setting, string? run, bool low)
    {
        var graphics = Begin(gpu, setting, run);

        Assert.Equal(low, graphics.isLowLevelDevice);
        Assert.Equal(low ? "low" : "high", graphics.Current.Name);
        Assert.Equal(!low, graphics.CloudsHigh);
        Assert.Equal(!low, _game!.Engine.RenderSettings.BlobShadows);
        Assert.Equal(low, _game.Engine.RenderSettings.SimpleShading);
        Assert.Equal(low, _game.Engine.RenderSettings.CoarseLod);
        // The scale is compared with the quality level's own value under auto alone; the rows with
        // an explicit setting leave it unchecked.
        if (setting == "auto")
        {
            Assert.Equal(graphics.Current.RenderScale, _game.Engine.RenderSettings.RenderScale);
        }
        // A distance of 0 means that the layer has no limit, so trees are cut off by distance in
        // low quality and not in high.
        float far = Camera.Main!.LayerCullDistances[GameLayers.Tree];
        Assert.Equal(low, far > 0f);
    }

    [Fact]
    public void An_unknown_renderer_gets_high_quality_and_says_so()
    {
        using var log = Log.Capture();
        var graphics = Begin(string.Empty, "auto", null);

        Assert.False(graphics.isLowLevelDevice);
        Assert.True(log.Contains(LogLevel.Info, "[GraphicsHelper] unknown renderer"));
        Assert.True(log.Contains(LogLevel.Info, "[GraphicsHelper] use high quality"));
    }

    [Fact]
    public void Low_quality_leaves_out_the_far_trees_of_a_full_island()
    {
        // Trees are loaded for this test; with the default of Begin there would be none to count.
        var graphics = Begin(Strong, "auto", null, trees: true);
        var camera = Camera.Main!;
        // Counts the tree renderers that lie within the camera's distance for their layer. It does
        // not test whether they are in view, so the number depends on position and quality alone.
        int Drawn()
        {
            var renderers = _game!.Engine.Registry<MeshRenderer>();
            int count = 0;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.GameObject.Layer == GameLayers.Tree && camera.WithinLayerDistance(r.GameObject.Layer, r.Transform.Position))
                {
                    count++;
                }
            }

            return count;
        }

        int high = Drawn();

        graphics.ChooseQuality(low: true);
        int low = Drawn();

        // Low must leave out more than a fifth: of 100 trees at most 79 may remain. It must also
        // keep at least one, so that an empty island cannot pass.
        Assert.True(low < high * 0.8 && low > 0, $"low quality draws {low} of {high} trees");
        Assert.False(_game!.Engine.RenderSettings.BlobShadows);
        Assert.True(_game.Engine.RenderSettings.SimpleShading);
    }

    [Fact]
    public void The_developer_choice_outlives_a_level_change_and_a_setting_change_replaces_it()
    {
        var store = new MemoryPlayerSettingsStore(new PlayerSettings { GraphicsQuality = "auto" });
        var graphics = Begin(Strong, store);
        graphics.ChooseQuality(low: true);
        var level = _game!.Level;
        level.LoadNextLevel();
        // The old level may still be present for some frames, so the wait asks for a different,
        // started one.
        Assert.True(_game.StepUntil(() => Timberhaul.Game.World.LevelManager.TryGetInstance(out var next) && next != level && next.isGameStart, 20f));
        // A new helper instance proves that the low quality was carried over and did not just stay
        // in the old object.
        Assert.NotSame(graphics, GraphicsHelper.Instance);
        Assert.True(GraphicsHelper.Instance.isLowLevelDevice);
        Assert.False(_game.Engine.RenderSettings.BlobShadows);

        // Changing the setting drops the developer's choice, which would otherwise keep the
        // quality low.
        SettingsManager.Instance.Change(SettingsManager.Instance.Current with { GraphicsQuality = "high" });
        Assert.False(GraphicsHelper.Instance.isLowLevelDevice);
        Assert.Equal("high", GraphicsHelper.Instance.Current.Name);
        Assert.False(_game.Engine.RenderSettings.SimpleShading);
    }

    /// <summary>
    /// Values outside 0.1 to 2 are pulled to the nearer end, so 3 becomes 2 and 0 becomes 0.1,
    /// while 0.75 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(0f, 0.1f)]
    [InlineData(0.75f, 0.75f)]
    public void The_render_scale_stays_within_a_tenth_and_twice(float asked, float set)
    {
        var graphics = Begin(Strong, "auto", null);
        graphics.SetRenderScale(asked);
        Assert.Equal(set, _game!.Engine.RenderSettings.RenderScale, 3);
    }

    private GraphicsHelper Begin(string gpu, string setting, string? run, bool trees = false) =>
        Begin(gpu, new MemoryPlayerSettingsStore(new PlayerSettings { GraphicsQuality = setting }), run, trees);

    private GraphicsHelper Begin(string gpu, MemoryPlayerSettingsStore store, string? run = null, bool trees = false)
    {
        // The fields are filled after the scene is built but before the game starts, so the
        // quality is chosen from the given name and not from the machine running the tests.
        _game = new GameHarness().AfterBuild(scene =>
        {
            var graphics = GameHarness.FindIn<GraphicsHelper>(scene)!;
            graphics.gpuName = gpu;
            graphics.runQuality = run;
            var debug = GameHarness.FindIn<Timberhaul.Game.DevTools.DebugManager>(scene)!;
            debug.notLoadTrees = !trees;
            debug.loadAllTrees = trees;

            // The follow view from the first frame: the far-tree count is taken from it.
            debug.skipStartAnim = true;
        });
        // The store has to be registered before Start, because the settings are read while the
        // game starts.
        _game.Engine.Services.Register<IPlayerSettingsStore>(store);
        _game.Start();
        _game.Step(0.5f);
        return GraphicsHelper.Instance;
    }
}
