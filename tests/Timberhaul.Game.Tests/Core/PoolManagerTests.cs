/*
 * Pins down how PoolManager hands out, takes back and limits pooled objects. MakePool fills in the
 * settings and attaches the pool to a scene object, which builds the start cache; tests then pass
 * objects through DequeueOne and RecycleOne and watch the queue length, name, parent and active
 * state. Each queue is first in, first out and belongs to one PrefabType. The constructor makes a
 * new Engine for each test, and it must exist before any GameObject is created.
 */
using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.Core;

public sealed class PoolManagerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The prefabs are shared between tests, but they hold only factories, so the objects
    /// themselves are made in the engine of the running test. The "(Clone)" suffix seen later is
    /// added on instantiation, not by the factory.
    /// </summary>
    private static readonly Prefab Trunk = new("Trunk", () => new GameObject("Trunk"));
    private static readonly Prefab Coin = new("FlyCoin", () => new GameObject("FlyCoin"));

    private readonly Engine _engine;

    public PoolManagerTests()
    {
        _engine = new Engine();
    }

    private static PoolManager MakePool(int startCache = 0, int maxCache = 10, Transform? uiParent = null)
    {
        // Settings go in before AddComponent because the start cache is already built when that
        // call returns; values set later would miss it. The FlyGem entry has no prefab on purpose,
        // so that its kind counts as unknown to the pool.
        var pool = new PoolManager
        {
            uiPoolParent = uiParent,
            prefabDataList =
            {
                new PrefabData { type = PrefabType.PackedTrunk, prefab = Trunk, startCacheAmount = startCache, maxCacheAmount = maxCache },
                new PrefabData { type = PrefabType.FlyCoin, prefab = Coin, startCacheAmount = startCache, maxCacheAmount = maxCache },
                new PrefabData { type = PrefabType.FlyGem, prefab = null, startCacheAmount = 5, maxCacheAmount = 5 },
            },
        };
        return new GameObject("PoolManager").AddComponent(pool);
    }

    [Fact]
    public void Start_cache_is_made_inactive_with_interface_kinds_under_the_ui_layer()
    {
        var uiLayer = new GameObject("MiddleAnimLayer").Transform;
        var pool = MakePool(startCache: 3, uiParent: uiLayer);

        Assert.Equal(3, pool.CachedCount(PrefabType.PackedTrunk));
        Assert.Equal(3, pool.CachedCount(PrefabType.FlyCoin));
        // The three trunks alone are children of the pool; the coins, an interface kind, hang
        // under the UI layer.
        Assert.Equal(3, pool.Transform.ChildCount);
        Assert.Equal(3, uiLayer.ChildCount);
        Assert.All(pool.Transform.Children, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.All(uiLayer.Children, t => Assert.Equal("FlyCoin(Clone)", t.GameObject.Name));
        // Without a prefab the kind is not registered at all, even though its entry asks for five
        // cached objects.
        Assert.False(pool.Contains(PrefabType.FlyGem));
    }

    [Fact]
    public void Reserving_tops_a_queue_up_with_inactive_instances_and_never_shrinks_it()
    {
        var pool = MakePool(startCache: 2, maxCache: 3);

        // Reserve states a target length, not an amount to add: 2 grows to 6, and the later
        // request for 4 changes nothing. It may pass the maximum of 3, which limits returned
        // objects only.
        pool.Reserve(PrefabType.PackedTrunk, 6);
        pool.Reserve(PrefabType.PackedTrunk, 4);
        pool.Reserve(PrefabType.FlyGem, 4);

        Assert.Equal(6, pool.CachedCount(PrefabType.PackedTrunk));
        Assert.Equal(2, pool.CachedCount(PrefabType.FlyCoin));
        Assert.Equal(0, pool.CachedCount(PrefabType.FlyGem));
        Assert.All(pool.Transform.Children, t => Assert.False(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void Interface_kinds_fall_back_to_the_pool_object_without_a_ui_layer()
    {
        var pool = MakePool(startCache: 2);

        // Two trunks and two coins, now under the same parent.
        Assert.Equal(4, pool.Transform.ChildCount);
    }

    [Fact]
    public void Empty_queue_makes_a_new_instance_that_is_queued_when_returned()
    {
        var pool = MakePool();
        var truck = new GameObject("Truck").Transform;

        var made = pool.DequeueOne(PrefabType.PackedTrunk, truck)!;
        Assert.Same(truck, made.Transform.Parent);
        Assert.True(made.ActiveSelf);
        Assert.Equal(0, pool.CachedCount(PrefabType.PackedTrunk));

        pool.RecycleOne(PrefabType.PackedTrunk, made);
        Assert.Equal(1, pool.CachedCount(PrefabType.PackedTrunk));
        Assert.False(made.ActiveSelf);
        Assert.Equal("Trunk(Recycle)", made.Name);

        var seller = new GameObject("Seller").Transform;
        var again = pool.DequeueOne(PrefabType.PackedTrunk, seller);
        // The same object comes back under the new parent and active again, so its users must
        // reset any other state they changed.
        Assert.Same(made, again);
        Assert.Same(seller, again!.Transform.Parent);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(0, pool.CachedCount(PrefabType.PackedTrunk));
    }

    [Fact]
    public void Queue_hands_out_the_oldest_instance_first()
    {
        var pool = MakePool();
        var first = pool.DequeueOne(PrefabType.PackedTrunk)!;
        var second = pool.DequeueOne(PrefabType.PackedTrunk)!;

        // Returned in reverse order of creation, so the test tells the age in the queue from the
        // age of the object.
        pool.RecycleOne(PrefabType.PackedTrunk, second);
        pool.RecycleOne(PrefabType.PackedTrunk, first);

        Assert.Same(second, pool.DequeueOne(PrefabType.PackedTrunk));
        Assert.Same(first, pool.DequeueOne(PrefabType.PackedTrunk));
    }

    [Fact]
    public void Queue_grows_to_max_plus_one_and_then_destroys_returned_objects()
    {
        var pool = MakePool(startCache: 10, maxCache: 10);
        var extra = pool.DequeueOne(PrefabType.PackedTrunk, null);
        var fresh = Enumerable.Range(0, 2).Select(_ => _engine.Instantiate(Trunk)).ToList();
        // One of the ten was handed out. The two fresh objects come straight from the engine and
        // do not touch the queue; the pool takes them back all the same.
        Assert.Equal(9, pool.CachedCount(PrefabType.PackedTrunk));

        pool.RecycleOne(PrefabType.PackedTrunk, extra);
        pool.RecycleOne(PrefabType.PackedTrunk, fresh[0]);
        // The queue goes from 9 to 10 to 11, because a return is still accepted while the count
        // equals the maximum of 10. The next return finds 11 and destroys the object instead.
        Assert.Equal(11, pool.CachedCount(PrefabType.PackedTrunk));
        Assert.False(fresh[0].IsDestroyed);

        pool.RecycleOne(PrefabType.PackedTrunk, fresh[1]);
        _engine.Tick(Dt);
        Assert.Equal(11, pool.CachedCount(PrefabType.PackedTrunk));
        Assert.True(fresh[1].IsDestroyed);
    }

    /// <summary>
    /// Only the bracketed "(Clone)" is replaced. An already recycled name stays as it is, so
    /// suffixes do not pile up over many rounds, and the bare word Clone in a name is left alone.
    /// </summary>
    [Theory]
    [InlineData("Trunk(Clone)", "Trunk(Recycle)")]
    [InlineData("Trunk(Recycle)", "Trunk(Recycle)")]
    [InlineData("Clone(Recycle)", "Clone(Recycle)")]
    [InlineData("Trunk", "Trunk")]
    public void Returned_objects_are_renamed_from_clone_to_recycle(string name, string expected)
    {
        var pool = MakePool();
        var go = new GameObject(name);

        pool.RecycleOne(PrefabType.PackedTrunk, go);

        Assert.Equal(expected, go.Name);
    }

    [Fact]
    public void Unknown_kinds_and_missing_objects_are_errors_without_effect()
    {
        var pool = MakePool();
        using var cap = Log.Capture();
        var stray = new GameObject("Gem(Clone)");

        Assert.Null(pool.DequeueOne(PrefabType.FlyGem, null));
        pool.RecycleOne(PrefabType.GemItem, stray);
        pool.RecycleOne(PrefabType.PackedTrunk, null);

        // FlyGem has an entry without a prefab and GemItem has no entry, yet both give the same
        // message. The errors are compared in call order.
        Assert.Equal(new[] { "prefab not contains key", "prefab not contains key", "go == null" }, cap.Errors);
        // The key is checked before the object is touched, so a refused object stays active and
        // keeps its name.
        Assert.True(stray.ActiveSelf);
        Assert.Equal("Gem(Clone)", stray.Name);
        Assert.Equal(0, pool.CachedCount(PrefabType.PackedTrunk));
    }

    [Fact]
    public void Queued_objects_destroyed_with_their_holder_are_skipped()
    {
        var pool = MakePool();
        var truck = new GameObject("Truck");
        var onTruck = pool.DequeueOne(PrefabType.PackedTrunk, truck.Transform)!;
        var loose = pool.DequeueOne(PrefabType.PackedTrunk, null)!;
        // Recycling leaves the object under the truck, so it is still the truck's child when the
        // truck is destroyed below, and the queue is left holding a dead entry at its front.
        pool.RecycleOne(PrefabType.PackedTrunk, onTruck);
        pool.RecycleOne(PrefabType.PackedTrunk, loose);

        GameObject.Destroy(truck);
        _engine.Tick(Dt);

        Assert.Same(loose, pool.DequeueOne(PrefabType.PackedTrunk, null));
        var next = pool.DequeueOne(PrefabType.PackedTrunk, null)!;
        Assert.False(next.IsDestroyed);
        // The queue is empty by now, so this is a newly made object; a reused one would carry the
        // "(Recycle)" suffix.
        Assert.Equal("Trunk(Clone)", next.Name);
    }
}
