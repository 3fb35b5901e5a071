using Raylib_cs;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>One loaded font atlas at one pixel size (or raylib's built-in font as the fallback).</summary>
internal sealed class FontFace
{
    public FontFace(Font font, int pixelSize, bool isFallback)
    {
        Font = font;
        PixelSize = pixelSize;
        IsFallback = isFallback;
    }

    public Font Font { get; }

    /// <summary>The size the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>raylib's built-in font, not ours to unload.</summary>
    public bool IsFallback { get; }

    /// <summary>Extra advance between glyphs: our TTFs need none, the built-in bitmap font looks cramped without it.</summary>
    public float Spacing(float size) => IsFallback ? size / 10f : 0f;
}
