/*
 * Holds a colour as four bytes and converts it from hex text or floats and to a vector. Float
 * input goes through ToByte, which rounds and saturates, while Lerp clamps its weight instead. The
 * value is immutable, so WithAlpha and Scaled return changed copies.
 */
using System.Globalization;
using System.Numerics;

namespace Timberhaul.Runtime.Rendering;

/// <summary>An sRGB colour with alpha, 8 bits per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        }

        // Reads the two hex digits at i; a non-hex character throws FormatException as well.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static Color Lerp(Color a, Color b, float t)
    {
        // With t in [0, 1] each channel stays between two bytes, so the casts below can't
        // overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
            (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
            (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
            (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
    }

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies the colour channels (not alpha) by a factor, for cheap shade variation.</summary>
    public Color Scaled(float factor) => new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>
    /// Clamps before the cast, so 1.2 becomes 306 and then 255, while 0.5 becomes 127.5 and then
    /// 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
