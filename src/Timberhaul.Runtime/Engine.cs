/*
 * Drives the life of game objects and components from creation to destruction and steps them frame
 * by frame. New objects and components either wake at once or wait in a list while a builder is at
 * work or their scene is not live. Waking goes through NotifyEnable, which runs Awake and
 * OnEnable, enters the component in the update lists and queues its Start for the next Tick.
 * Destroying goes the other way through NotifyDisable, and for objects is put off to the end of a
 * running frame. Flags and list slots kept on each component tie these steps together and stop
 * callbacks from running twice.
 */
using System.Numerics;
using System.Reflection;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Scenes;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Runtime;

/// <summary>
/// One running game world: its scenes and objects, the frame clock, timed routines, input and the
/// engine systems. A host (window or headless) creates it, registers services and calls
/// <see cref="Tick"/> once per frame. Order inside a frame: clock → input → scene loading → early systems →
/// pending Start → Update → timed routines and delayed calls → after-update systems → LateUpdate →
/// trigger contacts (after-late-update systems) → end-of-frame routines → destroys.
/// </summary>
public sealed class Engine
{
    /// <summary>
    /// Shared by every engine in the process, so Overrides locks it on each access.
    /// </summary>
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate)> OverrideCache = new();

    /// <summary>
    /// A component's UpdateSlot or LateUpdateSlot is its index in these two lists. Disabling leaves
    /// a null in the slot, and the gaps are closed only at the end of Tick, so indices hold while a
    /// loop is running.
    /// </summary>
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Objects whose WakePending is set; their components get no Awake or OnEnable until
    /// ProcessPendingWake lets them go.
    /// </summary>
    private readonly List<GameObject> _pendingWake = new();
    private readonly List<GameObject> _destroyQueue = new();
    /// <summary>
    /// DueTime is on the Clock.Time scale, and entries are looked at only in ProcessDestroys.
    /// </summary>
    private readonly List<(GameObject Target, float DueTime)> _delayedDestroys = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<Type, object> _registries = new();
    /// <summary>
    /// A depth and not a flag, because builders nest: only the outermost EndConstruction wakes what
    /// was built.
    /// </summary>
    private int _constructionDepth;
    private long _nextObjectId;
    private bool _updatersDirty;

    public Engine()
    {
        // Set before the clock, scenes, routines and input are built, so code run by their
        // constructors already finds this engine.
        Current = this;
        Clock = new FrameClock();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
    }

    /// <summary>The engine game code talks to. The latest one created, unless another is made current.</summary>
    public static Engine? Current { get; private set; }

    public EngineServices Services { get; } = new();

    public FrameClock Clock { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public InputState Input { get; }

    public IInputSource? InputSource { get; set; }

    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The game asked to end the run (the player chose to quit); hosts stop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after the current frame, as closing the window does.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    public static Engine Require() => Current ?? throw new InvalidOperationException("No engine is running.");

    public void MakeCurrent() => Current = this;

    /// <summary>
    /// Systems of the same phase step in the order they were added here.
    /// </summary>
    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        // Gives the first match in the order of adding, or null when no system is a T.
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>A per-engine set of live components of one kind (renderers, colliders, canvases ...), kept by the components themselves.</summary>
    public ComponentRegistry<T> Registry<T>()
        where T : Component
    {
        if (!_registries.TryGetValue(typeof(T), out var registry))
        {
            registry = new ComponentRegistry<T>();
            // Keyed by the exact type argument, which is what makes the cast below hold.
            _registries[typeof(T)] = registry;
        }

        return (ComponentRegistry<T>)registry;
    }

    /// <summary>
    /// Makes room in every set of live components for <paramref name="headroom"/> times the ones live now, and at
    /// least <paramref name="least"/> (a level that stands calls it), so play that has more of a kind live than at
    /// its start does not grow a set mid-frame.
    /// </summary>
    public void ReserveRegistries(float headroom, int least)
    {
        foreach (var registry in _registries.Values)
        {
            if (registry is IComponentRegistry set)
            {
                // With 10 live, a headroom of 1.5 and a least of 8 this reserves 15; with 4 live
                // it would be 6, so the least of 8 wins.
                set.Reserve(Math.Max(least, (int)MathF.Ceiling(set.Count * headroom)));
            }
        }
    }

    /// <summary>The set of live components of one kind when one was ever made; looking makes none.</summary>
    public ComponentRegistry<T>? ExistingRegistry<T>()
        where T : Component =>
        _registries.TryGetValue(typeof(T), out var registry) ? (ComponentRegistry<T>)registry : null;

    /// <summary>Steps one frame of <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        // Several engines may be stepped in turn, so each one makes itself current before any game
        // code runs.
        MakeCurrent();
        InFrame = true;
        try
        {
            Clock.Advance(unscaledDeltaTime);
            Input.BeginFrame();
            InputSource?.Poll(Input);
            Input.ResolveAxes(Clock.UnscaledDeltaTime);
            Scenes.ProcessLoads();
            StepSystems(FramePhase.EarlyUpdate);
            RunPendingStarts();
            RunUpdates(_updaters, late: false);
            Routines.StepFrame();
            StepSystems(FramePhase.AfterUpdate);
            RunUpdates(_lateUpdaters, late: true);
            StepSystems(FramePhase.AfterLateUpdate);
            Routines.StepEndOfFrame();
            // Objects go only after the last callbacks of the frame, and the update lists are
            // compacted after that, since destroying is what leaves many of the gaps.
            ProcessDestroys();
            CompactUpdaters();
        }
        finally
        {
            // Reset even when a step throws; if it stayed true, a later Destroy outside a frame
            // would only queue its object.
            InFrame = false;
        }
    }

    /// <summary>Tells every live component that the app was paused or resumed.</summary>
    public void SendApplicationPause(bool paused) => ForEachLiveComponent(c => c.CallOnApplicationPause(paused), "OnApplicationPause");

    public void SendApplicationQuit() => ForEachLiveComponent(c => c.CallOnApplicationQuit(), "OnApplicationQuit");

    /// <summary>Destroys every object of every scene (used when the host shuts down).</summary>
    public void Shutdown()
    {
        Scenes.UnloadAll();
    }

    // ---------------------------------------------------------------- objects

    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        // Holds waking back until the name and parent are set, so Awake and OnEnable see both.
        BeginConstruction();
        GameObject go;
        try
        {
            go = prefab.Build();
            go.Name = prefab.Name + "(Clone)";
            if (parent != null)
            {
                go.Transform.SetParent(parent, false);
            }
        }
        finally
        {
            // Runs even if Build throws, because a depth left above zero would keep every later
            // object from waking.
            EndConstruction();
        }

        return go;
    }

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // This outer hold takes the depth to 1 and the inner Instantiate to 2 and back to 1, so
        // nothing wakes until the position and rotation are set.
        BeginConstruction();
        try
        {
            var go = Instantiate(prefab, parent);
            go.Transform.SetPositionAndRotation(position, rotation);
            return go;
        }
        finally
        {
            EndConstruction();
        }
    }

    /// <summary>Holds Awake/OnEnable back until the matching <see cref="EndConstruction"/>, so builders can set tuning values first.</summary>
    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (_constructionDepth <= 0)
        {
            throw new InvalidOperationException("EndConstruction without BeginConstruction.");
        }

        _constructionDepth--;
        if (_constructionDepth == 0)
        {
            ProcessPendingWake();
        }
    }

    /// <summary>
    /// Null and already destroyed objects are ignored. A positive delay counts in game time from
    /// now: at Clock.Time 10 a delay of 2 falls due at 12, and goes in the first ProcessDestroys
    /// from then on.
    /// </summary>
    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((go, Clock.Time + delay));
            return;
        }

        // The flag keeps an object that is destroyed twice in one frame from entering the queue
        // twice.
        if (!go.IsDestroyPending)
        {
            go.IsDestroyPending = true;
            _destroyQueue.Add(go);
        }

        // Inside a frame the object lives on until the end of Tick, so loops over it stay valid;
        // outside a frame the queue is worked off at once.
        if (!InFrame)
        {
            ProcessDestroys();
        }
    }

    /// <summary>
    /// Unlike an object, a single component goes at once, even in mid-frame. OnDisable comes before
    /// OnDestroy, and a component that never had Awake gets no OnDestroy.
    /// </summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        NotifyDisable(component);
        if (component.Awoken)
        {
            SafeCall(component, static c => c.CallOnDestroy(), "OnDestroy");
        }

        // NotifyDisable stops routines only for a component that was enabled, and the callbacks
        // may have started new ones, so they are stopped again here together with delayed calls.
        Routines.StopAll(component);
        Routines.CancelInvokes(component, null);
        component.MarkDestroyed();
        component.GameObject.RemoveComponent(component);
    }

    /// <summary>Destroys an object and its children now, calling OnDisable and OnDestroy.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.IsDestroyed)
        {
            return;
        }

        if (go.ActiveInHierarchy && !go.WakePending)
        {
            // The whole subtree gets OnDisable before any part of it gets OnDestroy. Objects still
            // waiting to wake are left out.
            NotifySubtreeDisable(go);
        }

        DestroySubtree(go);
        if (go.Transform.Parent == null)
        {
            go.Scene.RemoveRoot(go);
        }
        else
        {
            go.Transform.DetachFromParentSilently();
        }
    }

    /// <summary>
    /// Searches depth first and stops at the first match. T may be an interface, as it need only be
    /// a class type.
    /// </summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var scene in Scenes.LiveScenes())
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindInTree<T>(roots[i]);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(results);
            }
        }

        return results;
    }

    /// <summary>
    /// Matches the exact name, case included, and gives the first hit depth first. Objects that are
    /// inactive in the hierarchy are not found.
    /// </summary>
    public GameObject? Find(string name)
    {
        foreach (var scene in Scenes.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindByName(root, name);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Increments first, so the first id is 1 and 0 is left unused.
    /// </summary>
    internal long NextObjectId() => ++_nextObjectId;

    internal void OnObjectCreated(GameObject go)
    {
        if (IsWakeSuppressed(go))
        {
            go.WakePending = true;
            _pendingWake.Add(go);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        var go = component.GameObject;
        // A waiting object wakes all its components together later, so a new one needs nothing
        // more here.
        if (go.WakePending)
        {
            return;
        }

        if (IsWakeSuppressed(go))
        {
            // The object may have been live already; it then waits again as a whole. Its older
            // components are not enabled twice, because NotifyEnable passes over those with
            // EnableNotified set.
            go.WakePending = true;
            _pendingWake.Add(go);
            return;
        }

        if (go.ActiveInHierarchy)
        {
            NotifyEnable(component);
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool active)
    {
        if (go.WakePending)
        {
            return;
        }

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked for each component, because a callback of an earlier one may destroy the
            // object or switch it back, and the rest must then not get the outdated notice.
            if (!go.IsDestroyed && go.ActiveInHierarchy == active)
            {
                if (active)
                {
                    NotifyEnable(comps[i]);
                }
                else
                {
                    NotifyDisable(comps[i]);
                }
            }
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        var go = component.GameObject;
        // In both cases the Enabled value is read later, when the object wakes or becomes active.
        if (go.WakePending || !go.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled)
        {
            NotifyEnable(component);
        }
        else
        {
            NotifyDisable(component);
        }
    }

    internal void ProcessPendingWake()
    {
        if (_pendingWake.Count == 0)
        {
            return;
        }

        // Awake may create more objects; those are live already and wake on their own.
        var batch = _pendingWake.ToArray();
        // Cleared before the batch is handled, so objects held back again during the work are kept
        // for the next call.
        _pendingWake.Clear();
        foreach (var go in batch)
        {
            if (go.IsDestroyed || !go.WakePending)
            {
                continue;
            }

            // Their scene is not live yet, so they stay marked and go back on the list.
            if (IsWakeSuppressed(go))
            {
                _pendingWake.Add(go);
                continue;
            }

            // All marks in the batch are cleared before the first Awake below, so an Awake that
            // adds a component to a later object of the batch takes the normal live path.
            go.WakePending = false;
        }

        foreach (var go in batch)
        {
            if (go.IsDestroyed || go.WakePending || !go.ActiveInHierarchy)
            {
                continue;
            }

            var comps = go.Components;
            for (int i = 0; i < comps.Count && go.ActiveInHierarchy && !go.IsDestroyed; i++)
            {
                NotifyEnable(comps[i]);
            }
        }
    }

    private static (bool Update, bool LateUpdate) Overrides(Type type)
    {
        lock (OverrideCache)
        {
            if (!OverrideCache.TryGetValue(type, out var o))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                var update = type.GetMethod("Update", flags, Type.EmptyTypes);
                var late = type.GetMethod("LateUpdate", flags, Type.EmptyTypes);
                // Reflection gives the most derived method, whose declaring type is Component only
                // when nothing overrides it. CameraShaker overrides LateUpdate, so its second flag
                // is true. Types without an override stay out of the update lists.
                o = (update?.DeclaringType != typeof(Component), late?.DeclaringType != typeof(Component));
                OverrideCache[type] = o;
            }

            return o;
        }
    }

    private static T? FindInTree<T>(GameObject go)
        where T : class
    {
        if (!go.ActiveInHierarchy)
        {
            // An inactive object ends the search of its whole branch.
            return null;
        }

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && comps[i].Awoken && !comps[i].IsDestroyed)
            {
                return t;
            }
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInTree<T>(children[i].GameObject);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in go.Transform.Children)
        {
            var found = FindByName(child.GameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Logs a failing callback and carries on, so one component cannot stop the others from getting
    /// theirs.
    /// </summary>
    private static void SafeCall(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Error($"[{c.GetType().Name}] {what} failed on '{c.Name}': {ex}");
        }
    }

    /// <summary>
    /// True while anything is being built, whichever scene the object is in, or while its own scene
    /// is not live.
    /// </summary>
    private bool IsWakeSuppressed(GameObject go) => _constructionDepth > 0 || !go.Scene.IsLive;

    private void NotifyEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the call, so an Awake that leads back here does not run twice, and one
            // that throws is not tried again. Awake runs even on a component that is not enabled.
            c.Awoken = true;
            SafeCall(c, static x => x.CallAwake(), "Awake");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        // Awake may have changed Enabled, or already led to a nested enable, so both are checked
        // after it.
        if (!c.Enabled || c.EnableNotified)
        {
            return;
        }

        c.EnableNotified = true;
        var (update, late) = Overrides(c.GetType());
        if (update)
        {
            // Count before the Add is the index the component is about to get.
            c.UpdateSlot = _updaters.Count;
            _updaters.Add(c);
        }

        if (late)
        {
            c.LateUpdateSlot = _lateUpdaters.Count;
            _lateUpdaters.Add(c);
        }

        SafeCall(c, static x => x.CallOnEnable(), "OnEnable");
        // Start comes once in a lifetime, so enabling again after it ran queues nothing.
        if (!c.Started && !c.StartPending && !c.IsDestroyed)
        {
            c.StartPending = true;
            _pendingStart.Add(c);
        }
    }

    private void NotifyDisable(Component c)
    {
        if (!c.EnableNotified)
        {
            return;
        }

        c.EnableNotified = false;
        if (c.UpdateSlot >= 0)
        {
            // Nulled rather than removed, since removal would shift the slots of the others and
            // upset a RunUpdates loop in progress.
            _updaters[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updatersDirty = true;
        }

        if (c.LateUpdateSlot >= 0)
        {
            _lateUpdaters[c.LateUpdateSlot] = null;
            c.LateUpdateSlot = -1;
            _updatersDirty = true;
        }

        // Routines end with the enabled state, before OnDisable runs; delayed calls are cancelled
        // only when the component is destroyed.
        Routines.StopAll(c);
        SafeCall(c, static x => x.CallOnDisable(), "OnDisable");
    }

    private void NotifySubtreeDisable(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            NotifyDisable(comps[i]);
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // Children that are already inactive had their OnDisable when they were switched off.
            if (children[i].GameObject.ActiveInHierarchy)
            {
                NotifySubtreeDisable(children[i].GameObject);
            }
        }
    }

    private void DestroySubtree(GameObject go)
    {
        var children = go.Transform.Children;
        // Children go first, last to first, so a parent's OnDestroy runs when everything below it
        // is already marked destroyed.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroySubtree(children[i].GameObject);
        }

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Awoken && !c.IsDestroyed)
            {
                SafeCall(c, static x => x.CallOnDestroy(), "OnDestroy");
            }

            Routines.StopAll(c);
            Routines.CancelInvokes(c, null);
            c.MarkDestroyed();
        }

        go.MarkDestroyed();
    }

    private void ForEachLiveComponent(Action<Component> call, string what)
    {
        // Collected in full before the first call, so callbacks may create or destroy objects
        // without disturbing the walk over the scenes; the state is checked again before each
        // call.
        var all = new List<Component>();
        foreach (var scene in Scenes.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(all);
            }
        }

        foreach (var c in all)
        {
            if (c.Awoken && !c.IsDestroyed)
            {
                SafeCall(c, call, what);
            }
        }
    }

    private void StepSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].Phase == phase)
            {
                try
                {
                    _systems[i].Step(this);
                }
                catch (Exception ex)
                {
                    Log.Error($"[Engine] {_systems[i].GetType().Name} failed: {ex}");
                }
            }
        }
    }

    private void RunPendingStarts()
    {
        // Count is read anew each pass, so a component enabled by another's Start still gets its
        // own Start in this frame.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when Start is skipped below, so a component disabled in the meantime
            // can be queued again when it is next enabled.
            c.StartPending = false;
            if (!c.Started && c.IsActiveAndEnabled && c.EnableNotified)
            {
                c.Started = true;
                SafeCall(c, static x => x.CallStart(), "Start");
            }
        }

        _pendingStart.Clear();
    }

    private void RunUpdates(List<Component?> list, bool late)
    {
        // Fixed at the beginning, so components added during the loop wait for the next frame. One
        // first enabled in Update is also passed over in this frame's LateUpdate, because it has
        // not had Start.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.Started || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    c.CallLateUpdate();
                }
                else
                {
                    c.CallUpdate();
                }
            }
            catch (Exception ex)
            {
                Log.Error($"[{c.GetType().Name}] {(late ? "LateUpdate" : "Update")} failed on '{c.Name}': {ex}");
            }
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = Clock.Time;
            // Runs backwards because RemoveAt shifts the later entries down.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].DueTime <= now)
                {
                    var go = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    if (!go.IsDestroyed && !go.IsDestroyPending)
                    {
                        go.IsDestroyPending = true;
                        _destroyQueue.Add(go);
                    }
                }
            }
        }

        // Objects queued by an OnDestroy during this loop in a frame are reached in the same pass,
        // as Count is read each time. Those already gone with their parent are skipped by
        // DestroyImmediate.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    private void CompactUpdaters()
    {
        if (!_updatersDirty)
        {
            return;
        }

        _updatersDirty = false;
        Compact(_updaters, late: false);
        Compact(_lateUpdaters, late: true);
    }

    private static void Compact(List<Component?> list, bool late)
    {
        // Moves live entries down in their old order and gives each its new slot: [A, null, B,
        // null] becomes [A, B], B's slot goes from 2 to 1, and the last two places are cut off.
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c == null)
            {
                continue;
            }

            if (late)
            {
                c.LateUpdateSlot = write;
            }
            else
            {
                c.UpdateSlot = write;
            }

            list[write++] = c;
        }

        list.RemoveRange(write, list.Count - write);
    }
}
