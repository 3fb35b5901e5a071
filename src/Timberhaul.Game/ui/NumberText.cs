using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Prints numbers into a <see cref="Text"/> without building strings: the last value is compared first,
/// and the characters are written into a reused buffer that the text copies (<see cref="Text.SetChars"/>),
/// so a frame that shows a number, new or not, allocates nothing.
/// </summary>
public sealed class NumberText
{
    private const int BufferSize = 64;

    private readonly char[] _buffer = new char[BufferSize];
    private BigFloat _lastBig;
    private long _lastA = long.MinValue;
    private long _lastB = long.MinValue;
    private int _lastKind = -1;
    private int _lastFormat;
    private string? _lastFormatText;

    public NumberText(Text? target)
    {
        Target = target;
    }

    /// <summary>The text written to; nothing is written while it is missing.</summary>
    public Text? Target { get; set; }

    /// <summary>What the text shows (empty before the first value).</summary>
    public string Value => Target?.Value ?? string.Empty;

    /// <summary>A big number in a display form of <see cref="BigFloat.ToString(int)"/>, with an optional prefix ("+").</summary>
    public void SetBig(BigFloat value, int mode = 4, char prefix = '\0')
    {
        int kind = 1000 + mode + (prefix << 4);
        int format = BigFloat.DisplayFormatVersion;
        if (_lastKind == kind && _lastBig.Equals(value) && _lastFormat == format)
        {
            return;
        }

        _lastKind = kind;
        _lastBig = value;
        _lastFormat = format;
        Span<char> chars = _buffer;
        int start = 0;
        if (prefix != '\0')
        {
            chars[0] = prefix;
            start = 1;
        }

        if (!value.TryFormat(chars[start..], out int written, mode))
        {
            Apply(value.ToString(mode).AsSpan().TrimEnd(' '));
            return;
        }

        // Numbers without a suffix end in the suffix's space; it would shift centred and right-aligned texts.
        Apply(chars[..(start + written)].TrimEnd(' '));
    }

    /// <summary>A whole number.</summary>
    public void SetInt(long value)
    {
        if (_lastKind == 1 && _lastA == value)
        {
            return;
        }

        _lastKind = 1;
        _lastA = value;
        value.TryFormat(_buffer, out int written, default, CultureInfo.InvariantCulture);
        Apply(_buffer.AsSpan(0, written));
    }

    /// <summary>Two whole numbers with a separator between them ("9 / 10").</summary>
    public void SetPair(long a, string separator, long b)
    {
        ArgumentNullException.ThrowIfNull(separator);
        if (_lastKind == 2 && _lastA == a && _lastB == b)
        {
            return;
        }

        _lastKind = 2;
        _lastA = a;
        _lastB = b;
        Span<char> chars = _buffer;
        a.TryFormat(chars, out int n, default, CultureInfo.InvariantCulture);
        separator.AsSpan().CopyTo(chars[n..]);
        n += separator.Length;
        b.TryFormat(chars[n..], out int m, default, CultureInfo.InvariantCulture);
        Apply(chars[..(n + m)]);
    }

    /// <summary>A span of time as minutes and two-digit seconds ("1:15"), or with hours ("01:02:05"); empty for 0 or less.</summary>
    public void SetTimer(float seconds, bool withHours)
    {
        long whole = seconds > 0f ? (long)MathF.Floor(seconds) : -1;
        int kind = withHours ? 4 : 3;
        if (_lastKind == kind && _lastA == whole)
        {
            return;
        }

        _lastKind = kind;
        _lastA = whole;
        if (whole < 0)
        {
            Apply(ReadOnlySpan<char>.Empty);
            return;
        }

        // Only the span's components are printed: "m:ss" drops whole hours, "hh:mm:ss" whole days.
        var span = TimeSpan.FromSeconds(whole);
        span.TryFormat(_buffer, out int written, withHours ? @"hh\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);
        Apply(_buffer.AsSpan(0, written));
    }

    /// <summary>
    /// A whole number in place of the "{0}" of a format ("STAGE {0}"), written without a string: the text around
    /// it is copied and the number formatted into the buffer (a composite format's writer would box the number in
    /// code that runs too rarely to be optimised). Any other format goes through <see cref="string.Format(IFormatProvider, string, object)"/>.
    /// </summary>
    public void SetFormatted(string format, long value)
    {
        ArgumentNullException.ThrowIfNull(format);
        if (_lastKind == 5 && _lastA == value && ReferenceEquals(_lastFormatText, format))
        {
            return;
        }

        _lastKind = 5;
        _lastA = value;
        _lastFormatText = format;
        var pattern = format.AsSpan();
        int at = pattern.IndexOf("{0}", StringComparison.Ordinal);
        var before = at < 0 ? default : pattern[..at];
        var after = at < 0 ? default : pattern[(at + 3)..];
        Span<char> chars = _buffer;
        if (at >= 0 && before.IndexOfAny('{', '}') < 0 && after.IndexOfAny('{', '}') < 0 && before.TryCopyTo(chars)
            && value.TryFormat(chars[before.Length..], out int digits, default, CultureInfo.InvariantCulture)
            && after.TryCopyTo(chars[(before.Length + digits)..]))
        {
            Apply(chars[..(before.Length + digits + after.Length)]);
        }
        else if (Target != null)
        {
            Target.Value = string.Format(CultureInfo.InvariantCulture, format, value);
        }
    }

    /// <summary>A fixed string (shown as it is, cached by reference).</summary>
    public void SetString(string value)
    {
        _lastKind = -1;
        if (Target != null)
        {
            Target.Value = value;
        }
    }

    /// <summary>Forgets the last value, so the next one is written even if equal.</summary>
    public void Invalidate() => _lastKind = -1;

    private void Apply(ReadOnlySpan<char> chars)
    {
        Target?.SetChars(chars);
    }
}
