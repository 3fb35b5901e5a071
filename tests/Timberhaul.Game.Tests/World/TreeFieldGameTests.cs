/*
 * Runs the tree field inside a started game and checks it through the level's counters, the saved
 * tree list and the spawned trees. Most tests begin with StartAndPickTree, which starts the game
 * and waits for the first load before it picks a tree. The saved list has a slot for each tree of
 * the level, while the cache list holds those spawned so far, and a tree's m_dataId is its index
 * in the saved list. Test instances are created afresh, so each test has its own game.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Game.Tests.World;

/// <summary>The tree field inside the running game: felling counts for the level, and the field survives a restart.</summary>
public sealed class TreeFieldGameTests : IDisposable
{
    private readonly GameHarness _game = new(developerKeys: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_island_grows_its_field_and_the_first_load_fills_the_window()
    {
        _game.Start();
        var trees = _game.Level.treeManager!;

        // The count and the saved slots are ready straight after Start; only the spawning around
        // the truck needs frames to run.
        Assert.True(_game.Level.totalTreeCount > 100);
        Assert.Equal(_game.Level.totalTreeCount, trees.GetSavedTreeList().Count);
        Assert.True(_game.StepUntil(() => !_game.Level.mapManager!.isFirstLoading, 4f));
        Assert.NotEmpty(trees.treeCacheList);
        Assert.All(trees.treeCacheList, t => Assert.Equal(0.5f, t.Transform.Position.Y, 3));

        var summary = GameBootstrap.Summary(_game.Engine).ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(_game.Level.totalTreeCount.ToString(CultureInfo.InvariantCulture), summary["trees"]);
        Assert.Equal(trees.treeCacheList.Count.ToString(CultureInfo.InvariantCulture), summary["trees spawned"]);
    }

    [Fact]
    public void A_tree_felled_by_damage_counts_for_the_level_once()
    {
        var tree = StartAndPickTree();
        float before = _game.Level.LevelProgressPercent;

        tree.OnHit(new BigFloat(1, 6), false);
        // The hit has already killed the tree, so this second death must leave the count at 1.
        tree.HandleDeath(false);

        Assert.True(tree.IsDead());
        Assert.Equal(1, _game.Level.killTreeCount);
        Assert.True(_game.Level.LevelProgressPercent > before);
        Assert.Equal("1", GameBootstrap.Summary(_game.Engine).First(p => p.Key == "trees felled").Value);
    }

    [Fact]
    public void After_a_restart_a_felled_tree_comes_back_felled_with_its_trunks_and_a_collected_one_stays_gone()
    {
        var felled = StartAndPickTree();
        int felledSlot = felled.m_dataId;
        var trees = _game.Level.treeManager!;
        // The two trees stand more than 10 units apart so that the collector, with its range of
        // 2.6, takes the trunks of one and leaves the other's lying.
        var collected = trees.treeCacheList.First(t => !t.isDead && t.ItemList.Count == 4
            && MyUtils.DistanceXZ(t.Transform.Position, felled.Transform.Position) > 10f);
        int collectedSlot = collected.m_dataId;
        felled.OnHit(new BigFloat(1, 6), false);
        collected.OnHit(new BigFloat(1, 6), false);
        // Gives the trunks time to drop before they are collected.
        _game.Step(1f);
        var collector = new StandInCollector { PickupCenter = collected.Transform.Position, PickupRange = 2.6f };
        trees.AddCollector(collector);
        trees.CheckPickItems();
        // The collector is removed after one check, so it starts no further pickups; the next two
        // seconds let the drops already under way arrive.
        trees.RemoveCollector(collector);
        _game.Step(2f);
        Assert.True(collected.GameObject.IsDestroyed);
        Assert.Equal(2, _game.Level.killTreeCount);

        _game.Relaunch();
        Assert.True(_game.StepUntil(() => !_game.Level.mapManager!.isFirstLoading, 4f));
        _game.Step(1f);

        // Relaunching builds a new level, so the manager and trees fetched earlier are stale. Only
        // the slot numbers carry over.
        var restored = _game.Level.treeManager!;
        Assert.Equal(2, _game.Level.killTreeCount);
        Assert.Equal(SavedTreeState.Death, restored.GetSavedTreeList()[felledSlot].State);
        Assert.Equal(SavedTreeState.AllCollected, restored.GetSavedTreeList()[collectedSlot].State);
        var back = Assert.Single(restored.treeCacheList, t => t.m_dataId == felledSlot);
        Assert.True(back.isDead);
        // The standing model stays hidden, while the four trunks lie ready to be collected.
        Assert.False(back.tree!.ActiveSelf);
        Assert.Equal(4, back.ItemList.Count);
        Assert.All(back.ItemList, item => Assert.Equal(DropItemPhase.Lying, item.Phase));
        Assert.DoesNotContain(restored.treeCacheList, t => t.m_dataId == collectedSlot);
        // No other spawned tree may come back dead, which would mean a state was restored to the
        // wrong slot.
        Assert.DoesNotContain(restored.treeCacheList, t => t.m_dataId != felledSlot && t.isDead);
    }

    [Fact]
    public void Key_h_hits_the_trees_around_the_truck_and_key_l_spawns_the_whole_field()
    {
        var tree = StartAndPickTree();
        var keys = new ScriptedKeys();
        _game.Engine.InputSource = keys;
        var truck = _game.Level.player!.Transform;
        truck.Position = tree.Transform.Position + new System.Numerics.Vector3(2f, 0f, 0f);
        var trees = _game.Level.treeManager!;
        // Both lists are fixed before the first press, so later spawning or felling can't change
        // who is checked. Trees between 6 and 6.5 units away are in neither list, which leaves a
        // margin around the edge of the hit.
        var near = trees.treeCacheList.Where(t => MyUtils.DistanceXZ(t.Transform.Position, truck.Position) < 6f).ToList();
        var far = trees.treeCacheList.Where(t => MyUtils.DistanceXZ(t.Transform.Position, truck.Position) > 6.5f).ToList();

        keys.Tap(_game, KeyCode.H);

        Assert.All(near, t => Assert.True(t.currentHealth < t.maxHealth));
        Assert.All(far, t => Assert.Equal(t.maxHealth, t.currentHealth));

        // First-island trees other than the golden one fall within three presses.
        keys.Tap(_game, KeyCode.H);
        keys.Tap(_game, KeyCode.H);
        Assert.All(near.Where(t => TreeCatalog.LookOf(t.m_id) != TreeLook.Golden), t => Assert.True(t.IsDead()));

        keys.Tap(_game, KeyCode.L);
        // Felled trees still count here as long as their objects exist, so the total matches the
        // whole field.
        Assert.Equal(_game.Level.totalTreeCount, trees.treeCacheList.Count(t => !t.IsDestroyed));
    }

    // A standing tree of the first island's field, away from the others' trunks.
    private TreeController StartAndPickTree()
    {
        _game.Start();
        Assert.True(_game.StepUntil(() => !_game.Level.mapManager!.isFirstLoading, 4f));
        _game.Step(0.2f);
        var trees = _game.Level.treeManager!;
        // Four trunks are required because the restart test expects exactly four to return.
        return trees.treeCacheList.First(t => !t.isDead && t.ItemList.Count == 4);
    }

    /// <summary>Presses a key for one frame the way a device would (inside the frame's input poll).</summary>
    private sealed class ScriptedKeys : IInputSource
    {
        private KeyCode? _down;

        /// <summary>
        /// Holds the key for one frame, then runs 0.2 seconds with it up, so that the next Tap of
        /// the same key counts as a new press.
        /// </summary>
        public void Tap(GameHarness game, KeyCode key)
        {
            _down = key;
            game.Step(GameHarness.FrameTime);
            _down = null;
            game.Step(0.2f);
        }

        public void Poll(InputState state)
        {
            // Only these two keys are passed on; a test that taps another must add it here, or the
            // tap does nothing.
            foreach (var key in new[] { KeyCode.H, KeyCode.L })
            {
                state.SetKey(key, _down == key);
            }
        }
    }
}
