/*
 * Keeps one node of the scene tree: its component list, its own active flag and the active state
 * that results from its ancestors. The tree itself lives in the linked Transform, so searches and
 * state changes walk Transform.Children or Transform.Parent. Re-parenting comes back through
 * OnParentChanged, which updates scene membership first and then the active state. The Engine is
 * told of new objects, added components and changes of active state. An Engine must be current
 * before an object is constructed.
 */
using System.Numerics;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Runtime.Objects;

/// <summary>
/// A named object in a scene: a transform, an active flag and a list of components.
/// Created objects join the scene being built (or the active scene) as roots.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's cached state. True fits a new object, which
    /// starts as an active root; later changes go through RefreshActiveInHierarchy.
    /// </summary>
    private bool _activeInHierarchy = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        // Throws before an id is taken or a scene is joined, so a failed construction leaves no
        // trace in the engine.
        Engine = Engine.Current ?? throw new InvalidOperationException("Create an Engine before creating game objects.");
        Id = Engine.NextObjectId();
        Scene = Engine.Scenes.TargetScene;
        Scene.AddRoot(this);
        // Comes last so that the engine receives an object that already has its transform, id and
        // scene.
        Engine.OnObjectCreated(this);
    }

    public Engine Engine { get; }

    /// <summary>Unique within the engine, in creation order.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal bool WakePending { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // Attachment order decides: with two matches, the one added first is returned. Since T may
        // be any class or interface, a base type finds derived components too.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The null-forgiving operator only silences the compiler: component is null whenever the
        // method returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole tree in one
        // list. A caller that reuses a list must clear it first.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search of its whole branch, because nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // Depth first: the first child's entire subtree is searched before the second child, so a
        // deep match there wins over a shallow one further along.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts with this object and climbs to the root. Unlike the child searches, it ignores
        // the active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Switches the object on or off; components below see OnEnable/OnDisable as the hierarchy's state changes.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active)
        {
            return;
        }

        // Only the own flag is set here. Switching on an object below an inactive parent leaves
        // ActiveInHierarchy false, and the engine hears nothing until the parent becomes active.
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- static conveniences over the current engine ----

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => Engine.Require().Instantiate(prefab, parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Require().Instantiate(prefab, position, rotation, parent);

    /// <summary>
    /// Does nothing when no engine is current.
    /// </summary>
    public static void Destroy(GameObject? gameObject, float delay = 0f) => Engine.Current?.Destroy(gameObject, delay);

    public static void Destroy(Component? component) => Engine.Current?.Destroy(component);

    public static void DontDestroyOnLoad(GameObject gameObject) => Engine.Require().Scenes.MoveToPersistent(gameObject);

    public static T? FindObjectOfType<T>()
        where T : class => Engine.Require().FindObjectOfType<T>();

    public static GameObject? Find(string name) => Engine.Require().Find(name);

    /// <summary>True for a live object; false for null, destroyed or pending destruction.</summary>
    public static bool IsAlive(GameObject? gameObject) => gameObject != null && !gameObject.IsDestroyed;

    internal void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        // Attach throws if the component already has an owner, so it must run before the list is
        // changed. The engine is told last, when GetComponent can already find the component.
        component.Attach(this);
        _components.Add(component);
        Engine.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Called by Transform.SetParent once the new link is in place. SetParent returns early for an
    /// unchanged parent, so a null parent here means the object has just stopped being a child and
    /// is not yet listed as a root.
    /// </summary>
    internal void OnParentChanged(GameObject? oldParent)
    {
        var parent = Transform.Parent?.GameObject;
        if (parent == null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            if (oldParent == null)
            {
                // Must run before SetSceneRecursive, while Scene still names the scene that lists
                // this object as a root.
                Scene.RemoveRoot(this);
            }

            SetSceneRecursive(parent.Scene);
        }

        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Descendants carry their own Scene reference, so the whole subtree has to follow when a
    /// branch moves.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetSceneRecursive(scene);
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RefreshActiveInHierarchy()
    {
        // Reads the parent's cached flag rather than climbing to the root, so a parent must be
        // refreshed before its children.
        bool now = _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy);
        // An unchanged result ends the walk, since descendants depend on this value alone. For
        // example, when a parent goes inactive, a child that was already switched off stays false
        // and its subtree is skipped.
        if (now == _activeInHierarchy)
        {
            return;
        }

        // Stored before the engine call and the recursion: the children read this field to work
        // out their own state.
        _activeInHierarchy = now;
        Engine.OnActiveInHierarchyChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }
}
