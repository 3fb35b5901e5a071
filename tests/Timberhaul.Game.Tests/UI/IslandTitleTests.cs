using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The HUD's island title names the island being played: after a start that jumps, a trip and a reset of the whole save.</summary>
public sealed class IslandTitleTests : IDisposable
{
    private readonly PlayerControllerKeys _keys = new();
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    // The debug start puts every load of the run on its island, the trip's and the reset's too.
    [Theory]
    [InlineData(new string[0], 1, 2)]
    [InlineData(new[] { "isDebug=true", "startLevel=11" }, 12, 12)]
    public void The_title_shows_the_current_island_after_the_start_a_trip_and_a_reset(string[] switches, int startIsland, int afterTrip)
    {
        _game = new GameHarness(developerKeys: true, debugSwitches: switches);
        _game.Start();
        _game.Engine.InputSource = _keys;
        AssertTitle(startIsland, "the start");

        // Sail on with the developer key once the next island is open.
        var level = _game.Level;
        PlayerPrefsManager.MaxUnlockedLevel = startIsland;
        _keys.Hold(KeyCode.N);
        _game.Step(GameHarness.FrameTime);
        _keys.Release(KeyCode.N);
        Assert.True(_game.StepUntilReloaded(level, 10f), "the trip never loaded the next island");
        AssertTitle(afterTrip, "the trip");

        // RESET ALL, pressed twice in the developer panel, deletes the save and starts again: on the first
        // island, or where the developer switch jumps to.
        // First the question the new island may ask, closed with Escape.
        for (int i = 0; i < 3 && UIManager.Instance.IsModalUp; i++)
        {
            _keys.Hold(KeyCode.Escape);
            _game.Step(GameHarness.FrameTime);
            _keys.Release(KeyCode.Escape);
            _game.Step(0.5f);
        }

        PlayerPrefsManager.HackFlag = true;
        var panel = UIManager.Instance.debugPanel!.GetComponent<DebugPanel>()!;
        Assert.True(panel.Open());
        _game.Step(0.5f);
        level = _game.Level;
        ClickReset(panel);
        _game.Step(0.2f);
        ClickReset(panel);
        Assert.True(_game.StepUntilReloaded(level, 20f), "the reset never restarted the game");
        AssertTitle(startIsland, "the reset");
    }

    private void AssertTitle(int island, string after)
    {
        Assert.True(_game!.StepUntil(() => LevelManager.TryGetInstance(out var level) && level.isInitReady, 5f));
        _game.Step(0.2f);
        Assert.Equal(island - 1, PlayerPrefsManager.CurrentLevel);
        Assert.True("ISLAND " + island == UIManager.Instance.mainPanel!.levelText!.Value, $"after {after} the title reads {UIManager.Instance.mainPanel.levelText.Value} on island {island}");
    }

    private void ClickReset(DebugPanel panel)
    {
        var button = panel.GameObject.GetComponentsInChildren<Button>().First(b => b.Name == "DebugRESETALL");
        var rect = button.GetComponent<RectTransform>()!;
        var canvas = rect.GetComponentInParent<Canvas>()!;
        _keys.Pointer = rect.CanvasRect.Center * canvas.CurrentScaleFactor;
        _game!.Step(GameHarness.FrameTime);
        _keys.Pointer = null;
        _game.Step(GameHarness.FrameTime);
    }
}
