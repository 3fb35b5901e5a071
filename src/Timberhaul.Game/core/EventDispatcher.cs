using System.Buffers;
using System.Reflection;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Core;

/// <summary>
/// The process-wide bus of named events (<see cref="EventName"/>) with zero to four typed arguments.
/// A listener is a delegate; its owner is the delegate's target object. A listener whose owner is gone
/// (a static method, a destroyed component or object) is skipped. The argument types of a dispatch must
/// match the listener's parameter list exactly (or contravariantly): a mismatch is logged as an error and
/// that listener is skipped, as is one that throws; the remaining listeners always run.
/// Components add their listeners when enabled and remove them when disabled: the bus outlives scenes.
/// </summary>
public sealed class EventDispatcher
{
    private static EventDispatcher? s_instance;

    private readonly Dictionary<string, List<Delegate>> _listeners = new(StringComparer.Ordinal);

    private EventDispatcher()
    {
    }

    /// <summary>The bus, created on first access and never destroyed.</summary>
    public static EventDispatcher instance => s_instance ??= new EventDispatcher();

    public void AddListener(string evt, Action callback) => Add(evt, callback);

    public void AddListener<T1>(string evt, Action<T1> callback) => Add(evt, callback);

    public void AddListener<T1, T2>(string evt, Action<T1, T2> callback) => Add(evt, callback);

    public void AddListener<T1, T2, T3>(string evt, Action<T1, T2, T3> callback) => Add(evt, callback);

    public void AddListener<T1, T2, T3, T4>(string evt, Action<T1, T2, T3, T4> callback) => Add(evt, callback);

    public void RemoveListener(string evt, Action callback) => Remove(evt, callback);

    public void RemoveListener<T1>(string evt, Action<T1> callback) => Remove(evt, callback);

    public void RemoveListener<T1, T2>(string evt, Action<T1, T2> callback) => Remove(evt, callback);

    public void RemoveListener<T1, T2, T3>(string evt, Action<T1, T2, T3> callback) => Remove(evt, callback);

    public void RemoveListener<T1, T2, T3, T4>(string evt, Action<T1, T2, T3, T4> callback) => Remove(evt, callback);

