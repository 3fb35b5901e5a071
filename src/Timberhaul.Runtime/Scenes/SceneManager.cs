/*
 * Queues scene loads and carries them out from ProcessLoads, which works only on the oldest entry
 * per call. Queue pairs a registered builder with a new scene that is not yet live, Build steps
 * that builder while _building points at the scene, and Activate swaps it in for the active one.
 * The operation carries the state between calls, and one held back by AllowSceneActivation keeps
 * its place at the head, so later loads wait behind it.
 */
using System.Diagnostics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Scenes;

/// <summary>
/// Scenes by name. Loads happen at the start of a frame: the new scene is built (over several frames
/// for an asynchronous load), then the active scene is unloaded and the new one activated. Objects moved
/// to the persistent scene survive loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = new();
    /// <summary>
    /// Set only while Build runs: between the frames of an asynchronous load, TargetScene is the
    /// active scene again.
    /// </summary>
    private Scene? _building;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", live: true);
        PersistentScene = new Scene("DontDestroyOnLoad", live: true);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Milliseconds of building an asynchronous load may take per frame.</summary>
    public double AsyncBudgetMilliseconds { get; set; } = 8;

    /// <summary>The scene new objects join: the one being built, else the active one.</summary>
    public Scene TargetScene => _building ?? ActiveScene;

    public bool IsLoading => _loads.Count > 0;

    public event Action<Scene>? SceneActivated;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    /// <summary>
    /// The action runs whole in the first step and yields nothing, so it cannot be spread over
    /// frames and progress jumps from 0 to 0.9.
    /// </summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = scene =>
    {
        build(scene);
        return Array.Empty<float>();
    };

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the start of the next frame, all at once.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = Queue(name);
        // Lifts only the time budget in Build; the load still waits its turn behind earlier ones.
        op.Synchronous = true;
        return op;
    }

    /// <summary>Starts building a scene over the coming frames.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Queue(name);

    public void MoveToPersistent(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        var rootObject = root.GameObject;
        if (ReferenceEquals(rootObject.Scene, PersistentScene))
        {
            return;
        }

        // Comes before SetSceneRecursive because it needs the old Scene; afterwards the removal
        // would go to the persistent scene's list instead.
        rootObject.Scene.RemoveRoot(rootObject);
        rootObject.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(rootObject);
    }

    internal IEnumerable<Scene> LiveScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    internal void ProcessLoads()
    {
        if (_loads.Count == 0)
        {
            return;
        }

        var op = _loads[0];
        if (!op.BuildFinished)
        {
            Build(op);
        }

        if (op.BuildFinished)
        {
            // Lifts a builder that ended early: after a last yield of 0.5 progress stands at 0.45
            // and goes to 0.9 here.
            op.Progress = Math.Max(op.Progress, 0.9f);
            if (op.AllowSceneActivation)
            {
                // Leaves the queue before activation, so handlers called by Activate no longer
                // count this load in IsLoading.
                _loads.RemoveAt(0);
                Activate(op);
            }
        }
    }

    internal void UnloadAll()
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var root in scene.Roots.ToArray())
            {
                _engine.DestroyImmediate(root);
            }
        }
    }

    private SceneLoadOperation Queue(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        var scene = new Scene(name, live: false);
        // BuildSteps is an iterator, so the builder is first called inside Build. Called directly
        // here, a builder that is a plain method would run at once, with _building unset and
        // outside Build's catch.
        var steps = BuildSteps(builder, scene).GetEnumerator();
        var op = new SceneLoadOperation(name, scene, steps);
        _loads.Add(op);
        return op;
    }

    private static IEnumerable<float> BuildSteps(SceneBuilder builder, Scene scene)
    {
        foreach (var p in builder(scene))
        {
            yield return p;
        }
    }

    private void Build(SceneLoadOperation op)
    {
        var watch = Stopwatch.StartNew();
        _building = op.Scene;
        try
        {
            while (true)
            {
                bool more;
                try
                {
                    more = op.Steps.MoveNext();
                }
                catch (Exception ex)
                {
                    // A throwing builder counts as finished: the scene goes on to activation with
                    // the objects made so far.
                    Log.Error($"[SceneManager] Building scene '{op.SceneName}' failed: {ex}");
                    more = false;
                }

                if (!more)
                {
                    op.BuildFinished = true;
                    op.Steps.Dispose();
                    return;
                }

                op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
                // Checked after a step, so each call makes at least one and a long step can
                // overrun the budget.
                if (!op.Synchronous && watch.Elapsed.TotalMilliseconds >= AsyncBudgetMilliseconds)
                {
                    return;
                }
            }
        }
        finally
        {
            _building = null;
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = ActiveScene;
        // Iterates over a copy, since a root removed from the list during the loop would break the
        // enumeration.
        foreach (var root in old.Roots.ToArray())
        {
            _engine.DestroyImmediate(root);
        }

        old.IsLive = false;
        old.IsUnloaded = true;

        ActiveScene = op.Scene;
        op.Scene.IsLive = true;
        // Needs IsLive set first, as objects of a scene that is not live stay asleep. IsDone and
        // both events follow, so listeners find the new scene already active.
        _engine.ProcessPendingWake();
        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(op.Scene);
        op.RaiseCompleted();
    }
}
