/*
 * Checks which wood drops TreeManager hands to its collectors, in what order, and what becomes of
 * them afterwards. FelledField loads a row of trees, fells them and waits until the drops lie
 * still; each tree gives four. StandInCollector plays the worker or truck and records the drops
 * that started towards it and those that arrived. Most tests call CheckPickItems directly to look
 * at a single pass, while one lets the manager's own interval trigger it. The trees, drops and
 * pool live in a TreeTestWorld made anew for each test.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Trees;

namespace Timberhaul.Game.Tests.World;

public sealed class PickupCheckTests : IDisposable
{
    private readonly TreeTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Only_lying_drops_within_the_range_fly_to_the_collector()
    {
        // Trees 0 m, 8 m and 30 m east of the collector; their trunks scatter up to 2 m around them.
        var (trees, _) = FelledField(0f, 8f, 30f);
        // A range of 4 covers the first tree's drops, which scatter up to 2 m. The second tree's
        // drops lie at least 6 m away and must stay.
        var collector = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 4f };
        trees.AddCollector(collector);

        trees.CheckPickItems();

        Assert.NotEmpty(collector.Started);
        // Uses the point where the flight began, as the drop's current position changes once it
        // flies.
        Assert.All(collector.Started, d => Assert.True(DistanceXZ(d.beginPos, Vector3.Zero) < 4f));
        var left = trees.dropItemList.Where(d => d.isIdle).ToList();
        Assert.All(left, d => Assert.True(DistanceXZ(d.Transform.Position, Vector3.Zero) >= 4f));
        Assert.All(collector.Started, d => Assert.True(d.isFlying));
    }

    [Fact]
    public void A_collector_that_fills_up_stops_taking_drops_and_the_next_one_takes_the_rest()
    {
        var (trees, _) = FelledField(0f);
        // Capacity 1 fills the worker after one drop. Both collectors cover the same spot, so the
        // truck gets the other three of the four.
        var worker = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f, Capacity = 1 };
        var truck = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f };
        trees.AddCollector(worker);
        trees.AddCollector(truck);

        trees.CheckPickItems();

        Assert.Single(worker.Started);
        Assert.Equal(3, truck.Started.Count);
        // No drop may be promised to both, even though both ranges contain it.
        Assert.Empty(worker.Started.Intersect(truck.Started));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_transport_worker_is_served_before_the_truck_whichever_joined_first(bool workerFirst)
    {
        var (trees, _) = FelledField(0f);
        // With room for 3 of the 4 drops the order becomes visible: the first in line takes 3, the
        // second the last one, and the third gets nothing.
        var worker = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f, Capacity = 3, PickupPriority = Timberhaul.Game.Workers.TransportWorker.CollectorPriority };
        var truck = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f };
        var other = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f };
        if (workerFirst)
        {
            trees.AddCollector(worker);
            trees.AddCollector(truck);
        }
        else
        {
            trees.AddCollector(truck);
            trees.AddCollector(worker);
        }

        trees.AddCollector(other);
        // The worker is added a second time on purpose; it must neither appear twice nor change
        // its place.
        trees.AddCollector(worker);

        // Priority goes before the order of joining. The truck and the other collector have equal
        // priority and keep the order in which they were added.
        Assert.Equal(new IDropCollector[] { worker, truck, other }, trees.Collectors);
        trees.CheckPickItems();
        Assert.Equal(3, worker.Started.Count);
        Assert.Single(truck.Started);
        Assert.Empty(other.Started);
    }

    [Fact]
    public void Drops_still_tumbling_are_not_picked_up_until_they_lie()
    {
        // Built by hand and not with FelledField, because that helper waits until the drops lie
        // still and this test needs them in motion.
        var trees = _world.AddField(TreeTestWorld.Slot(0f, 0f));
        trees.LoadTrees(Vector3.Zero, new Vector2(-15f, 15f), new Vector2(-20f, 40f));
        var tree = trees.treeCacheList[0];
        var collector = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f };
        trees.AddCollector(collector);
        _world.Step(0.2f);
        tree.OnHit(new BigFloat(1, 3), false);

        trees.CheckPickItems();
        // The drops are in range and the collector has room, so their tumbling is the only thing
        // that keeps them back.
        Assert.Empty(collector.Started);

        _world.Step(1f);
        trees.CheckPickItems();
        Assert.Equal(4, collector.Started.Count);
    }

    [Fact]
    public void The_check_runs_by_itself_every_interval_and_flying_drops_follow_a_moving_collector()
    {
        var (trees, _) = FelledField(0f);
        trees.checkPickItemInterval = 0.5f;
        var collector = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f };
        trees.AddCollector(collector);

        // Just over one interval of 0.5 seconds, and no direct call, so the pickup must come from
        // the manager's own check.
        _world.Step(0.55f);
        Assert.Equal(4, collector.Started.Count);

        // The collector moves 10 m away, out of range of where the drops lay. Drops already in
        // flight aim at where it is now, so they still arrive.
        collector.PickupCenter = new Vector3(10f, 0f, 0f);
        _world.Step(1.6f);

        Assert.Equal(4, collector.Reached.Count);
        Assert.All(collector.Reached, d => Assert.Equal(DropItemPhase.Landed, d.Phase));
        // The landed drops must be back in the pool to be used again, and the felled tree must be
        // gone from the cache.
        Assert.Equal(4, _world.Pool.CachedCount(PrefabType.WoodItem));
        Assert.Empty(trees.treeCacheList);
    }

    [Fact]
    public void Landed_drops_leave_the_pickup_list_and_a_reused_drop_is_listed_once()
    {
        var (trees, _) = FelledField(0f);
        var collector = new StandInCollector { PickupCenter = Vector3.Zero, PickupRange = 5f };
        trees.AddCollector(collector);
        trees.CheckPickItems();
        _world.Step(1.6f);
        // Landed drops are taken off the list by the next check, so a second call is needed before
        // the list is empty.
        trees.CheckPickItems();
        Assert.Empty(trees.dropItemList);

        // A second tree reuses the pooled drops.
        trees.SetSavedTreeList(new List<SavedTree> { TreeTestWorld.Slot(0f, 0f), TreeTestWorld.Slot(1f, 0f) });
        trees.LoadTrees(Vector3.Zero, new Vector2(-15f, 15f), new Vector2(-20f, 40f));
        _world.Step(0.2f);
        // The radius of 3 covers both trees, at 0 and 1. No step follows, so the collector still
        // standing there has not taken anything when the list is counted.
        trees.DestroyTreesAround(Vector3.Zero, 3f);

        // Two trees give 8 drops, some of them reused from the pool. The distinct count catches a
        // reused drop that was listed again on top of an old entry.
        Assert.Equal(8, trees.dropItemList.Count);
        Assert.Equal(8, trees.dropItemList.Distinct().Count());
    }

    /// <summary>
    /// The wide window makes sure that a tree 30 m away is loaded too. One hit fells a tree, and
    /// the final second lets the drops settle so that they can be picked up. The list returned is a
    /// copy, because felled trees later leave the manager's own cache.
    /// </summary>
    private (TreeManager Trees, List<TreeController> Felled) FelledField(params float[] xs)
    {
        var trees = _world.AddField(xs.Select(x => TreeTestWorld.Slot(x, 0f)).ToArray());
        trees.LoadTrees(Vector3.Zero, new Vector2(-40f, 40f), new Vector2(-20f, 40f));
        _world.Step(0.2f);
        var felled = trees.treeCacheList.ToList();
        foreach (var tree in felled)
        {
            tree.OnHit(new BigFloat(1, 3), false);
        }

        _world.Step(1f);
        return (trees, felled);
    }

    /// <summary>
    /// Height is ignored, so a drop's distance is measured along the ground.
    /// </summary>
    private static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(MyUtils.DistanceSquareXZ(a, b));
}
