/*
 * Presses the developer keys in a running game and compares the state each key should change
 * before and after the press. Begin builds a game with the switch on or off and parks the truck
 * beside a living tree, Observe turns the state a key affects into text, and Press holds the key
 * for one frame. Begin has to come first, because it sets the game and the tree that the other two
 * use.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.DevTools;

/// <summary>The developer keys do nothing in a normal start and work with the developer switch.</summary>
public sealed class DeveloperKeysTests : IDisposable
{
    private readonly PlayerControllerKeys _keys = new();
    private GameHarness? _game;
    /// <summary>
    /// The tree Begin chose; Observe reads its health both times, so H is judged on one and the
    /// same tree.
    /// </summary>
    private Timberhaul.Game.World.Trees.TreeController? _tree;

    public void Dispose() => _game?.Dispose();

    public static TheoryData<KeyCode> Keys() => new() { KeyCode.N, KeyCode.H, KeyCode.L, KeyCode.B, KeyCode.Z, KeyCode.X, KeyCode.C, KeyCode.V };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_acts_only_with_the_developer_switch(KeyCode key)
    {
        // Both starts run in one test, so a key that does nothing at all fails too, and not only
        // one that acts without the switch.
        foreach (bool dev in new[] { false, true })
        {
            var game = Begin(dev, nextIslandUnlocked: true);
            var before = Observe(game, key);
            Press(key);
            game.Step(0.2f);
            var after = Observe(game, key);
            if (dev)
            {
                Assert.True(after != before, $"{key} did nothing with the developer switch ({before})");
            }
            else
            {
                Assert.True(after == before, $"{key} acted in a normal start ({before} -> {after})");
            }

            // The game ends before the next Begin overwrites the field, and the null keeps Dispose
            // from ending it a second time.
            _game!.Dispose();
            _game = null;
        }
    }

    [Fact]
    public void N_refuses_an_island_that_is_not_unlocked()
    {
        var game = Begin(dev: true, nextIslandUnlocked: false);
        var level = game.Level;
        using var log = Log.Capture();
        Press(KeyCode.N);
        game.Step(1.5f);

        Assert.Same(level, game.Level);
        Assert.Equal(0, PlayerPrefsManager.CurrentLevel);
        Assert.True(log.Contains(LogLevel.Warning, "[DevLevelKeys] Island 2 is not unlocked yet"));
    }

    private GameHarness Begin(bool dev, bool nextIslandUnlocked)
    {
        var store = new InMemoryKeyValueStore();
        // Levels count from 0, so 1 unlocks the second island, the one the refusal below calls
        // Island 2.
        store.SetInt(UserData.MAX_UNLOCKED_LEVEL, nextIslandUnlocked ? 1 : 0);
        var game = _game = new GameHarness(store, developerKeys: dev);
        game.Start();
        game.Engine.InputSource = _keys;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));

        // Beside a standing tree for H to hit, facing away from it so the saw does not bite it.
        _tree = game.Level.treeManager!.treeCacheList.First(t => !t.isDead);
        var truck = game.Level.player!.Transform;
        // The truck stands 3 units along X from the tree and faces the same way, so the tree is
        // behind it.
        truck.Position = _tree.Transform.Position + new Vector3(3f, 0f, 0f);
        truck.Forward = Vector3.UnitX;
        game.Step(GameHarness.FrameTime);
        return game;
    }

    // What each key changes, as text.
    private string Observe(GameHarness game, KeyCode key) => key switch
    {
        KeyCode.N => PlayerPrefsManager.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.H => _tree!.currentHealth.ToString(),
        KeyCode.L => game.Level.treeManager!.treeCacheList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Join(",", PlayerPrefsManager.MachineUpgradeStage, PlayerPrefsManager.MachineLevel_1, PlayerPrefsManager.MachineLevel_2, PlayerPrefsManager.MachineLevel_3, PlayerPrefsManager.MachineLevel_4),
    };

    private void Press(KeyCode key)
    {
        // The key stays down for exactly one stepped frame, so the game sees it held before the
        // release.
        _keys.Hold(key);
        _game!.Step(GameHarness.FrameTime);
        _keys.Release(key);
    }
}
