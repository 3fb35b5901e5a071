/*
 * Checks how the physics world pairs colliders: trigger enter and exit, layer and static
 * filtering, sphere and ray queries, shape overlap, and the memory a moving body costs. MakeSaw
 * builds a moving trigger box with a Recorder beside it, and MakeTree a capsule without a body.
 * Contacts are worked out during Tick, so a move or a switch shows in the recorded events only
 * after the next tick. The engine must be created first, since the builders add to the current
 * one.
 */
using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class TriggerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Trigger_reports_enter_and_exit_once_and_re_enters_after_off_and_on()
    {
        var engine = new Engine();
        // The box reaches 1.5 from its centre and the tree spans z 0.6 to 1.4, so they overlap
        // from the start.
        var (saw, recorder) = MakeSaw(new Vector3(0, 0, 0));
        var tree = MakeTree(new Vector3(0, 0, 1), layer: 8);
        engine.Tick(Dt);
        // A second frame in unbroken contact must not report another enter.
        engine.Tick(Dt);
        Assert.Equal(new[] { "enter tree" }, recorder.Events);

        // Switching the collider off drops the contact without an exit event, so switching it back
        // on counts as a fresh enter.
        saw.Enabled = false;
        engine.Tick(Dt);
        saw.Enabled = true;
        engine.Tick(Dt);
        Assert.Equal(new[] { "enter tree", "enter tree" }, recorder.Events);

        saw.Transform.Position = new Vector3(50, 0, 0);
        engine.Tick(Dt);
        Assert.Equal(new[] { "enter tree", "enter tree", "exit tree" }, recorder.Events);
        Assert.Equal(0, PhysicsWorld.For(engine).ContactCount);
        GC.KeepAlive(tree);
    }

    [Fact]
    public void Ignored_layers_and_static_pairs_never_touch()
    {
        var engine = new Engine();
        var (saw, recorder) = MakeSaw(Vector3.Zero);
        saw.GameObject.Layer = 3;
        MakeTree(new Vector3(0, 0, 1), layer: 9);
        var a = MakeTree(new Vector3(10, 0, 0), layer: 8);
        var staticRecorder = a.GameObject.AddComponent<Recorder>();
        // The two trees stand 0.2 apart with radii of 0.4, so they overlap and one is a trigger;
        // only their lack of a Rigidbody keeps them silent.
        var b = MakeTree(new Vector3(10.2f, 0, 0), layer: 8);
        b.IsTrigger = true;
        // Set before the first tick, so the overlapping saw and tree never get to form a contact.
        PhysicsWorld.For(engine).IgnoreLayerCollision(3, 9);

        engine.Tick(Dt);
        engine.Tick(Dt);

        Assert.Empty(recorder.Events);
        Assert.Empty(staticRecorder.Events);
    }

    [Fact]
    public void Overlap_sphere_and_raycast_find_the_right_colliders()
    {
        var engine = new Engine();
        var near = MakeTree(new Vector3(2, 0, 0), layer: 8);
        MakeTree(new Vector3(9, 0, 0), layer: 8);
        MakeTree(new Vector3(1, 0, 1), layer: 4);
        engine.Tick(Dt);

        var found = new List<Collider>();
        // The near tree's side lies at x 1.6, inside the radius of 2. The tree at (1, 1) is also
        // in reach, but on layer 4, which the mask leaves out.
        PhysicsWorld.For(engine).OverlapSphere(Vector3.Zero, 2f, 1 << 8, found);
        Assert.Equal(new Collider[] { near }, found);

        var ray = new Ray(new Vector3(2, 10, 0), -Vector3.UnitY);
        Assert.True(PhysicsWorld.For(engine).Raycast(ray, 100f, 1 << 8, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.False(PhysicsWorld.For(engine).Raycast(ray, 100f, 1 << 4, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.4f, 0f, 0f, true)]
    [InlineData(1.6f, 0f, 0f, false)]
    [InlineData(1.4f, 0f, 1.4f, false)]
    [InlineData(1.3f, 0f, 1.3f, true)]
    public void Box_and_capsule_shapes_overlap_as_their_geometry_says(float x, float y, float z, bool expected)
    {
        // The box reaches 1 from its centre on each axis, so along x the capsule touches up to 1 +
        // 0.5 = 1.5. Diagonally the distance to the corner counts: 0.57 at 1.4 misses, 0.42 at 1.3
        // hits.
        var box = WorldShape.Box(Vector3.Zero, new Vector3(1f, 1f, 1f), Quaternion.Identity);
        var capsule = WorldShape.Capsule(new Vector3(x, y - 1, z), new Vector3(x, y + 1, z), 0.5f);
        Assert.Equal(expected, capsule.Overlaps(box));
        Assert.Equal(expected, box.Overlaps(capsule));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_body_crossing_reserved_ground_makes_no_grid_cells(bool reserve, bool expectGarbage)
    {
        var engine = new Engine();

        // A tight clump fills its cell; a lone tree stands far off.
        for (int i = 0; i < 12; i++)
        {
            MakeTree(new Vector3(1f + (0.2f * i), 0, 1f), layer: 8);
        }

        MakeTree(new Vector3(40, 0, 0), layer: 8);
        var (saw, _) = MakeSaw(new Vector3(-6, 0, 1));
        saw.GameObject.Layer = 3;
        var world = PhysicsWorld.For(engine);
        // With the layers ignored, no contact or event can add allocations of its own to the
        // measurement.
        world.IgnoreLayerCollision(3, 8);
        // These frames run before the counting, so first-time set-up cost stays out of it.
        engine.Tick(Dt);
        engine.Tick(Dt);
        if (reserve)
        {
            // Covers the whole drive: the saw's centre goes from x -6 to 43.5 and its box reaches
            // 1.5 further.
            world.ReserveCells(new Vector3(-8, 0, -4), new Vector3(48, 0, 4));
        }

        long garbage = 0;
        for (int step = 0; step < 100; step++)
        {
            saw.Transform.Position = new Vector3(-6f + (0.5f * step), 0, 1f);
            // Read after the move, so only what Tick allocates on this thread is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(Dt);
            garbage += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(expectGarbage, garbage > 0);
    }

    private static (BoxCollider Saw, Recorder Recorder) MakeSaw(Vector3 at)
    {
        var truck = new GameObject("truck");
        truck.Transform.Position = at;
        // The body is what makes this object a moving one; trees have none and count as static.
        truck.AddComponent<Rigidbody>();
        var saw = truck.AddComponent<BoxCollider>();
        saw.IsTrigger = true;
        saw.Size = new Vector3(3, 2, 3);
        return (saw, truck.AddComponent<Recorder>());
    }

    private static CapsuleCollider MakeTree(Vector3 at, int layer)
    {
        var tree = new GameObject("tree") { Layer = layer };
        tree.Transform.Position = at;
        var c = tree.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 3f;
        return c;
    }

    private sealed class Recorder : Component
    {
        public List<string> Events { get; } = new();

        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }
}
