using System.Text;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// A text split into lines (at line breaks, and at spaces to fit a width when it wraps), turned into the
/// face's glyph indices and measured at one face and size. Rebuilt only when the text's version, face, size
/// or wrap width changes, so an unchanged label costs no allocation per frame; a rebuild reads the text's
/// characters (never its string) into buffers it keeps, so a counter that changes makes no garbage either.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<(int Start, int Length)> _ranges = new();
    private int[] _glyphs = Array.Empty<int>();
    private int[] _lineStarts = Array.Empty<int>();
    private int[] _lineLengths = Array.Empty<int>();
    private float[] _widths = Array.Empty<float>();
    private byte[] _bytes = new byte[64];
    private int _lineCount;
    private TextLines.Measure? _measure;
    private FontFace? _measureFace;
    private float _measureSize;

    public int Version { get; private set; } = -1;

    public FontFace? Face { get; private set; }

    public float Size { get; private set; }

    /// <summary>Pixel width the lines were wrapped to; 0 when not wrapped.</summary>
    public float WrapWidth { get; private set; }

    public long LastUsedFrame { get; set; }

    public int LineCount => _lineCount;

    public float LineHeight => Size * 1.18f;

    /// <summary>Width of the widest line.</summary>
    public float MaxWidth { get; private set; }

    /// <summary>Height of the whole block: the last line counts its glyph size, the others their line height.</summary>
    public float BlockHeight => _lineCount == 0 ? 0f : ((_lineCount - 1) * LineHeight) + Size;

    public bool Matches(Text text, FontFace face, float size, float wrapWidth) =>
        Version == text.Version && ReferenceEquals(Face, face) && MathF.Abs(Size - size) < 0.01f && MathF.Abs(WrapWidth - wrapWidth) < 0.5f;

    /// <summary>
    /// The same text in the same face, unwrapped, at another size (a world-space label as the camera moves):
    /// widths scale linearly with the size, so the lines are kept and only their widths change; false when
    /// the text must be laid out again.
    /// </summary>
    public bool TryRescale(Text text, FontFace face, float size, float wrapWidth)
    {
        if (Version != text.Version || !ReferenceEquals(Face, face) || wrapWidth > 0f || WrapWidth > 0f || Size <= 0f)
        {
            return false;
        }

        float k = size / Size;
        for (int i = 0; i < _lineCount; i++)
        {
            _widths[i] *= k;
        }

        MaxWidth *= k;
        Size = size;
        return true;
    }

    /// <summary>The glyph indices of line <paramref name="index"/>; a blank (space, tab) is stored complemented (<c>~index</c>).</summary>
    public ReadOnlySpan<int> Line(int index) => _glyphs.AsSpan(_lineStarts[index], _lineLengths[index]);

    public float Width(int index) => _widths[index];

    public void Rebuild(Text text, FontFace face, float size, float wrapWidth)
    {
        Version = text.Version;
        Face = face;
        Size = size;
        WrapWidth = wrapWidth;
        _measureFace = face;
        _measureSize = size;
        var chars = text.Chars;
        TextLines.Split(chars, wrapWidth, _measure ??= MeasureChars, _ranges);
        _lineCount = _ranges.Count;
        Grow(ref _lineStarts, _lineCount);
        Grow(ref _lineLengths, _lineCount);
        Grow(ref _widths, _lineCount);
        Grow(ref _glyphs, chars.Length);
        MaxWidth = 0f;
        int at = 0;
        for (int i = 0; i < _lineCount; i++)
        {
            var line = chars.Slice(_ranges[i].Start, _ranges[i].Length);
            _lineStarts[i] = at;
            at += GlyphIndices(line, face, _glyphs.AsSpan(at));
            _lineLengths[i] = at - _lineStarts[i];
            _widths[i] = MeasureChars(line);
            MaxWidth = MathF.Max(MaxWidth, _widths[i]);
        }

        _ranges.Clear();
    }

    private static void Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        }
    }

    /// <summary>The glyph of each code point, as raylib picks it (an unknown one draws the font's '?'); returns how many.</summary>
    private static int GlyphIndices(ReadOnlySpan<char> line, FontFace face, Span<int> into)
    {
        int n = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int index = Raylib_cs.Raylib.GetGlyphIndex(face.Font, rune.Value);
            into[n++] = rune.Value == ' ' || rune.Value == '\t' ? ~index : index;
        }

        return n;
    }

    // The line as zero-terminated UTF-8 in the kept buffer, measured by raylib at the face and size of the rebuild.
    private unsafe float MeasureChars(ReadOnlySpan<char> line)
    {
        if (line.IsEmpty || _measureFace is not { } face)
        {
            return 0f;
        }

        int count = Encoding.UTF8.GetByteCount(line);
        if (_bytes.Length < count + 1)
        {
            _bytes = new byte[Math.Max(count + 1, _bytes.Length * 2)];
        }

        Encoding.UTF8.GetBytes(line, _bytes);
        _bytes[count] = 0;
        fixed (byte* p = _bytes)
        {
            return Raylib_cs.Raylib.MeasureTextEx(face.Font, (sbyte*)p, _measureSize, face.Spacing(_measureSize)).X;
        }
    }
}
