/*
 * Follows a tree from spawning through hits and felling to its removal, on an engine whose clock
 * moves only when a test steps it. SpawnOne makes a manager with one slot at the origin and
 * returns the tree its window loads, and Fell brings a tree down with one large hit. Time matters
 * between calls: a hit too soon after the last is refused, and trunks must come to rest before
 * they are collected. Each test gets its own TreeTestWorld, which Dispose shuts down afterwards.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tables;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.World;

public sealed class TreeLifeTests : IDisposable
{
    private readonly TreeTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_tree_without_a_table_row_keeps_the_defaults()
    {
        var tree = SpawnOne();

        // With no row to read, health falls back to 100 and the yield to four trunks worth 10
        // each, which stay inactive until the tree falls.
        Assert.Equal(new BigFloat(100, 0), tree.maxHealth);
        Assert.Equal(tree.maxHealth, tree.currentHealth);
        Assert.Equal(4, tree.ItemList.Count);
        Assert.All(tree.ItemList, item => Assert.False(item.GameObject.ActiveSelf));

        Fell(tree);
        Assert.All(tree.ItemList, item => Assert.Equal(new BigFloat(10, 0), item.itemData!.woodValue));
    }

    [Fact]
    public void A_table_row_sets_health_and_yield_from_its_big_number_texts()
    {
        // The row is found by name, so it must be the name of the kind in the slot; SpawnOne
        // plants kind 0, a Pine.
        var row = new TreeEntity { name = "Pine_01", maxHealth = "2.5E+3", trunkValue = "7", trunkAmount = 2, coinValue = "3" };
        var tree = SpawnOne(new Dictionary<string, TreeEntity> { [row.name] = row });

        Assert.Equal(BigFloat.Parse("2500"), tree.maxHealth);
        Assert.Equal(2, tree.ItemList.Count);
        Fell(tree);
        Assert.All(tree.ItemList, item => Assert.Equal(new BigFloat(7, 0), item.itemData!.woodValue));
        Assert.All(tree.ItemList, item => Assert.Equal(1.5f, item.itemData!.flyTime));
        Assert.All(tree.ItemList, item => Assert.Equal(120f, item.itemData!.lifetime));
    }

    [Fact]
    public void A_second_hit_within_the_cooldown_is_ignored()
    {
        var tree = SpawnOne();
        _world.Step(0.2f);

        // The return value is the share of full health taken, 30 / 100 = 0.3. A refused hit
        // returns -1 and leaves health alone, so the immediate second call still finds 70.
        Assert.Equal(0.3f, tree.OnHit(30, false), 3);
        Assert.Equal(-1f, tree.OnHit(30, false));
        Assert.Equal(new BigFloat(70, 0), tree.currentHealth);

        _world.Step(0.1f);
        // Again 0.3, as the share is measured against the maximum of 100 and not the 70 left,
        // which would give about 0.43. The bar then shows 40 / 100 = 0.4.
        Assert.Equal(0.3f, tree.OnHit(30, false), 3);
        Assert.Equal(new BigFloat(40, 0), tree.currentHealth);
        Assert.Equal(0.4f, tree.healthFill!.FillAmount, 3);
        Assert.True(tree.healthCanvas!.ActiveSelf);
    }

    [Fact]
    public void A_hit_flashes_the_model_white_for_one_frame_and_shakes_it()
    {
        var tree = SpawnOne();
        _world.Step(0.5f);
        var renderer = tree.tree!.GetComponent<MeshRenderer>()!;
        // Taken before the hit, to prove that the flash gives the tree its own tint back and not
        // just some other material.
        var tint = renderer.ColorOverride;

        tree.OnHit(10, false);

        Assert.Equal(TreeModels.FlashMaterial, renderer.Material);
        Assert.Equal("Tree_behit", tree.LastClip);
        // A single frame ends the flash, while the shake runs on and is only expected to be over
        // after the further half second.
        _world.Step(1f / 60f);
        Assert.NotEqual(TreeModels.FlashMaterial, renderer.Material);
        Assert.Equal(tint, renderer.ColorOverride);
        _world.Step(0.5f);
        Assert.Equal(TreeClip.None, tree.Motion!.Playing);
    }

    [Fact]
    public void With_reduced_motion_a_hit_shakes_the_tree_without_the_flash()
    {
        var tree = SpawnOne();
        _world.Step(0.5f);
        var renderer = tree.tree!.GetComponent<MeshRenderer>()!;
        var material = renderer.Material;
        // Must be set before the hit, since the material is compared straight afterwards with no
        // frame in between.
        _world.Engine.RenderSettings.ReduceMotion = true;

        tree.OnHit(10, false);

        Assert.Equal("Tree_behit", tree.LastClip);
        Assert.Same(material, renderer.Material);
        Assert.False(tree.Motion!.IsFlashing);
    }

    [Fact]
    public void A_hit_beyond_the_remaining_health_empties_the_bar_and_fells_the_tree()
    {
        var tree = SpawnOne();
        _world.Step(0.2f);
        // Leaves 40 of 100, so the next hit of 250 overshoots. Its share is capped at 1 instead of
        // 2.5, and health stops at zero instead of going negative.
        tree.OnHit(60, false);
        _world.Step(0.2f);

        float share = tree.OnHit(250, false);

        Assert.Equal(1f, share);
        Assert.Equal(new BigFloat(0, 0), tree.currentHealth);
        Assert.Equal(0f, tree.healthFill!.FillAmount);
        Assert.True(tree.IsDead());
        Assert.False(tree.healthCanvas!.ActiveSelf);
        Assert.Equal(-1f, tree.OnHit(10, false));
    }

    [Fact]
    public void With_one_chop_man_any_hit_fells_the_tree()
    {
        var tree = SpawnOne();
        DebugManager.Instance.oneChopMan = true;
        _world.Step(0.2f);

        // Here the felling hit itself returns -1, unlike an ordinary fatal hit, which returns 1. A
        // caller cannot read -1 as "nothing happened" without also asking IsDead.
        Assert.Equal(-1f, tree.OnHit(1, false));
        Assert.True(tree.IsDead());
    }

    [Fact]
    public void A_felled_tree_tips_over_leaves_stump_and_chips_and_its_trunks_tumble_out_to_lie_pickable()
    {
        var tree = SpawnOne();
        var manager = tree.Manager!;

        Fell(tree);

        Assert.Equal("Tree_death", tree.LastClip);
        Assert.True(tree.tree!.ActiveSelf);
        Assert.Equal(SavedTreeState.Death, manager.GetSavedTreeList()[0].State);
        // The two placed objects are the stump and the chips; the four trunks are listed
        // separately by the manager as drop items.
        Assert.Equal(2, tree.PlacedDropObjects.Count);
        Assert.Equal(4, manager.dropItemList.Count);
        Assert.All(tree.ItemList, item => Assert.Equal(DropItemPhase.Dropping, item.Phase));
        Assert.All(tree.ItemList, item => Assert.StartsWith("Item_Drop_", item.ClipName, StringComparison.Ordinal));

        _world.Step(1f);
        Assert.All(tree.ItemList, item => Assert.True(item.isIdle));
        Assert.All(tree.ItemList, item => Assert.Equal(0f, item.Transform.Position.Y, 3));
        Assert.All(tree.ItemList, item => Assert.InRange(Vector3.Distance(item.Transform.Position, tree.Transform.Position), 1f, 2.5f));

        _world.Step(TreeMotion.DeathLength);
        // Only the model is hidden once the death clip has run out. The tree's own object stays,
        // because its trunks are still waiting to be collected.
        Assert.False(tree.tree.ActiveSelf);
        Assert.False(tree.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_tree_is_removed_once_every_trunk_is_collected()
    {
        var tree = SpawnOne();
        var manager = tree.Manager!;
        // Trunks come to rest at most 2.5 from the tree, so a range of 5 around the origin takes
        // in all four.
        var collector = new StandInCollector { PickupCenter = new Vector3(0f, 0f, 0f), PickupRange = 5f };
        manager.AddCollector(collector);
        Fell(tree);
        _world.Step(1f);

        manager.CheckPickItems();
        Assert.Equal(4, collector.Started.Count);
        // The pickup flight lasts 1.5 seconds (flyTime), so 1.6 is enough for each trunk to
        // arrive; the tree goes only after the last one has.
        _world.Step(1.6f);

        Assert.Equal(4, collector.Reached.Count);
        Assert.True(tree.GameObject.IsDestroyed);
        Assert.Equal(SavedTreeState.AllCollected, manager.GetSavedTreeList()[0].State);
        Assert.Null(manager.treeDataList[0].spawnedObject);
        Assert.Empty(manager.treeCacheList);
        Assert.Equal(4, _world.Pool.CachedCount(PrefabType.WoodItem));

        // The slot stays gone when the window passes over it again.
        manager.LoadTrees(Vector3.Zero, new Vector2(-15f, 15f), new Vector2(-20f, 40f));
        Assert.Null(manager.treeDataList[0].spawnedObject);
    }

    [Fact]
    public void The_stump_and_chips_of_a_removed_tree_are_placed_again_by_the_next_tree_that_falls()
    {
        // The trees stand 6 apart and the collector reaches 3 around the first, so the second is
        // left standing with its own trunks unspent.
        var trees = _world.AddField(TreeTestWorld.Slot(0f, 0f), TreeTestWorld.Slot(6f, 0f));
        trees.LoadTrees(Vector3.Zero, new Vector2(-15f, 15f), new Vector2(-20f, 40f));
        var first = trees.treeCacheList[0];
        var second = trees.treeCacheList[1];
        var collector = new StandInCollector { PickupCenter = first.Transform.Position, PickupRange = 3f };
        trees.AddCollector(collector);
        Fell(first);
        // Copied while the first tree still exists, so the same objects can be recognised after it
        // is destroyed.
        var props = first.PlacedDropObjects.ToList();
        _world.Step(1f);
        trees.CheckPickItems();
        _world.Step(1.6f);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.All(props, prop => Assert.False(prop.IsDestroyed));

        Fell(second);

        // Compared as sets, because the order in which the props are handed out again does not
        // matter.
        Assert.Equal(props.ToHashSet(), second.PlacedDropObjects.ToHashSet());
        Assert.All(second.PlacedDropObjects, prop => Assert.Same(second.Transform, prop.Transform.Parent));
        Assert.All(second.PlacedDropObjects, prop => Assert.True(prop.ActiveInHierarchy));
    }

    [Fact]
    public void A_tree_without_trunks_falls_but_is_never_removed()
    {
        // Removal is set off by the last trunk being collected. With none to collect that moment
        // never comes, and the slot stays at Death instead of AllCollected.
        var row = new TreeEntity { name = "Pine_01", trunkAmount = 0 };
        var tree = SpawnOne(new Dictionary<string, TreeEntity> { [row.name] = row });

        Fell(tree);
        _world.Step(3f);

        Assert.True(tree.IsDead());
        Assert.False(tree.GameObject.IsDestroyed);
        Assert.Equal(SavedTreeState.Death, tree.Manager!.GetSavedTreeList()[0].State);
    }

    private TreeController SpawnOne(Dictionary<string, TreeEntity>? rows = null)
    {
        var trees = _world.AddTreeManager(t =>
        {
            // Rows and slots are handed over in the configure callback, which runs before the
            // manager wakes, so they are in place when the tree is set up.
            t.treeEntityPairs = rows ?? new Dictionary<string, TreeEntity>();
            t.SetSavedTreeList(new List<SavedTree> { TreeTestWorld.Slot(0f, 0f) });
        });
        trees.LoadTrees(Vector3.Zero, new Vector2(-15f, 15f), new Vector2(-20f, 40f));
        return Assert.Single(trees.treeCacheList);
    }

    private void Fell(TreeController tree)
    {
        // Lets any hit cooldown pass first; otherwise the hit could be refused and the tree would
        // stay up.
        _world.Step(0.2f);
        tree.OnHit(new BigFloat(1, 3), false);
        Assert.True(tree.IsDead());
    }
}
