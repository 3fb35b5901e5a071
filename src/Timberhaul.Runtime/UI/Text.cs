using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// A text in the game's font inside its rect transform. Set <see cref="Value"/> only when the text
/// changes: hosts cache the measured layout per value, so unchanged texts cost nothing per frame. A text that
/// changes often (a counter) takes its characters with <see cref="SetChars"/>, which keeps them in a buffer of
/// its own, so the game makes no string for it; the string is made only when something reads <see cref="Value"/>.
/// </summary>
public sealed class Text : Component
{
    private string? _value = string.Empty;
    private char[] _chars = Array.Empty<char>();
    private int _length;

    public string Value
    {
        get => _value ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(_value, value) && !Chars.SequenceEqual(value))
            {
                _value = value;
                Version++;
            }
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _value != null ? _value.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Shows these characters, copied into the text's own buffer; nothing happens when they are the ones shown.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars))
        {
            return;
        }

        if (_chars.Length < chars.Length)
        {
            _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        }

        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
        Version++;
    }

    /// <summary>Makes room ahead for <paramref name="length"/> characters, so a later <see cref="SetChars"/> of up to that many builds nothing.</summary>
    public void ReserveChars(int length)
    {
        if (_chars.Length < length)
        {
            var chars = new char[length];
            _chars.AsSpan(0, _length).CopyTo(chars);
            _chars = chars;
        }
    }

    /// <summary>Bumped whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A dark outline so numbers read on any background; alpha 0 for none.</summary>
    public Color OutlineColor { get; set; } = new(40, 30, 20, 200);

    public bool Bold { get; set; } = true;

    /// <summary>Shrinks the text (never grows it) so its widest line fits the rectangle's width.</summary>
    public bool AutoShrink { get; set; }

    /// <summary>Breaks lines at spaces to fit the rectangle's width (descriptions in popups).</summary>
    public bool Wrap { get; set; }
}
