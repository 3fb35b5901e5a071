using System.Text;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// A text split into lines (at line breaks, and at spaces to fit a width when it wraps), turned into the
/// face's glyph indices and measured at one face and size. Rebuilt only when the text's version, face, size
/// or wrap width changes, so an unchanged label costs no allocation per frame.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<string> _parts = new();
    private int[][] _lines = Array.Empty<int[]>();
    private float[] _widths = Array.Empty<float>();

    public int Version { get; private set; } = -1;

    public FontFace? Face { get; private set; }

    public float Size { get; private set; }

    /// <summary>Pixel width the lines were wrapped to; 0 when not wrapped.</summary>
    public float WrapWidth { get; private set; }

    public long LastUsedFrame { get; set; }

    public int LineCount => _lines.Length;

    public float LineHeight => Size * 1.18f;

    /// <summary>Width of the widest line.</summary>
    public float MaxWidth { get; private set; }

    /// <summary>Height of the whole block: the last line counts its glyph size, the others their line height.</summary>
    public float BlockHeight => _lines.Length == 0 ? 0f : ((_lines.Length - 1) * LineHeight) + Size;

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
        for (int i = 0; i < _widths.Length; i++)
        {
            _widths[i] *= k;
        }

        MaxWidth *= k;
        Size = size;
        return true;
    }

    /// <summary>The glyph indices of line <paramref name="index"/>; a blank (space, tab) is stored complemented (<c>~index</c>).</summary>
    public ReadOnlySpan<int> Line(int index) => _lines[index];

    public float Width(int index) => _widths[index];

    public void Rebuild(Text text, FontFace face, float size, float wrapWidth)
    {
        Version = text.Version;
        Face = face;
        Size = size;
        WrapWidth = wrapWidth;
        _parts.Clear();
        foreach (var paragraph in text.Value.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (wrapWidth <= 0f)
            {
                _parts.Add(paragraph);
            }
            else
            {
                WrapInto(paragraph, face, size, wrapWidth);
            }
        }

        _lines = new int[_parts.Count][];
        _widths = new float[_parts.Count];
        MaxWidth = 0f;
        for (int i = 0; i < _parts.Count; i++)
        {
            _lines[i] = GlyphIndices(_parts[i], face);
            _widths[i] = Measure(Encode(_parts[i]), _parts[i].Length, face, size);
            MaxWidth = MathF.Max(MaxWidth, _widths[i]);
        }

        _parts.Clear();
    }

    /// <summary>The glyph of each code point, as raylib picks it (an unknown one draws the font's '?').</summary>
    private static int[] GlyphIndices(string line, FontFace face)
    {
        var glyphs = new List<int>(line.Length);
        foreach (var rune in line.EnumerateRunes())
        {
            int index = Raylib_cs.Raylib.GetGlyphIndex(face.Font, rune.Value);
            glyphs.Add(rune.Value == ' ' || rune.Value == '\t' ? ~index : index);
        }

        return glyphs.ToArray();
    }

    private static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static unsafe float Measure(byte[] bytes, int length, FontFace face, float size)
    {
        if (length == 0)
        {
            return 0f;
        }

        fixed (byte* p = bytes)
        {
            return Raylib_cs.Raylib.MeasureTextEx(face.Font, (sbyte*)p, size, face.Spacing(size)).X;
        }
    }

    /// <summary>Greedy wrapping at spaces; a word longer than the width stands on its own line.</summary>
    private void WrapInto(string paragraph, FontFace face, float size, float width)
    {
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(Encode(candidate), candidate.Length, face, size) > width)
            {
                _parts.Add(line.ToString());
                line.Clear();
                line.Append(word);
            }
            else
            {
                line.Clear();
                line.Append(candidate);
            }
        }

        _parts.Add(line.ToString());
    }
}
