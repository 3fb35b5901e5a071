using System.Buffers;

namespace Timberhaul.Game.Core;

/// <summary>
/// The subscribers of one notification, kept in a list, so subscribing and unsubscribing (every time a panel
/// or widget is shown and hidden) make no garbage, unlike a multicast delegate, which is rebuilt on each
/// change. Order and duplicates behave as with += and -=: subscribers run in the order they came, and a removal
/// takes the last copy. Each raise walks its own pooled copy, so a subscriber may subscribe or leave meanwhile.
/// A subscriber's failure is not caught; it reaches the caller of <see cref="Raise"/>.
/// </summary>
/// <typeparam name="T">The notification's argument.</typeparam>
public sealed class ListenerList<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void Add(Action<T>? listener)
    {
        if (listener != null)
        {
            _listeners.Add(listener);
        }
    }

    public void Remove(Action<T>? listener)
    {
        if (listener == null)
        {
            return;
        }

        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            if (_listeners[i].Equals(listener))
            {
                _listeners.RemoveAt(i);
                return;
            }
        }
    }

    public void Clear() => _listeners.Clear();

    public void Raise(T arg)
    {
        int count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i](arg);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}
