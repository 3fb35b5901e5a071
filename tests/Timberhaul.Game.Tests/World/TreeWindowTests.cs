/*
 * Checks which slots of a tree field have a tree as the load window moves over it. A slot's tree
 * is spawned or shown when the window covers it and hidden when the window leaves, and its saved
 * state decides whether it comes back standing, felled or not at all. Tests plant slots through
 * TreeTestWorld, call LoadTrees with a centre and the two ranges below, then read treeDataList,
 * which keeps the order of the slots.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.World;

public sealed class TreeWindowTests : IDisposable
{
    /// <summary>
    /// Offsets from the centre passed to LoadTrees, not world coordinates: 15 to either side, 20
    /// back and 40 ahead in z.
    /// </summary>
    private static readonly Vector2 RangeX = new(-15f, 15f);
    private static readonly Vector2 RangeZ = new(-20f, 40f);

    private readonly TreeTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Only_slots_strictly_inside_the_window_are_spawned()
    {
        var trees = _world.AddField(
            TreeTestWorld.Slot(0f, 0f),
            TreeTestWorld.Slot(14.9f, 39.9f),
            TreeTestWorld.Slot(15f, 0f),
            TreeTestWorld.Slot(0f, -20f),
            TreeTestWorld.Slot(-14f, -19f),
            TreeTestWorld.Slot(0f, 41f));

        trees.LoadTrees(Vector3.Zero, RangeX, RangeZ);

        // Slots 2 and 3 lie exactly on an edge (x = 15, z = -20) and count as outside; the last is
        // 1 beyond the far edge at 40.
        Assert.Equal(new[] { true, true, false, false, true, false }, trees.treeDataList.Select(s => s.spawnedObject != null));
        Assert.Equal(3, trees.treeCacheList.Count);
        Assert.Equal(
            new[] { SavedTreeState.Loaded, SavedTreeState.Loaded, SavedTreeState.NotLoad },
            trees.treeDataList.Take(3).Select(s => s.State));
    }

    [Fact]
    public void Trees_leaving_the_window_are_hidden_not_destroyed_and_come_back_as_the_same_object()
    {
        var trees = _world.AddField(TreeTestWorld.Slot(0f, 0f), TreeTestWorld.Slot(0f, 60f));
        trees.LoadTrees(Vector3.Zero, RangeX, RangeZ);
        var near = trees.treeDataList[0].spawnedObject!;

        // The window now spans z 30 to 90, which drops the slot at 0 and takes in the one at 60.
        trees.LoadTrees(new Vector3(0f, 0f, 50f), RangeX, RangeZ);

        Assert.False(near.ActiveSelf);
        Assert.False(near.IsDestroyed);
        Assert.True(trees.treeDataList[1].spawnedObject!.ActiveSelf);
        Assert.Equal(1, trees.ShownCount);

        trees.LoadTrees(Vector3.Zero, RangeX, RangeZ);

        Assert.Same(near, trees.treeDataList[0].spawnedObject);
        Assert.True(near.ActiveSelf);
        Assert.False(trees.treeDataList[1].spawnedObject!.ActiveSelf);
        // Hidden trees stay in treeCacheList, so it counts both, while ShownCount counts just the
        // visible one.
        Assert.Equal(2, trees.treeCacheList.Count);
    }

    [Fact]
    public void New_ground_shows_trees_built_asleep_with_the_field_and_each_is_set_up_only_when_shown()
    {
        var trees = _world.AddField(TreeTestWorld.Slot(0f, 0f), TreeTestWorld.Slot(0f, 60f), TreeTestWorld.Slot(0f, 120f));
        trees.LoadTrees(Vector3.Zero, RangeX, RangeZ);
        // The manager's children are filtered by TreeController, so anything else parented to the
        // field does not upset the counts.
        var built = trees.Transform.Children.Select(c => c.GameObject).Where(go => go.GetComponent<TreeController>() != null).ToList();
        var asleep = built.Where(go => !go.ActiveSelf).ToList();

        Assert.Equal(3, built.Count);
        Assert.Equal(2, asleep.Count);
        Assert.All(asleep, go => Assert.False(go.GetComponent<TreeController>()!.isInited));

        // Covers z 40 to 100, so the slot at 60 is shown while those at 0 and 120 are outside. The
        // count of three below proves that a sleeping tree was used and no new one built.
        trees.LoadTrees(new Vector3(0f, 0f, 60f), RangeX, RangeZ);

        var shown = trees.treeDataList[1].spawnedObject!;
        Assert.Contains(shown, asleep);
        Assert.Equal(3, trees.Transform.Children.Count(c => c.GameObject.GetComponent<TreeController>() != null));
        Assert.True(shown.ActiveSelf);
        Assert.True(shown.GetComponent<TreeController>()!.isInited);
        Assert.Equal(new Vector3(0f, 0f, 60f), shown.Transform.Position);
        Assert.False(asleep.Single(go => !ReferenceEquals(go, shown)).GetComponent<TreeController>()!.isInited);
    }

    [Fact]
    public void The_window_is_measured_from_the_field_in_world_space()
    {
        var trees = _world.AddTreeManager(t => t.SetSavedTreeList(new List<SavedTree> { TreeTestWorld.Slot(0f, 0f) }), position: new Vector3(100f, 0.5f, 0f));

        // The field stands at x = 100, so its slot at local 0 is outside a window of -15 to 15.
        // Centred on 95 the window spans 80 to 110 and finds it.
        trees.LoadTrees(Vector3.Zero, RangeX, RangeZ);
        Assert.Null(trees.treeDataList[0].spawnedObject);

        trees.LoadTrees(new Vector3(95f, 0f, 0f), RangeX, RangeZ);
        var tree = trees.treeDataList[0].spawnedObject!;
        Assert.Equal(new Vector3(100f, 0.5f, 0f), tree.Transform.Position);
    }

    [Fact]
    public void Felled_slots_come_back_felled_collected_ones_never()
    {
        var trees = _world.AddField(
            TreeTestWorld.Slot(0f, 0f, SavedTreeState.Death),
            TreeTestWorld.Slot(2f, 0f, SavedTreeState.AllCollected),
            TreeTestWorld.Slot(4f, 0f, SavedTreeState.Loaded));

        trees.LoadTrees(Vector3.Zero, RangeX, RangeZ);

        var felled = Assert.Single(trees.treeCacheList);
        Assert.True(felled.isDead);
        Assert.Equal(0, felled.m_dataId);
        Assert.Null(trees.treeDataList[1].spawnedObject);
        // A slot handed in as Loaded gets no tree even though it has none yet, so a slot meant to
        // grow must arrive as NotLoad.
        Assert.Null(trees.treeDataList[2].spawnedObject);
        Assert.Equal(SavedTreeState.Death, trees.GetSavedTreeList()[0].State);
        Assert.Equal(SavedTreeState.AllCollected, trees.GetSavedTreeList()[1].State);
    }

    [Fact]
    public void Load_all_trees_spawns_the_whole_field_once()
    {
        var slots = Enumerable.Range(0, 30).Select(i => TreeTestWorld.Slot(i * 10f, 0f)).ToArray();
        var trees = _world.AddField(slots);
        // Shows just the slots at x = 0 and 10, so LoadAllTrees has to add the other 28 without
        // doubling these; the second call must add nothing.
        trees.LoadTrees(Vector3.Zero, RangeX, RangeZ);

        trees.LoadAllTrees();
        trees.LoadAllTrees();

        Assert.Equal(30, trees.treeCacheList.Count);
        Assert.All(trees.treeDataList, s => Assert.True(s.spawnedObject!.ActiveSelf));
    }

    [Fact]
    public void Spawning_a_slot_that_does_not_exist_is_an_error_line()
    {
        var trees = _world.AddField(TreeTestWorld.Slot(0f, 0f));
        using var cap = Log.Capture();

        // Ids are indices, so with one slot only 0 is valid. The call returns null and logs
        // instead of throwing.
        Assert.Null(trees.SpawnTree(1, trees.Transform, false));
        Assert.True(cap.Contains(LogLevel.Error, "dataId(1) >= treeDataList.Count(1)"));
    }

    [Fact]
    public void A_saved_kind_beyond_the_kind_list_grows_as_the_last_kind()
    {
        // The kind list ends at id 4, so 99 is held to 4, the Golden tree.
        var trees = _world.AddField(TreeTestWorld.Slot(0f, 0f, kind: 99));

        var tree = trees.SpawnTree(0, trees.Transform, false);

        Assert.NotNull(tree);
        Assert.Equal(4, tree!.m_id);
        Assert.StartsWith("Golden_01", tree.GameObject.Name, StringComparison.Ordinal);
    }
}
