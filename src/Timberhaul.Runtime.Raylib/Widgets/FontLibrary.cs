using Raylib_cs;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The game's fonts (OpenSans Bold and SemiBold from the fonts/ folder next to the executable), rasterised
/// on first use at a ladder of pixel sizes; texts take the nearest size at or above what they need, so
/// they stay sharp from a small window to full screen. A missing file falls back to raylib's built-in font
/// with a warning. Every atlas is turned into premultiplied alpha once, so texts blend like the icons and
/// shapes drawn beside them. Window thread only.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 84, 96, 112, 128 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string _folder;
    private readonly Dictionary<int, FontFace> _faces = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private FontFace? _fallback;
    private Texture2D _fallbackTexture;

    public FontLibrary(string folder)
    {
        _folder = folder;
    }

    public const string BoldFile = "OpenSans-Bold.ttf";

    public const string SemiBoldFile = "OpenSans-SemiBold.ttf";

    /// <summary>The face to draw <paramref name="pixelSize"/> pixel text with.</summary>
    public FontFace Get(bool bold, float pixelSize)
    {
        int size = PickSize(pixelSize);
        int key = (size << 1) | (bold ? 1 : 0);
        if (_faces.TryGetValue(key, out var face))
        {
            return face;
        }

        face = Load(bold ? BoldFile : SemiBoldFile, size);
        _faces[key] = face;
        return face;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
        {
            if (!face.IsFallback)
            {
                RL.UnloadFont(face.Font);
            }
        }

        _faces.Clear();
        if (_fallback != null)
        {
            RL.UnloadTexture(_fallbackTexture);
            _fallback = null;
        }
    }

    internal static int PickSize(float pixelSize)
    {
        // A little downscaling keeps edges crisp; upscaling would blur, so take the next size up.
        float wanted = pixelSize * 0.94f;
        foreach (int size in Sizes)
        {
            if (size >= wanted)
            {
                return size;
            }
        }

        return Sizes[^1];
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        // Dashes, quotes, bullet, ellipsis, euro, multiplication arrows and the like used by texts and numbers.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212 });
        return list.ToArray();
    }

    private FontFace Load(string file, int size)
    {
        string path = Path.Combine(_folder, file);
        if (File.Exists(path))
        {
            var font = RL.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (RL.IsFontValid(font) && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                var straight = font.Texture;
                font.Texture = Premultiplied(straight, TextureFilter.Bilinear);
                RL.UnloadTexture(straight);
                return new FontFace(font, size, isFallback: false);
            }

            RL.UnloadFont(font);
        }

        if (_warned.Add(file))
        {
            Log.Warning($"[FontLibrary] Font {path} could not be loaded; texts use the built-in font.");
        }

        if (_fallback == null)
        {
            // raylib's own font keeps its texture; the fallback face draws from a premultiplied copy.
            var builtIn = RL.GetFontDefault();
            _fallbackTexture = Premultiplied(builtIn.Texture, TextureFilter.Point);
            builtIn.Texture = _fallbackTexture;
            _fallback = new FontFace(builtIn, 10, isFallback: true);
        }

        return _fallback;
    }

    /// <summary>A copy of a glyph atlas (white with coverage in alpha) with its colour multiplied by alpha.</summary>
    private static Texture2D Premultiplied(Texture2D straight, TextureFilter filter)
    {
        var image = RL.LoadImageFromTexture(straight);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref image);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, filter);
        return texture;
    }
}
