/*
 * Checks the developer switches, the cheats and the developer panel by running a whole game and
 * reading the state they leave behind. Switch texts go either to DebugSwitches.Problem, which
 * judges them without a game, or to a GameHarness, whose start applies them to DebugManager. The
 * cheat tests call DebugManager directly and compare the saved balances, while the panel tests use
 * a HudWorld and click buttons found by name. In those tests the panel opens only after
 * PlayerPrefsManager.HackFlag is set, and play must have begun first. Each test stores its world
 * in a field so that Dispose can end it even when an assertion fails.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Graphics;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Settings;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.DevTools;

/// <summary>The developer switches by name, the cheats, and the developer panel reached through the settings panel.</summary>
public sealed class DebugToolsTests : IDisposable
{
    /// <summary>
    /// Holds the harness of the moment; a test that needs a second run disposes the first one
    /// itself and assigns the next here.
    /// </summary>
    private GameHarness? _game;
    private HudWorld? _world;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The quality
    /// choice is reset on the type, not on a game, and the panel test changes it; resetting here
    /// and in Dispose keeps one case from deciding the quality of the next.
    /// </summary>
    public DebugToolsTests() => GraphicsHelper.ResetRunChoice();

    public void Dispose()
    {
        _game?.Dispose();
        _world?.Dispose();
        GraphicsHelper.ResetRunChoice();
    }

    /// <summary>
    /// A null refusal marks an accepted setting. The accepted rows sit on the edges of the rules:
    /// -1 is the lowest startLevel while -2 is refused, 0 passes as a boolean while yes does not,
    /// and 1.5E+2 shows that exponent notation is read as a big number. An empty key and a missing
    /// equals sign get the same refusal.
    /// </summary>
    [Theory]
    [InlineData("oneChopMan=true", null)]
    [InlineData("oneChopMan=0", null)]
    [InlineData("startLevel=-1", null)]
    [InlineData("extraAttackDamage=2.5", null)]
    [InlineData("addCoinValue=1.5E+2", null)]
    [InlineData("oneChopMan=yes", "--debug oneChopMan must be true or false; 'yes' is not.")]
    [InlineData("startLevel=-2", "--debug startLevel must be a whole number from -1 to 999")]
    [InlineData("timeScale=NaN", "--debug timeScale must be a number from 0 to 100")]
    [InlineData("addCoinValue=lots", "--debug addCoinValue must be a big number")]
    [InlineData("noSuchSwitch=1", "--debug has no switch 'noSuchSwitch'. Known switches: addCashValue (")]
    [InlineData("=1", "--debug must be KEY=VALUE")]
    [InlineData("oneChopMan", "--debug must be KEY=VALUE")]
    public void A_setting_is_a_known_switch_with_a_value_of_its_rule(string setting, string? refusal)
    {
        // The result is null for a valid setting and otherwise a message for the person who typed
        // it.
        string? problem = DebugSwitches.Problem(setting);
        if (refusal == null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            // Only the start is compared, because the message goes on with the list of known
            // switches, which grows with each new switch.
            Assert.StartsWith(refusal, problem, StringComparison.Ordinal);
            // Every refusal must list the switches with their rules, whatever was wrong; this one
            // entry stands for the list.
            Assert.Contains("skipRewardAd (true or false)", problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Switches_given_to_a_run_are_set_in_the_game_and_logged_while_a_normal_start_has_none()
    {
        // Capture has to begin before the start, since the switches are applied and logged while
        // the game starts.
        using var log = Log.Capture();
        _game = new GameHarness(debugSwitches: new[] { "oneChopMan=true", "extraAttackDamage=3", "skipRewardAd=1" });
        _game.Start();
        var debug = DebugManager.Instance;
        Assert.True(debug.oneChopMan);
        Assert.True(debug.skipRewardAd);
        Assert.Equal(3f, debug.extraAttackDamage);
        Assert.True(log.Contains(LogLevel.Warning, "[DebugManager] Developer switch oneChopMan = true"));
        // The first game must end before the second is built, so that the values read below come
        // from a start without switches and not from the run above.
        _game.Dispose();

        _game = new GameHarness();
        _game.Start();
        debug = DebugManager.Instance;
        Assert.False(debug.oneChopMan || debug.skipRewardAd || debug.devKeys || debug.notSaveGameData);
        // The resting value is 1, not 0, so a check for an untouched switch has to compare with 1.
        Assert.Equal(1f, debug.extraAttackDamage);
    }

    /// <summary>
    /// The first two rows give a switch without the one it depends on, so the level stays 0 and a
    /// warning names the missing one. The last row gives both, so startLevel=3 really starts on
    /// level 3 and no such warning may appear.
    /// </summary>
    [Theory]
    [InlineData(new[] { "startLevel=3" }, "[DebugManager] Developer switch startLevel = 3 is ignored: it needs isDebug=true", 0)]
    [InlineData(new[] { "timeScale=4" }, "[DebugManager] Developer switch timeScale = 4 is ignored: it needs customTimeScale=true", 0)]
    [InlineData(new[] { "isDebug=true", "startLevel=3" }, null, 3)]
    public void A_switch_that_needs_another_one_says_it_is_ignored_when_that_one_is_missing(string[] switches, string? warning, int level)
    {
        using var log = Log.Capture();
        _game = new GameHarness(debugSwitches: switches).Start();
        Assert.Equal(level, PlayerPrefsManager.CurrentLevel);
        if (warning != null)
        {
            Assert.True(log.Contains(LogLevel.Warning, warning), warning);
        }
        else
        {
            Assert.False(log.Contains(LogLevel.Warning, "is ignored: it needs"));
        }
    }

    [Fact]
    public void The_coin_gem_and_cash_cheats_grow_tenfold_and_the_small_ones_stop_past_99999()
    {
        _game = new GameHarness().Start();
        var debug = DebugManager.Instance;
        var coins = new List<BigFloat>();
        for (int i = 0; i < 3; i++)
        {
            // Each gain is measured as a difference, so the starting balance does not matter.
            var before = PlayerPrefsManager.CoinValue;
            debug.DebugAddCoin();
            coins.Add(PlayerPrefsManager.CoinValue - before);
        }

        // The amount grows by ten with each press: 1000, then 10000, then 100000.
        Assert.Equal(new[] { new BigFloat(1000f, 0), new BigFloat(10000f, 0), new BigFloat(100000f, 0) }, coins);

        var gems = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            int before = PlayerPrefsManager.GemValue;
            debug.DebugAddGem();
            gems.Add(PlayerPrefsManager.GemValue - before);
        }

        // The step is multiplied by ten only until it has passed 99999: the fifth press gives
        // 100000, and the sixth and seventh give the same again. That keeps repeated presses from
        // running the integer gem count up tenfold each time.
        Assert.Equal(new[] { 10, 100, 1000, 10000, 100000, 100000, 100000 }, gems);

        // An amount set as text replaces the growing one. Two presses give 2500 + 2500 = 5000;
        // with tenfold growth they would give 2500 + 25000.
        debug.addCoinValue = "2500";
        // Emptying the balance first lets the total be compared exactly.
        PlayerPrefsManager.ChangeCoinValueBy(-PlayerPrefsManager.CoinValue);
        debug.DebugAddCoin();
        debug.DebugAddCoin();
        Assert.Equal(new BigFloat(5000f, 0), PlayerPrefsManager.CoinValue);
    }

    [Fact]
    public void Add_wood_loads_the_truck_up_to_its_capacity_and_pass_level_opens_and_loads_the_next_island()
    {
        _game = new GameHarness().Start();
        // The truck is used below, so the test waits until play has begun, for at most 10 seconds
        // of game time.
        Assert.True(_game.StepUntil(() => _game.Level.isGameStart, 10f));
        var truck = _game.Level.player!;
        var wood = PlayerPrefsManager.WoodValue;
        DebugManager.Instance.DebugAddWood();
        Assert.Equal(100, truck.packedTrunkAmount);
        // The load counts all 100 trunks, but the truck shows no more than MaxPackSize of them, so
        // the two numbers may differ.
        Assert.Equal(Math.Min(100, truck.MaxPackSize), truck.ShownTrunkCount);
        Assert.Equal(wood + new BigFloat(100f, 0), PlayerPrefsManager.WoodValue);

        // The old level is kept because passing a level replaces the LevelManager; a different
        // instance is the sign that the next island has loaded.
        var level = _game.Level;
        DebugManager.Instance.PassLevel();
        // TryGetInstance makes the condition false, instead of failing, while no level exists
        // between the two scenes.
        Assert.True(_game.StepUntil(() => Timberhaul.Game.World.LevelManager.TryGetInstance(out var next) && next != level, 20f));
        Assert.Equal(1, PlayerPrefsManager.CurrentLevel);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
    }

    [Fact]
    public void A_tester_opens_the_panel_from_the_settings_and_its_buttons_switch_quality_rate_cheats_and_the_collider()
    {
        _world = new HudWorld(skipStart: true);
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => _world.Hud.IsGameStarted, 10f));

        // Without the flag the developer entry is hidden and the panel refuses to open.
        var debugPanel = _world.Hud.debugPanel!.GetComponent<DebugPanel>()!;
        // Open reports a refusal by returning false, so callers must look at the result.
        Assert.False(debugPanel.Open());
        PlayerPrefsManager.HackFlag = true;

        _world.Click(_world.Panel.settingsBtn!);
        var settings = _world.Hud.GetPanelInstance(PanelType.Settings)!.GetComponent<SettingsPanel>()!;
        _world.Step(0.3f); // the settings window pops in first
        _world.Click(settings.developerButton!);
        Assert.True(debugPanel.GameObject.ActiveInHierarchy);

        Press("DebugQUALITYLOW");
        Assert.True(GraphicsHelper.Instance.isLowLevelDevice);
        Assert.Contains("quality low", debugPanel.stateText!.Value, StringComparison.Ordinal);
        Press("DebugQUALITYHIGH");
        Assert.Equal("high", GraphicsHelper.Instance.Current.Name);

        Press("DebugFPS45");
        Assert.Equal(45, _world.Game.Engine.RenderSettings.FrameRateCap);
        Assert.Equal(45, debugPanel.MarkedFrameRate);

        // Read just before the press, so that only this press is measured; the first one in a run
        // adds 1000.
        var coins = PlayerPrefsManager.CoinValue;
        Press("Debug+COINS");
        Assert.Equal(coins + new BigFloat(1000f, 0), PlayerPrefsManager.CoinValue);

        // The button toggles the truck's collider, which starts enabled, so one press turns it
        // off.
        var body = _world.Level.player!.GetComponent<Collider>()!;
        Press("DebugTRUCKCOLLIDER");
        Assert.False(body.Enabled);
        Press("DebugONEHIT");
        Assert.True(DebugManager.Instance.oneChopMan);

        // Half a second of play gives the panel time to fill its readouts and shows that it stays
        // open while the game runs.
        _world.Step(0.5f);
        Assert.True(debugPanel.GameObject.ActiveInHierarchy);
        Assert.Contains("FPS: ", debugPanel.fpsText!.Value, StringComparison.Ordinal);
        Assert.StartsWith("Time: ", debugPanel.timeText!.Value, StringComparison.Ordinal);

        _world.Click(debugPanel.GameObject.GetComponentsInChildren<Button>().First(b => b.Name == "ExitButton"));
        Assert.False(debugPanel.GameObject.ActiveInHierarchy);

        // Looks the button up anew at each press and fails on a wrong name, because First throws
        // when nothing matches. It does not step the game itself.
        void Press(string name)
        {
            var button = debugPanel.GameObject.GetComponentsInChildren<Button>().First(b => b.Name == name);
            _world!.Click(button);
        }
    }

    // The review question covers the HUD, so the developer panel cannot be reached through the settings
    // while it is up; the panel, once open, keeps the question waiting, and opened over a question it takes the press.
    [Fact]
    public void The_review_question_never_covers_the_developer_panel_and_reset_all_answers_over_it()
    {
        _world = new HudWorld(skipStart: true);
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => _world.Hud.IsGameStarted, 10f));
        // The panel refuses to open without this flag.
        PlayerPrefsManager.HackFlag = true;
        var rate = Timberhaul.Game.Services.RateManager.Instance;
        var debugPanel = _world.Hud.debugPanel!.GetComponent<DebugPanel>()!;

        // Open first: a question asked meanwhile waits for the panel to close.
        Assert.True(debugPanel.Open());
        // The request is remembered while the panel is open: no popup appears in the next 2
        // seconds, and one is there within a second of closing the panel.
        rate.RequestReviewWhenFree();
        _world.Step(2f);
        Assert.Null(rate.Popup);
        _world.Click(debugPanel.GameObject.GetComponentsInChildren<Button>().First(b => b.Name == "ExitButton"));
        _world.Step(1f);
        Assert.NotNull(rate.Popup);

        // With the question up the gear and Start reach nothing behind it.
        _world.Click(_world.Panel.settingsBtn!);
        // The gamepad is tried as well as the pointer, since the popup has to hold back both ways
        // into the settings.
        _world.Press(Timberhaul.Runtime.Input.GamepadButton.Start);
        _world.Step(0.3f);
        // A settings panel that was never created counts as closed, just like an inactive one.
        Assert.False(_world.Hud.GetPanelInstance(PanelType.Settings)?.ActiveInHierarchy ?? false);

        // A panel opened over the question by code is drawn above it and answers.
        Assert.True(debugPanel.Open());
        // The first press only asks for a second, so the word "again" proves that the click
        // reached the panel and not the question beneath it, and nothing is deleted.
        _world.Click(debugPanel.GameObject.GetComponentsInChildren<Button>().First(b => b.Name == "DebugRESETALL"));
        Assert.Contains("again", debugPanel.stateText!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_delivery_check_and_reset_buttons_do_what_they_say_and_reset_all_asks_twice()
    {
        _world = new HudWorld(skipStart: true);
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => _world.Hud.IsGameStarted, 10f));
        PlayerPrefsManager.HackFlag = true;
        // Gives the final reset something to delete; without these gems the check for 0 at the end
        // would prove little.
        PlayerPrefsManager.ChangeGemValueBy(50);
        var debugPanel = _world.Hud.debugPanel!.GetComponent<DebugPanel>()!;
        Assert.True(debugPanel.Open());

        Press("DebugDAMAGE");
        // One press moves from the first damage step to the second, so the expected value is read
        // from the panel's own table.
        Assert.Equal(DebugPanel.DamageSteps[1], DebugManager.Instance.extraAttackDamage);
        Press("DebugCOINOUTPUT");
        Assert.Equal(2, _world.Level.coinOutputId);
        Assert.Contains("coin output 2", debugPanel.stateText!.Value, StringComparison.Ordinal);
        Press("DebugPERMANENTBUFF");
        Assert.True(PlayerPrefsManager.GetIsRemoveBuffAd(1));
        // An answer is stored first, so that the reset has something to undo and IsAsked turns
        // false because of the press.
        Timberhaul.Game.Services.Analytics.AnalyticsConsent.Set(true);
        Press("DebugRESETCONSENT");
        Assert.False(Timberhaul.Game.Services.Analytics.AnalyticsConsent.IsAsked);

        // What opens a window of its own closes the developer window first.
        Press("DebugDAILYPASS");
        Assert.True(PlayerPrefsManager.HasExtraDailyReward);
        Assert.False(debugPanel.GameObject.ActiveInHierarchy);
        // The press before closed the panel, so it is opened again for the next button.
        Assert.True(debugPanel.Open());
        Press("DebugRATE");
        Assert.NotNull(Timberhaul.Game.Services.RateManager.Instance.Popup);
        Assert.False(debugPanel.GameObject.ActiveInHierarchy);

        // One press of RESET ALL only asks; the second deletes the whole save and starts the game afresh.
        Assert.True(debugPanel.Open());
        // Kept to tell a restart from a mere change of values: after the first press the same
        // level must still stand, after the second a new one.
        var level = _world.Level;
        Press("DebugRESETALL");
        Assert.Contains("again", debugPanel.stateText.Value, StringComparison.Ordinal);
        _world.Step(0.2f);
        Assert.True(PlayerPrefsManager.HackFlag);
        Assert.Same(level, Timberhaul.Game.World.LevelManager.Instance);
        Press("DebugRESETALL");
        Assert.True(_world.Game.StepUntil(() => Timberhaul.Game.World.LevelManager.TryGetInstance(out var next) && next != level, 20f), "the game never restarted");
        _world.Step(1f);
        // The flag, the 50 gems and the permanent buff were all set above, so their absence shows
        // that the save was wiped and not just the scene reloaded.
        Assert.False(PlayerPrefsManager.HackFlag);
        Assert.Equal(0, PlayerPrefsManager.GemValue);
        Assert.False(PlayerPrefsManager.GetIsRemoveBuffAd(1));

        void Press(string name)
        {
            var button = debugPanel.GameObject.GetComponentsInChildren<Button>().First(b => b.Name == name);
            _world!.Click(button);
        }
    }
}
