using System.Globalization;

namespace Timberhaul.Runtime.Logging;

/// <summary>
/// Keeps chatty sources from filling the log: debug and info lines of one source (the "[ClassName]" tag,
/// or the first word of an untagged line) pass at most <see cref="LinesPerWindow"/> times per
/// <see cref="Window"/>; the rest are counted, and the source's first line after the window says how many
/// were left out. Warnings, errors and lines starting with an exempt prefix always pass. Allocation-free
/// once a source has been seen.
/// </summary>
public sealed class RepeatLimitSink : ILogSink
{
    public const int DefaultLinesPerWindow = 20;

    // Sources tracked at once; beyond that new sources pass unlimited.
    private const int Capacity = 256;

    private readonly ILogSink _inner;
    private readonly string[] _exempt;
    private readonly Func<long> _nowMilliseconds;
    private readonly long _windowMilliseconds;
    private readonly object _lock = new();
    private readonly Source?[] _sources = new Source?[Capacity];

    /// <param name="inner">Where the lines that pass go.</param>
    /// <param name="exemptPrefixes">Lines starting with one of these always pass (the store's flush lines, for one).</param>
    /// <param name="linesPerWindow">Lines one source may write per window.</param>
    /// <param name="window">Length of the window; one minute unless given.</param>
    /// <param name="nowMilliseconds">A steady clock; <see cref="Environment.TickCount64"/> unless given.</param>
    public RepeatLimitSink(ILogSink inner, IEnumerable<string>? exemptPrefixes = null, int linesPerWindow = DefaultLinesPerWindow, TimeSpan? window = null, Func<long>? nowMilliseconds = null)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentOutOfRangeException.ThrowIfLessThan(linesPerWindow, 1);
        _inner = inner;
        _exempt = exemptPrefixes?.ToArray() ?? Array.Empty<string>();
        LinesPerWindow = linesPerWindow;
        Window = window ?? TimeSpan.FromMinutes(1);
        _windowMilliseconds = (long)Window.TotalMilliseconds;
        _nowMilliseconds = nowMilliseconds ?? (() => Environment.TickCount64);
    }

    public int LinesPerWindow { get; }

    public TimeSpan Window { get; }

    public void Write(LogLevel level, string message)
    {
        if (Passes(level, message))
        {
            _inner.Write(level, message);
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (Passes(level, message))
        {
            _inner.Write(level, message);
        }
    }

    // Counts the line against its source (writing the note of what an ended window left out) and says whether it passes.
    private bool Passes(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level >= LogLevel.Warning || IsExempt(message))
        {
            return true;
        }

        string? note = null;
        bool pass;
        lock (_lock)
        {
            var source = Find(Tag(message));
            if (source == null)
            {
                pass = true;
            }
            else
            {
                long now = _nowMilliseconds();
                if (now - source.WindowStart >= _windowMilliseconds)
                {
                    if (source.LeftOut > 0)
                    {
                        note = string.Create(CultureInfo.InvariantCulture, $"[Log] {source.LeftOut} lines of {source.Tag} were left out in {Window.TotalSeconds:0} s");
                    }

                    source.WindowStart = now;
                    source.Written = 0;
                    source.LeftOut = 0;
                }

                pass = source.Written < LinesPerWindow;
                if (pass)
                {
                    source.Written++;
                }
                else
                {
                    source.LeftOut++;
                }
            }
        }

        if (note != null)
        {
            _inner.Write(LogLevel.Info, note);
        }

        return pass;
    }

    // "[Tag] rest" gives "[Tag]"; an untagged line gives its first word.
    private static ReadOnlySpan<char> Tag(ReadOnlySpan<char> text)
    {
        if (text.Length > 0 && text[0] == '[')
        {
            int close = text.IndexOf(']');
            return close > 0 ? text[..(close + 1)] : text;
        }

        int space = text.IndexOf(' ');
        return space > 0 ? text[..space] : text;
    }

    private bool IsExempt(ReadOnlySpan<char> message)
    {
        foreach (string prefix in _exempt)
        {
            if (message.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    // Open addressing over a fixed table: a source's slot is found again without allocating; its tag text
    // is copied once, when the source is first seen.
    private Source? Find(ReadOnlySpan<char> tag)
    {
        int start = (string.GetHashCode(tag, StringComparison.Ordinal) & int.MaxValue) % Capacity;
        for (int probe = 0; probe < Capacity; probe++)
        {
            int index = (start + probe) % Capacity;
            var source = _sources[index];
            if (source == null)
            {
                source = new Source(tag.ToString(), _nowMilliseconds());
                _sources[index] = source;
                return source;
            }

            if (tag.SequenceEqual(source.Tag))
            {
                return source;
            }
        }

        return null;
    }

    private sealed class Source
    {
        public Source(string tag, long windowStart)
        {
            Tag = tag;
            WindowStart = windowStart;
        }

        public string Tag { get; }

        public long WindowStart { get; set; }

        public int Written { get; set; }

        public int LeftOut { get; set; }
    }
}
