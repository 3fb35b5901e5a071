/*
 * Starts the game through its bootstrap and checks what comes up: the run summary, the startup
 * tables, the loading screen, the objects of the main scene and the host services. The harness is
 * created anew for each test, but the game scene runs only after Start or an explicit scene load.
 * Several checks read static state such as PlayerPrefsManager and GameServices, which the harness
 * sets up.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.Scenes;

public sealed class GameBootstrapTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_summary_lists_the_run_figures_in_order()
    {
        _game.Start();
        PlayerPrefsManager.CoinValue = new BigFloat(1.5f, 2);
        PlayerPrefsManager.GemValue = 12;
        _game.Level.SetLevelStar(2);
        _game.Step(1f);

        // No frame may run between this call and the checks below, because the frame count and the
        // saved record count are read live for comparison.
        var summary = GameBootstrap.Summary(_game.Engine);

        Assert.Equal(new[] { "frames", "game seconds", "level", "coins", "hud coins", "wood", "gems", "hud gems", "cash", "hud cash", "stars", "records saved", "trees", "trees felled", "trees spawned" }, summary.Select(p => p.Key));
        var values = summary.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(_game.Engine.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture), values["frames"]);
        Assert.Equal("0", values["level"]);
        // The exponent counts thousands: 1.5 with exponent 2 is 1.5 × 1000 × 1000.
        Assert.Equal("1.5E+6", values["coins"]);
        Assert.Equal("12", values["gems"]);
        Assert.Equal("2", values["stars"]);
        Assert.Equal(LevelManager.SavedRecordCount.ToString(System.Globalization.CultureInfo.InvariantCulture), values["records saved"]);
        Assert.True(LevelManager.SavedRecordCount >= 3);
    }

    [Fact]
    public async Task The_tables_read_ahead_at_a_window_start_are_all_tables_of_the_content()
    {
        using var cap = Log.Capture();
        // The test judges the prefetch by its log: a table name that the content lacks has to show
        // up as an error line.
        await StartupTables.Prefetch();
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void The_startup_scene_loads_the_game_behind_the_loading_screen()
    {
        _game.Engine.Scenes.LoadScene(GameBootstrap.StartupScene);
        _game.Step(GameHarness.FrameTime);
        // Kept in a local because the same screen is polled again after the main scene has
        // replaced the startup scene.
        var screen = LoadingScreen.Instance;
        Assert.True(screen.IsVisible);

        // TryGetInstance lets the condition answer false, instead of failing, while no level
        // manager exists yet.
        Assert.True(_game.StepUntil(() => LevelManager.TryGetInstance(out var level) && level.isInitReady, 5f));
        Assert.Equal(GameBootstrap.MainScene, _game.Engine.Scenes.ActiveScene.Name);
        Assert.True(_game.StepUntil(() => !screen.IsVisible, 2f));
    }

    [Fact]
    public void The_game_scene_has_its_managers_camera_light_ship_truck_and_one_map_per_level()
    {
        _game.Start();
        var level = _game.Level;

        Assert.NotNull(level.player);
        Assert.NotNull(level.baseShip);
        Assert.NotNull(level.camera);
        Assert.Equal(level.levelDataTable!.Sheet1.Count, level.MaxLevel);
        Assert.True(level.MaxLevel >= 10);
        var camera = Camera.Main!;
        Assert.Equal(40f, camera.FieldOfView);

        // The follow view once the opening fly-in is over.
        _game.Step(level.camera!.startCameraTime + 0.1f);
        // The arcsine of the downward part of the view direction is the camera's pitch: a forward
        // Y of -0.766 is 50 degrees down.
        Assert.InRange(MathF.Asin(-camera.Transform.Forward.Y) * 180f / MathF.PI, 45f, 55f);
        Assert.NotNull(_game.Find<DirectionalLight>());
        Assert.NotNull(_game.Find<PlayerPrefsManager>());
        Assert.NotNull(_game.Find<MapManager>());
        Assert.True(level.totalTreeCount > 0);
    }

    [Fact]
    public void Configure_takes_the_hosts_store_and_clock()
    {
        // Start is not called here, so these services must already be in place once the harness is
        // built.
        Assert.Same(_game.Store, PlayerPrefsManager.Store);
        Assert.Same(_game.Clock, GameServices.Clock);
        Assert.Equal("1.0.0", GameServices.AppVersion);
    }
}
