using System.Text;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// A text split into lines, encoded for raylib and measured at one face and size. Rebuilt only when the
/// text's version, face or size changes, so an unchanged label costs no allocation per frame.
/// </summary>
internal sealed class TextLayout
{
    private byte[][] _lines = Array.Empty<byte[]>();
    private float[] _widths = Array.Empty<float>();

    public int Version { get; private set; } = -1;

    public FontFace? Face { get; private set; }

    public float Size { get; private set; }

    public long LastUsedFrame { get; set; }

    public int LineCount => _lines.Length;

    public float LineHeight => Size * 1.18f;

    /// <summary>Height of the whole block: the last line counts its glyph size, the others their line height.</summary>
    public float BlockHeight => _lines.Length == 0 ? 0f : ((_lines.Length - 1) * LineHeight) + Size;

    public bool Matches(Text text, FontFace face, float size) =>
        Version == text.Version && ReferenceEquals(Face, face) && MathF.Abs(Size - size) < 0.01f;

    /// <summary>The null-terminated UTF-8 bytes of line <paramref name="index"/>.</summary>
    public byte[] Line(int index) => _lines[index];

    public float Width(int index) => _widths[index];

    public unsafe void Rebuild(Text text, FontFace face, float size)
    {
        Version = text.Version;
        Face = face;
        Size = size;
        string value = text.Value;
        var parts = value.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        _lines = new byte[parts.Length][];
        _widths = new float[parts.Length];
        float spacing = face.Spacing(size);
        for (int i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            _lines[i] = bytes;
            fixed (byte* p = bytes)
            {
                _widths[i] = parts[i].Length == 0 ? 0f : Raylib_cs.Raylib.MeasureTextEx(face.Font, (sbyte*)p, size, spacing).X;
            }
        }
    }
}
