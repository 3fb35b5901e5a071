/*
 * Checks how MapManager.InitMap sets up transport lines, game boxes and the first loading of the
 * trees, and how the tree window then follows the player. The tests run in the small TreeTestWorld
 * instead of the full game. AddMap builds a manager with fake lines and boxes that record what
 * they are given, and the test calls InitMap itself after any further setup. Tree loading
 * continues over later frames, so those tests step the world before checking the result.
 */
using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.World;

public sealed class MapManagerTests : IDisposable
{
    private readonly TreeTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void More_than_five_lines_or_boxes_are_reported_and_the_extras_get_no_saved_state()
    {
        var map = AddMap(transports: 6, gemGames: 6, cashGames: 2);
        using var cap = Log.Capture();

        map.InitMap();

        // Only messages with this prefix are compared, so other errors do not matter here. The two
        // cash boxes stay within the limit and must add no third message.
        Assert.Equal(
            new[] { "配置数量超过限制 transportList.Count > 5", "配置数量超过限制 gemGameList.Count > 5" },
            cap.Errors.Where(e => e.StartsWith("配置", StringComparison.Ordinal)));
        var lines = map.transportList.Cast<FakeLine>().ToList();
        // Same compares references: a line has to work on the saved record itself, so that its
        // changes end up in the list that is saved.
        Assert.All(lines.Take(5), l => Assert.Same(map.savedTransportList[l.Id], l.Data));
        // AddMap made a saved record for the sixth line too, so this shows that a line over the
        // limit is not connected to it.
        Assert.DoesNotContain(map.savedTransportList, d => ReferenceEquals(d, lines[5].Data));
        // The sixth box has no saved state and stays hidden; the other five are shown because
        // AddMap saved a 1 for each.
        Assert.Equal(new[] { true, true, true, true, true, false }, map.gemGameList.Cast<FakeBox>().Select(b => b.Shown));
    }

    [Fact]
    public void A_played_game_box_stays_hidden_and_boxes_and_lines_keep_the_trees_away()
    {
        var map = AddMap(transports: 1, gemGames: 2, cashGames: 0);
        // A saved 1 means that the box is still to be shown and 0 that it has been played. With
        // only two boxes AddMap adds no states of its own, so these stay at indexes 0 and 1.
        map.savedGemGameList.AddRange(new[] { 1, 0 });

        map.InitMap();

        Assert.Equal(new[] { true, false }, map.gemGameList.Cast<FakeBox>().Select(b => b.Shown));
        Assert.Equal(new[] { 0, 1 }, map.gemGameList.Select(b => b.Id));
        // The line stands at z 10 and its clear spot lies 1.5 in front, at 8.5. The box at z 20
        // keeps its own position clear.
        Assert.Contains(new Vector3(5f, 0f, 8.5f), map.spacePosList);
        Assert.Contains(new Vector3(-5f, 0f, 20f), map.spacePosList);
        // The tree manager must hold the same spots, since it is the one that places the trees.
        Assert.Equal(map.spacePosList, map.treeManager!.spacePosList);
    }

    [Fact]
    public void The_first_load_shows_the_field_row_by_row_over_many_frames()
    {
        // One slot per metre along z puts each tree in a row of its own, so the tree count also
        // tells how many rows are loaded.
        var map = AddMap(slots: Enumerable.Range(0, 40).Select(z => TreeTestWorld.Slot(0f, z + 0.5f)).ToArray());
        var trees = map.treeManager!;

        map.InitMap();
        var counts = new List<int>();
        for (int frame = 0; frame < 130; frame++)
        {
            // Counted before the tick, so counts[n] is the state after n frames.
            counts.Add(trees.treeCacheList.Count);
            _world.Engine.Tick(TreeTestWorld.Dt);
        }

        Assert.True(counts[3] < 3, $"after 3 frames {counts[3]} trees");
        // The bounds on both sides show an even spread: about halfway through the 130 frames, part
        // of the field is there but not the whole.
        Assert.True(counts[60] is > 10 and < 30, $"after 60 frames {counts[60]} trees");
        // Equal to its own sorted copy means that the count never dropped from one frame to the
        // next.
        Assert.Equal(counts, counts.OrderBy(c => c));
        Assert.Equal(40, trees.treeCacheList.Count);
        Assert.False(map.isFirstLoading);
        Assert.Equal(40, map.FirstLoadingSteps);
    }

