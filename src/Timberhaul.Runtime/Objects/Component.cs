using System.Collections;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Runtime.Objects;

/// <summary>
/// Base of every behaviour. The engine calls Awake → OnEnable → Start (before the first Update) →
/// Update → LateUpdate every frame → OnDisable → OnDestroy. Override only what is needed: the engine
/// calls Update and LateUpdate only on types that override them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    public string Name => _gameObject?.Name ?? GetType().Name;

    /// <summary>Disabled components get no Update and no Start until enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            _gameObject?.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject != null && _gameObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnableNotified { get; set; }

    internal bool StartPending { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    /// <summary>True for a live component; false for null or destroyed.</summary>
    public static bool IsAlive(Component? component) => component != null && !component.IsDestroyed && !component.GameObject.IsDestroyed;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => Engine.Routines.Stop(routine);

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Engine.Routines.Invoke(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Engine.Routines.Invoke(this, action, delay, rate);

    public void CancelInvoke() => Engine.Routines.CancelInvokes(this, null);

    public void CancelInvoke(Action action) => Engine.Routines.CancelInvokes(this, action);

    public bool IsInvoking(Action action) => Engine.Routines.IsInvoking(this, action);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The app was paused (minimised, focus lost, closing) or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Another collider started touching a trigger of this object (or this object's trigger touched it).</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>A collider stopped touching a trigger of this object.</summary>
    protected virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject != null)
        {
            throw new InvalidOperationException("A component can be attached to one game object only.");
        }

        _gameObject = gameObject;
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}
