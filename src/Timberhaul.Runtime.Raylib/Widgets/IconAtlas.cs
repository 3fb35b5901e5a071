using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberhaul.Runtime.UI;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Every icon of the game's sprite art painted once into a render texture, in natural colours and again in
/// grey, with mipmaps so icons stay smooth when drawn small and sharp up to the cell size, and one cell of
/// plain white that the canvases' shapes sample, so shapes and icons draw from one texture. The texture
/// holds premultiplied alpha (the painter's colours are premultiplied and blended that way into the clear
/// target), so it is drawn with premultiplied blending and a premultiplied tint. The painted texels and
/// their mip levels are kept in a cache file named after the build of the art (its assembly's module id),
/// so later starts of the same build upload them instead of painting and filtering (the file is written on a
/// worker); a missing, unreadable or mismatched file is painted anew. Reading or painting happens on a worker
/// thread (the painting is done on the CPU), so only the upload costs the window thread a frame; everything
/// else is window thread only.
/// </summary>
internal sealed unsafe class IconAtlas : IDisposable
{
    /// <summary>Pixels per icon cell; icons stay sharp up to about this size on screen.</summary>
    public const int CellSize = 256;

    private const int Columns = 8;
    private const int Padding = 6;

    private readonly Dictionary<string, int> _cells = new(StringComparer.Ordinal);
    private readonly int _rows;
    private readonly int _whiteCell;
    private Texture2D _texture;
    private bool _cached;
    private bool _disposed;
    private Task? _writing;

    private readonly int _width;
    private readonly int _height;
    private readonly int _levels;
    private readonly long _chainBytes;
    private readonly string? _cacheFile;
    private readonly Task<nint> _texels;
    private bool _uploaded;

    /// <summary>Starts reading or painting the atlas on a worker thread; <see cref="Upload"/> then puts it on the GPU.</summary>
    /// <param name="art">The icons to paint; null gives an atlas of just the white cell.</param>
    /// <param name="cacheFolder">Where the painted atlas is kept between starts; null paints every time.</param>
    /// <param name="prefetch">The cache file already being read on a worker thread, if one was started (the atlas disposes it).</param>
    public IconAtlas(ISpriteArt? art, string? cacheFolder = null, AtlasPrefetch? prefetch = null)
    {
        Art = art;
        foreach (string name in art?.Icons ?? Array.Empty<string>())
        {
            _cells.TryAdd(name, _cells.Count);
        }

        _whiteCell = _cells.Count;
        _rows = (_cells.Count + 1 + Columns - 1) / Columns;
        _width = Columns * CellSize;
        _height = 2 * _rows * CellSize;
        _cacheFile = cacheFolder == null || art == null ? null : CacheFile(cacheFolder, art);
        _levels = MipChain.LevelCount(_width, _height);
        _chainBytes = MipChain.TotalBytes(_width, _height);
        _texels = Task.Run(() => (nint)Prepare(prefetch));
    }

    /// <summary>True once the texels are read or painted, so <see cref="Upload"/> does not wait.</summary>
    public bool IsReady => _texels.IsCompleted;

    /// <summary>True once the texture is on the GPU.</summary>
    public bool IsUploaded => _uploaded;

    /// <summary>Waits for the texels if need be and makes the texture (window thread).</summary>
    public void Upload()
    {
        if (_uploaded)
        {
            return;
        }

        var chain = (byte*)_texels.GetAwaiter().GetResult();
        _uploaded = true;
        try
        {
            UploadChain(chain, _width, _height, _levels);
        }
        catch
        {
            NativeMemory.Free(chain);
            throw;
        }

        if (_cached || _cacheFile == null)
        {
            NativeMemory.Free(chain);
            return;
        }

        // Compressing and writing the cache file is no frame's business: a worker does it, then frees the texels.
        nint painted = (nint)chain;
        string cacheFile = _cacheFile;
        int width = _width;
        int height = _height;
        int levels = _levels;
        long chainBytes = _chainBytes;
        _writing = Task.Run(() =>
        {
            try
            {
                AtlasCacheFile.Write(cacheFile, (byte*)painted, width, height, levels, chainBytes);
            }
            finally
            {
                NativeMemory.Free((void*)painted);
            }
        });
    }

    /// <summary>The art the atlas was painted from.</summary>
    public ISpriteArt? Art { get; }