    public void Dispatch(string evt)
    {
        int count = Snapshot(evt, out var snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (!HasOwner(listener))
                {
                    continue;
                }

                if (listener is not Action call)
                {
                    ReportMismatch(evt, listener, Type.EmptyTypes);
                    continue;
                }

                try
                {
                    call();
                }
                catch (Exception ex)
                {
                    ReportFailure(evt, listener, ex);
                }
            }
        }
        finally
        {
            Release(snapshot, count);
        }
    }

    /// <summary>Dispatches one argument; a single string is the message form of the bus.</summary>
    public void Dispatch<T1>(string evt, T1 arg1)
    {
        int count = Snapshot(evt, out var snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (!HasOwner(listener))
                {
                    continue;
                }

                if (listener is not Action<T1> call)
                {
                    ReportMismatch(evt, listener, [typeof(T1)]);
                    continue;
                }

                try
                {
                    call(arg1);
                }
                catch (Exception ex)
                {
                    ReportFailure(evt, listener, ex);
                }
            }
        }
        finally
        {
            Release(snapshot, count);
        }
    }

    public void Dispatch<T1, T2>(string evt, T1 arg1, T2 arg2)
    {
        int count = Snapshot(evt, out var snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (!HasOwner(listener))
                {
                    continue;
                }

                if (listener is not Action<T1, T2> call)
                {
                    ReportMismatch(evt, listener, [typeof(T1), typeof(T2)]);
                    continue;
                }

                try
                {
                    call(arg1, arg2);
                }
                catch (Exception ex)
                {
                    ReportFailure(evt, listener, ex);
                }
            }
        }
        finally
        {
            Release(snapshot, count);
        }
    }

    public void Dispatch<T1, T2, T3>(string evt, T1 arg1, T2 arg2, T3 arg3)
    {
        int count = Snapshot(evt, out var snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (!HasOwner(listener))
                {
                    continue;
                }

                if (listener is not Action<T1, T2, T3> call)
                {
                    ReportMismatch(evt, listener, [typeof(T1), typeof(T2), typeof(T3)]);
                    continue;
                }

                try
                {
                    call(arg1, arg2, arg3);
                }
                catch (Exception ex)
                {
                    ReportFailure(evt, listener, ex);
                }
            }
        }
        finally
        {
            Release(snapshot, count);
        }
    }

    public void Dispatch<T1, T2, T3, T4>(string evt, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        int count = Snapshot(evt, out var snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (!HasOwner(listener))
                {
                    continue;
                }

                if (listener is not Action<T1, T2, T3, T4> call)
                {
                    ReportMismatch(evt, listener, [typeof(T1), typeof(T2), typeof(T3), typeof(T4)]);
                    continue;
                }

                try
                {
                    call(arg1, arg2, arg3, arg4);
                }
                catch (Exception ex)
                {
                    ReportFailure(evt, listener, ex);
                }
            }
        }
        finally
        {
            Release(snapshot, count);
        }
    }

    /// <summary>A copy of the listeners of <paramref name="evt"/> in registration order, or null when it has none.</summary>
    public Delegate[]? GetMethods(string evt) =>
        _listeners.TryGetValue(evt, out var list) && list.Count > 0 ? list.ToArray() : null;

    /// <summary>Drops every listener (tests that run several worlds in one process).</summary>
    internal void Clear() => _listeners.Clear();

    private static bool HasOwner(Delegate listener)
    {
        switch (listener.Target)
        {
            case null:
                return false;
            case Component component:
                return !component.IsDestroyed && IsAttachedAndAlive(component);
            case GameObject gameObject:
                return GameObject.IsAlive(gameObject);
            default:
                return true;
        }
    }

    private static bool IsAttachedAndAlive(Component component)
    {
        try
        {
            return Component.IsAlive(component);
        }
        catch (InvalidOperationException)
        {
            // Not attached to an object yet: a plain owner that still exists.
            return true;
        }
    }

    private static string Describe(Delegate listener)
    {
        var method = listener.Method;
        return (method.DeclaringType?.Name ?? "?") + "." + method.Name;
    }

    private static string TypeList(Type[] types) => string.Join(", ", types.Select(t => t.Name));

    private static void ReportMismatch(string evt, Delegate listener, Type[] dispatched)
    {
        var expected = listener.Method.GetParameters().Select(p => p.ParameterType).ToArray();
        Log.Error($"[EventDispatcher] {evt}: listener {Describe(listener)}({TypeList(expected)}) does not take ({TypeList(dispatched)}); skipped.");
    }

    private static void ReportFailure(string evt, Delegate listener, Exception ex)
    {
        var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
        Log.Error($"[EventDispatcher] {evt}: listener {Describe(listener)} failed: {cause}");
    }

    private static void Release(Delegate[] snapshot, int count)
    {
        if (count == 0)
        {
            return;
        }

        Array.Clear(snapshot, 0, count);
        ArrayPool<Delegate>.Shared.Return(snapshot);
    }

    private void Add(string evt, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(callback);
        if (callback.Target == null)
        {
            Log.Warning($"[EventDispatcher] AddListener {evt}: {Describe(callback)} is static and has no owner; it will be skipped.");
        }

        if (!_listeners.TryGetValue(evt, out var list))
        {
            list = new List<Delegate>(4);
            _listeners[evt] = list;
        }

        list.Add(callback);
    }

    private void Remove(string evt, Delegate callback)
    {
        if (evt == null || callback == null || !_listeners.TryGetValue(evt, out var list))
        {
            return;
        }

        // The list stays when it empties: components add and remove their listeners each time they are shown.
        for (int at = list.Count - 1; at >= 0; at--)
        {
            if (list[at].Equals(callback))
            {
                list.RemoveAt(at);
                return;
            }
        }
    }

    // Listeners may add or remove listeners while a dispatch runs, so each dispatch walks its own copy
    // (from a pool, so steady dispatching does not allocate).
    private int Snapshot(string evt, out Delegate[] snapshot)
    {
        if (evt == null || !_listeners.TryGetValue(evt, out var list) || list.Count == 0)
        {
            snapshot = Array.Empty<Delegate>();
            return 0;
        }

        snapshot = ArrayPool<Delegate>.Shared.Rent(list.Count);
        list.CopyTo(snapshot);
        return list.Count;
    }
}