    [Fact]
    public void After_the_first_load_the_window_follows_the_player_once_it_has_moved_far_enough()
    {
        var player = new GameObject("Player").Transform;
        var map = AddMap(player: player, slots: new[] { TreeTestWorld.Slot(0f, 0f), TreeTestWorld.Slot(0f, 70f) });
        map.InitMap();
        // Long enough to finish the first load; the window follows the player only after that.
        _world.Step(2.5f);
        var trees = map.treeManager!;
        Assert.False(map.isFirstLoading);
        Assert.Null(trees.treeDataList[1].spawnedObject);

        // A move of 4.9 is still too short to update the window, so the far tree stays unloaded.
        player.Position = new Vector3(0f, 0f, 4.9f);
        _world.Step(0.1f);
        Assert.Null(trees.treeDataList[1].spawnedObject);

        // Now the slot at 70 is 30 ahead and enters the window, while the one at 0 is 40 behind
        // and leaves it.
        player.Position = new Vector3(0f, 0f, 40f);
        _world.Step(0.1f);
        Assert.NotNull(trees.treeDataList[1].spawnedObject);
        // A tree that leaves the window keeps its object and is only switched off.
        Assert.False(trees.treeDataList[0].spawnedObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_debug_switches_spawn_no_trees_or_all_at_once(bool notLoadTrees, bool loadAllTrees)
    {
        // The switches are set before InitMap because it reads them when it decides how to load.
        DebugManager.Instance.notLoadTrees = notLoadTrees;
        DebugManager.Instance.loadAllTrees = loadAllTrees;
        // The slot at 500 is far outside any normal window, so a count of 2 without a single tick
        // proves that the window and the gradual loading were both skipped.
        var map = AddMap(slots: new[] { TreeTestWorld.Slot(0f, 0f), TreeTestWorld.Slot(500f, 500f) });

        map.InitMap();

        Assert.Equal(loadAllTrees ? 2 : 0, map.treeManager!.treeCacheList.Count);
        // With loading switched off, the manager must not claim to be loaded.
        Assert.Equal(!notLoadTrees, map.treeManager.m_isLoaded);
    }

    /// <summary>
    /// Builds a map that is ready for InitMap but does not call it, so that a test can still add
    /// saved states or change switches. Without slots the tree manager gets none from here, and
    /// without a player the map has nobody to follow.
    /// </summary>
    private MapManager AddMap(int transports = 0, int gemGames = 0, int cashGames = 0, SavedTree[]? slots = null, Transform? player = null)
    {
        var trees = _world.AddTreeManager(t =>
        {
            if (slots != null)
            {
                TreeTestWorld.TakeSlots(t, slots);
            }
        });
        var map = new GameObject("Map").AddComponent<MapManager>();
        map.treeManager = trees;
        map.player = player;
        for (int i = 0; i < transports; i++)
        {
            map.transportList.Add(new FakeLine { Position = new Vector3(5f, 0f, 10f + i) });
            map.savedTransportList.Add(new TransportData());
        }

        for (int i = 0; i < gemGames; i++)
        {
            map.gemGameList.Add(new FakeBox { Position = new Vector3(-5f, 0f, 20f + i) });
        }

        for (int i = 0; i < cashGames; i++)
        {
            map.cashGameList.Add(new FakeBox { Position = new Vector3(-9f, 0f, 20f + i) });
        }

        // Tests with more than two gem boxes get five saved states of 1, as many as the limit
        // allows. With two or fewer the list stays empty for the test to fill.
        if (gemGames > 2)
        {
            map.savedGemGameList.AddRange(Enumerable.Repeat(1, 5));
        }

        return map;
    }

    private sealed class FakeLine : IMapTransportLine
    {
        public Vector3 Position { get; init; }

        /// <summary>
        /// The value -1 marks a line that InitMap has not initialised, since real ids start at 0.
        /// </summary>
        public int Id { get; private set; } = -1;

        public TransportData? Data { get; private set; }

        public void Init(int id, TransportData data)
        {
            Id = id;
            Data = data;
        }

        public TransportData GetSavedData() => Data ?? new TransportData();
    }

    private sealed class FakeBox : IMapGameBox
    {
        public Vector3 Position { get; init; }

        public int Id { get; set; }

        /// <summary>
        /// Starts out false, so a box that InitMap skips counts as hidden.
        /// </summary>
        public bool Shown { get; private set; }

        public void SetShown(bool shown) => Shown = shown;
    }
}
