using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime;

/// <summary>
/// The live components of one kind, kept by the components themselves from OnEnable to OnDisable.
/// Removal swaps with the last entry, so adding and removing cost O(1) and never allocate in steady state.
/// </summary>
public sealed class ComponentRegistry<T> : IComponentRegistry
    where T : Component
{
    // Room for a few dozen live ones from the start: a kind that briefly has more live than ever before (a quick
    // run of purchase texts) should not grow these in the middle of play.
    private const int StartCapacity = 64;

    private readonly List<T> _items = new(StartCapacity);
    private readonly Dictionary<T, int> _index = new(StartCapacity, ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    /// <summary>Makes room for <paramref name="count"/> live ones, so adding up to that many never grows the lists.</summary>
    public void Reserve(int count)
    {
        _items.EnsureCapacity(count);
        _index.EnsureCapacity(count);
    }

    public T this[int index] => _items[index];

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (_index.ContainsKey(item))
        {
            return;
        }

        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int at))
        {
            return;
        }

        int last = _items.Count - 1;
        if (at != last)
        {
            var moved = _items[last];
            _items[at] = moved;
            _index[moved] = at;
        }

        _items.RemoveAt(last);
    }

    public bool Contains(T item) => _index.ContainsKey(item);
}
