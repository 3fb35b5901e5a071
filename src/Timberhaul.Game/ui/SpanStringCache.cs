namespace Timberhaul.Game.UI;

/// <summary>
/// A few strings kept by their characters, so a text that goes back to an earlier value (a load
/// gauge going up and down, a timer) reuses its string instead of making a new one. When full it starts over.
/// </summary>
public sealed class SpanStringCache
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly int _capacity;

    public SpanStringCache(int capacity = 32)
    {
        _capacity = Math.Max(1, capacity);
        _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Most strings held before it starts over.</summary>
    public int Capacity => _capacity;

    /// <summary>Strings held.</summary>
    public int Count => _strings.Count;

    /// <summary>The string with these characters: a kept one, or a new one that is then kept.</summary>
    public string Get(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty)
        {
            return string.Empty;
        }

        if (_lookup.TryGetValue(chars, out var cached))
        {
            return cached;
        }

        if (_strings.Count >= _capacity)
        {
            _strings.Clear();
        }

        var text = new string(chars);
        _strings[text] = text;
        return text;
    }
}
