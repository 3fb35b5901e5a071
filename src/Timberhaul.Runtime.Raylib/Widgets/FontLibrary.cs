using Raylib_cs;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The game's fonts (OpenSans Bold and SemiBold from the fonts/ folder next to the executable), rasterised
/// on first use at a ladder of pixel sizes; texts take the nearest size at or above what they need, so
/// they stay sharp from a small window to full screen. A missing file falls back to raylib's built-in font
/// with a warning. Every atlas is turned into premultiplied alpha once, so texts blend like the icons and
/// shapes drawn beside them. A size first asked for outside an exact frame is rasterised on a worker while
/// the texts wanting it draw from the nearest size of the same weight already loaded (for a frame or two),
/// so a popup opening in new sizes never stalls a frame; only the upload is left to the window thread.
/// Window thread only (the workers touch no GPU state).
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Space kept around every glyph in an atlas (raylib's own default for loaded fonts).</summary>
    private const int GlyphPadding = 4;

    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 84, 96, 112, 128 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string _folder;
    private readonly Dictionary<int, FontFace> _faces = new();
    private readonly Dictionary<int, Task<Rasterised?>> _pending = new();
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<(bool Bold, int Size)> _used = new();
    private Task<Dictionary<int, Task<Rasterised?>>>? _warming;
    private FontFace? _fallback;
    private Texture2D _fallbackTexture;

    public FontLibrary(string folder)
    {
        _folder = folder;
    }

    public const string BoldFile = "OpenSans-Bold.ttf";

    /// <summary>The faces texts asked for so far, in the order they first did.</summary>
    public IReadOnlyList<(bool Bold, int Size)> Used => _used;

    public const string SemiBoldFile = "OpenSans-SemiBold.ttf";

    /// <summary>
    /// The face to draw <paramref name="pixelSize"/> pixel text with. With <paramref name="exact"/> it is always
    /// that size's own face (made here when it is not loaded yet); otherwise a size not loaded yet may give a
    /// near face of the same weight for now, and <paramref name="isOwn"/> says whether it is the size's own.
    /// </summary>
    public FontFace Get(bool bold, float pixelSize, bool exact, out bool isOwn)
    {
        TakeWarmed(wait: exact);
        int size = PickSize(pixelSize);
        int key = Key(bold, size);
        isOwn = true;
        if (_faces.TryGetValue(key, out var face))
        {
            return face;
        }

        string file = bold ? BoldFile : SemiBoldFile;
        if (!_used.Contains((bold, size)))
        {
            _used.Add((bold, size));
        }

        if (_pending.TryGetValue(key, out var making))
        {
            if (!exact && !making.IsCompleted && Nearest(bold, size) is { } near)
            {
                isOwn = false;
                return near;
            }

            _pending.Remove(key);
            face = Upload(file, making.GetAwaiter().GetResult());
        }
        else if (!exact && Nearest(bold, size) is { } near && FileBytes(file) is { } bytes)
        {
            _pending[key] = Task.Run(() => Rasterise(bytes, size));
            isOwn = false;
            return near;
        }
        else
        {
            face = Upload(file, FileBytes(file) is { } now ? Rasterise(now, size) : null);
        }

        _faces[key] = face;
        return face;
    }

    /// <summary>
    /// On a worker, takes the list of faces (<paramref name="faces"/>) and starts rasterising each of them
    /// (sizes off the ladder are passed over); the window thread takes them up as texts ask for them.
    /// </summary>
    public void Prepare(Func<IReadOnlyList<(bool Bold, int Size)>> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        string folder = _folder;
        _warming = Task.Run(() =>
        {
            var files = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
            var made = new Dictionary<int, Task<Rasterised?>>();
            foreach (var (bold, size) in faces())
            {
                int key = Key(bold, size);
                string file = bold ? BoldFile : SemiBoldFile;
                if (PickSize(size) != size || made.ContainsKey(key))
                {
                    continue;
                }

                if (!files.TryGetValue(file, out var bytes))
                {
                    files[file] = bytes = ReadFile(Path.Combine(folder, file));
                }

                if (bytes != null)
                {
                    made[key] = Task.Run(() => Rasterise(bytes, size));
                }
            }

            return made;
        });
    }

    public void Dispose()
    {
        TakeWarmed(wait: true);
        foreach (var making in _pending.Values)
        {
            making.GetAwaiter().GetResult()?.Free();
        }

        _pending.Clear();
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

    private static int Key(bool bold, int size) => (size << 1) | (bold ? 1 : 0);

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

    /// <summary>
    /// Glyphs and their atlas made on the CPU (any thread): the atlas comes out as white with the coverage in
    /// alpha and is premultiplied here, so the window thread only uploads it. Null when the file holds no font.
    /// </summary>
    private static Rasterised? Rasterise(byte[] file, int size)
    {
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = RL.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            RL.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageAlphaPremultiply(ref atlas);
            return new Rasterised(size, (nint)glyphs, (nint)recs, atlas);
        }
    }

    // The face of the same weight nearest in size, larger ones first (they scale down cleanly), else null.
    private FontFace? Nearest(bool bold, int size)
    {
        int from = Array.IndexOf(Sizes, size);
        for (int i = from + 1; i < Sizes.Length; i++)
        {
            if (_faces.TryGetValue(Key(bold, Sizes[i]), out var larger) && !larger.IsFallback)
            {
                return larger;
            }
        }

        for (int i = from - 1; i >= 0; i--)
        {
            if (_faces.TryGetValue(Key(bold, Sizes[i]), out var smaller) && !smaller.IsFallback)
            {
                return smaller;
            }
        }

        return null;
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The faces the warm-up started join the ones being made here (a face made meanwhile wins; the other copy is freed).
    private void TakeWarmed(bool wait)
    {
        if (_warming == null || (!wait && !_warming.IsCompleted))
        {
            return;
        }

        foreach (var (key, making) in _warming.GetAwaiter().GetResult())
        {
            if (_faces.ContainsKey(key) || _pending.ContainsKey(key))
            {
                making.ContinueWith(static done => done.Result?.Free(), TaskScheduler.Default);
            }
            else
            {
                _pending[key] = making;
            }
        }

        _warming = null;
    }

    private byte[]? FileBytes(string file)
    {
        if (!_files.TryGetValue(file, out var bytes))
        {
            _files[file] = bytes = ReadFile(Path.Combine(_folder, file));
        }

        return bytes;
    }

    private FontFace Upload(string file, Rasterised? made)
    {
        if (made != null)
        {
            var texture = RL.LoadTextureFromImage(made.Atlas);
            RL.UnloadImage(made.Atlas);
            if (texture.Id != 0)
            {
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                var font = new Font
                {
                    BaseSize = made.Size,
                    GlyphCount = Codepoints.Length,
                    GlyphPadding = GlyphPadding,
                    Texture = texture,
                    Recs = (Rectangle*)made.Recs,
                    Glyphs = (GlyphInfo*)made.Glyphs,
                };
                return new FontFace(font, made.Size, isFallback: false);
            }

            RL.UnloadFontData((GlyphInfo*)made.Glyphs, Codepoints.Length);
            RL.MemFree((void*)made.Recs);
        }

        if (_warned.Add(file))
        {
            Log.Warning($"[FontLibrary] Font {Path.Combine(_folder, file)} could not be loaded; texts use the built-in font.");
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

    /// <summary>What a worker made of one size: native glyphs, their rectangles and the premultiplied atlas image.</summary>
    private sealed record Rasterised(int Size, nint Glyphs, nint Recs, Image Atlas)
    {
        public void Free()
        {
            RL.UnloadImage(Atlas);
            RL.UnloadFontData((GlyphInfo*)Glyphs, Codepoints.Length);
            RL.MemFree((void*)Recs);
        }
    }
}