    /// <summary>True when the atlas came from the cache file rather than being painted.</summary>
    public bool FromCache => _cached;

    public Texture2D Texture => _texture;

    public bool Contains(string name) => _cells.ContainsKey(name);

    /// <summary>The middle of the white cell (texture coordinates; the cell is white in every mipmap).</summary>
    public Vector2 WhiteTexCoord
    {
        get
        {
            float x = ((_whiteCell % Columns) + 0.5f) * CellSize;
            float y = ((_whiteCell / Columns) + 0.5f) * CellSize;
            return new Vector2(x / _texture.Width, 1f - (y / _texture.Height));
        }
    }

    /// <summary>The source rectangle of an icon (flipped for the render texture), natural or grey.</summary>
    public bool TryGetSource(string name, bool grey, out Rectangle source)
    {
        if (!_cells.TryGetValue(name, out int index))
        {
            source = default;
            return false;
        }

        int column = index % Columns;
        int row = (index / Columns) + (grey ? _rows : 0);
        float x = (column * CellSize) + Padding;
        float y = (row * CellSize) + Padding;
        float size = CellSize - (2 * Padding);

        // Render textures are stored bottom row first: count rows from the bottom and flip.
        source = new Rectangle(x, _texture.Height - y - size, size, -size);
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // The next start reads what this one painted.
        _disposed = true;
        if (!_uploaded)
        {
            NativeMemory.Free((void*)_texels.GetAwaiter().GetResult());
            return;
        }

        _writing?.GetAwaiter().GetResult();
        RL.UnloadTexture(_texture);
    }

    /// <summary>One file per build of the icon art: a new build paints (and keeps) its own.</summary>
    private static string CacheFile(string folder, ISpriteArt art)
    {
        string build = art.GetType().Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return Path.Combine(folder, $"icon-atlas-{build}-{CellSize}.lz4");
    }

    /// <summary>
    /// Uploads the chain as it was read back from the render texture (bottom row first), so the texture has
    /// the very layout the painted one had and every source rectangle stays the same.
    /// </summary>
    private void UploadChain(byte* chain, int width, int height, int levels)
    {
        uint id = Rlgl.LoadTexture(chain, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        _texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(_texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    /// <summary>The cached chain when there is one for this build, else the cells painted on the CPU with their mip levels (worker thread, native memory).</summary>
    private byte* Prepare(AtlasPrefetch? prefetch)
    {
        byte* chain = null;
        try
        {
            if (_cacheFile != null)
            {
                chain = prefetch?.Take(Path.GetFullPath(_cacheFile), _width, _height, _levels);
                if (chain == null)
                {
                    chain = AtlasCacheFile.TryRead(_cacheFile, _width, _height, _levels);
                }
            }
        }
        finally
        {
            prefetch?.Dispose();
        }

        _cached = chain != null;
        return chain != null ? chain : Paint();
    }

    private byte* Paint()
    {
        // A painter of its own: the window's painter keeps drawing the loading screen meanwhile. Its texture
        // id only marks the shapes as sampling a white texel; nothing here reaches the GPU.
        var stream = new UiVertexStream();
        var painter = new VectorPainter(stream) { TextureId = uint.MaxValue, WhiteTexCoord = new Vector2(0.5f, 0.5f) };
        stream.BeginFrame();

        // Premultiplied paint over clear texels leaves them premultiplied with the right coverage.
        painter.PixelRect(new Vector2((_whiteCell % Columns) * CellSize, (_whiteCell / Columns) * CellSize), new Vector2(((_whiteCell % Columns) + 1) * CellSize, ((_whiteCell / Columns) + 1) * CellSize), Timberhaul.Runtime.Rendering.Color.White);
        for (int pass = 0; pass < 2; pass++)
        {
            painter.Grey = pass == 1;
            foreach (var (name, index) in _cells)
            {
                int column = index % Columns;
                int row = (index / Columns) + (pass * _rows);
                float size = CellSize - (2 * Padding);
                var origin = new Vector2((column * CellSize) + Padding, (row * CellSize) + Padding);
                painter.Transform = Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(origin);
                Art!.PaintIcon(name, painter);
            }
        }

        var chain = (byte*)NativeMemory.AllocZeroed((nuint)_chainBytes);
        TriangleRasterizer.Fill(stream.Since(0), chain, _width, _height);
        MipChain.Build(chain, _width, _height);
        return chain;
    }
}
