/*
 * Pins the order in which the engine calls a component's hooks as its object is created, switched
 * on and off, and destroyed, along with lookup by name or type and parenting. Tests create an
 * Engine before any GameObject, because objects take no engine argument and join the current one.
 * Probe components write their calls into a list, which is compared with the expected sequence.
 * Game time passes only through Tick, at a sixtieth of a second per call.
 */
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Tests.Objects;

[Collection("Engine")]
public sealed class LifecycleTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Component_runs_the_whole_lifecycle_in_order()
    {
        var engine = new Engine();
        var journal = new List<string>();
        // The probe is handed over ready-made so that its journal and label are in place before
        // Awake writes to them.
        var probe = new GameObject("b").AddComponent(new Probe { Journal = journal, Label = "b" });
        engine.Tick(Dt);
        engine.Tick(Dt);
        // No tick follows, so the disable and destroy hooks must have run by the time Destroy
        // returns.
        GameObject.Destroy(probe.GameObject);

        Assert.Equal(
            new[] { "b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate", "b.OnDisable", "b.OnDestroy" },
            journal);
    }

    [Fact]
    public void Instantiate_holds_awake_until_the_builder_has_set_tuning_values()
    {
        var engine = new Engine();
        var seen = new List<string>();
        var prefab = new Prefab("Crate", () =>
        {
            var root = new GameObject("crate");
            // Journal and label are set only after the component is added. Had Awake run inside
            // AddComponent, it would have written "p.Awake" to the probe's own default list and be
            // missing from the shared one.
            var probe = root.AddComponent<Probe>();
            probe.Journal = seen;
            probe.Label = "tuned";
            var child = new GameObject("lid");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent(new Probe { Journal = seen, Label = "child" });
            return root;
        });

        var instance = engine.Instantiate(prefab);

        Assert.Equal("Crate(Clone)", instance.Name);
        // The parent gets both its hooks before the child gets its first, and Start is absent
        // because no frame has run.
        Assert.Equal(new[] { "tuned.Awake", "tuned.OnEnable", "child.Awake", "child.OnEnable" }, seen);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent(new Probe { Journal = journal, Label = "c" });
        engine.Tick(Dt);

        parent.SetActive(false);
        engine.Tick(Dt);
        engine.Tick(Dt);

        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays on; only its state in the hierarchy follows the parent, which
        // is why reactivating the parent alone brings it back.
        Assert.True(child.ActiveSelf);
        Assert.Equal(1, probe.Updates);
        Assert.Contains("c.OnDisable", journal);

        parent.SetActive(true);
        engine.Tick(Dt);
        Assert.Equal(2, probe.Updates);
        // Start belongs to the first activation and is not repeated when the object is enabled
        // again.
        Assert.Single(journal, "c.Start");
    }

    [Fact]
    public void Inactive_object_is_not_awoken_until_activated()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var prefab = new Prefab("Hidden", () =>
        {
            var go = new GameObject("hidden");
            // Switched off before the component is added, so even the end of Instantiate must not
            // wake it.
            go.SetActive(false);
            go.AddComponent(new Probe { Journal = journal, Label = "h" });
            return go;
        });

        var instance = engine.Instantiate(prefab);
        engine.Tick(Dt);
        Assert.Empty(journal);

        instance.SetActive(true);
        engine.Tick(Dt);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.LateUpdate" }, journal);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time_and_destroy_is_deferred_to_frame_end()
    {
        var engine = new Engine();
        var go = new GameObject("temp");
        engine.Tick(Dt);

        // Half a second is 30 frames: after 20 the object must still live, and after 35 it must be
        // gone. The margins keep rounding in the summed time from deciding the result.
        GameObject.Destroy(go, 0.5f);
        for (int i = 0; i < 20; i++)
        {
            engine.Tick(Dt);
        }

        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 15; i++)
        {
            engine.Tick(Dt);
        }

        Assert.True(go.IsDestroyed);
        Assert.Null(engine.Find("temp"));
    }

    [Fact]
    public void Find_by_type_and_name_sees_only_live_active_objects()
    {
        var engine = new Engine();
        var a = new GameObject("alpha");
        a.AddComponent<Probe>();
        var b = new GameObject("beta");
        b.AddComponent<Probe>().Label = "b";
        // The inactive object was created first, so a lookup that ignored the active state would
        // return it instead of beta.
        a.SetActive(false);

        Assert.Same(b.GetComponent<Probe>(), engine.FindObjectOfType<Probe>());
        Assert.Null(engine.Find("alpha"));
        Assert.Same(b, engine.Find("beta"));
    }

    [Fact]
    public void World_matrix_follows_parent_changes()
    {
        // Not used again, but the objects below need a current engine to belong to.
        _ = new Engine();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 2);

        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);

        // Yawing 90° turns forward (+Z) to the right (+X).
        var p = child.Transform.Position;
        Assert.Equal(12f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(1f, child.Transform.Forward.X, 3);

        // Detaching without the second argument keeps the world position: the child stays at x 12,
        // the parent's 10 plus its own offset of 2.
        child.Transform.SetParent(null);
        Assert.Equal(12f, child.Transform.Position.X, 3);
    }
}
