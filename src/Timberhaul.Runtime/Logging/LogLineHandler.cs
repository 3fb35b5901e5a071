using System.Globalization;
using System.Runtime.CompilerServices;

namespace Timberhaul.Runtime.Logging;

/// <summary>
/// Formats an interpolated log line into the caller's buffer, numbers with the invariant culture. Every hole
/// is formatted through a direct call (texts, flags, and values that format themselves into characters), so
/// even code that runs too seldom to be optimised boxes nothing. A line that does not fit is marked cut.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler
{
    private readonly Span<char> _buffer;
    private int _length;

    public LogLineHandler(int literalLength, int formattedCount, Span<char> buffer)
    {
        _ = literalLength;
        _ = formattedCount;
        _buffer = buffer;
        _length = 0;
        Cut = false;
    }

    /// <summary>Something did not fit the buffer.</summary>
    public bool Cut { get; private set; }

    /// <summary>The characters formatted so far.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer[.._length];

    public void AppendLiteral(string text) => AppendFormatted(text.AsSpan());

    public void AppendFormatted(string? text) => AppendFormatted((text ?? string.Empty).AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> text)
    {
        if (text.TryCopyTo(_buffer[_length..]))
        {
            _length += text.Length;
        }
        else
        {
            Cut = true;
        }
    }

    public void AppendFormatted(bool flag) => AppendFormatted(flag ? bool.TrueString : bool.FalseString);

    public void AppendFormatted<T>(T value)
        where T : ISpanFormattable
    {
        if (value.TryFormat(_buffer[_length..], out int written, default, CultureInfo.InvariantCulture))
        {
            _length += written;
        }
        else
        {
            Cut = true;
        }
    }
}
