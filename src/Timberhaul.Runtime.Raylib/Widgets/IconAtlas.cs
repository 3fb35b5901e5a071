using System.Numerics;
using Raylib_cs;
using Timberhaul.Runtime.UI;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Every icon of <see cref="IconArt"/> painted once into a render texture, in natural colours and again in
/// grey, with mipmaps so icons stay smooth when drawn small and sharp up to the cell size, and one cell of
/// plain white that the canvases' shapes sample, so shapes and icons draw from one texture. The texture
/// holds premultiplied alpha (the painter's colours are premultiplied and blended that way into the clear
/// target), so it is drawn with premultiplied blending and a premultiplied tint. The painted texels are kept
/// in a cache file named after the build of the art (the assembly's module id), so later starts of the same
/// build load them instead of painting; a missing, unreadable or mismatched file is painted anew.
/// Window thread only.
/// </summary>
internal sealed class IconAtlas : IDisposable
{
    /// <summary>Pixels per icon cell; icons stay sharp up to about this size on screen.</summary>
    public const int CellSize = 256;

    private const int Columns = 8;
    private const int Padding = 6;

    private readonly Dictionary<string, int> _cells = new(StringComparer.Ordinal);
    private readonly int _rows;
    private readonly int _whiteCell;
    private RenderTexture2D _target;
    private Texture2D _texture;
    private bool _cached;
    private bool _disposed;

    /// <param name="cacheFolder">Where the painted atlas is kept between starts; null paints every time.</param>
    public IconAtlas(VectorPainter painter, string? cacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(painter);
        foreach (string name in IconNames.All)
        {
            if (!IconNames.IsStretched(name))
            {
                _cells[name] = _cells.Count;
            }
        }

        _whiteCell = _cells.Count;
        _rows = (_cells.Count + 1 + Columns - 1) / Columns;
        int width = Columns * CellSize;
        int height = 2 * _rows * CellSize;
        string? cacheFile = cacheFolder == null ? null : CacheFile(cacheFolder);
        if (cacheFile != null && TryLoad(cacheFile, width, height))
        {
            return;
        }

        _target = RL.LoadRenderTexture(width, height);
        Paint(painter);
        if (cacheFile != null)
        {
            Save(cacheFile);
        }
    }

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

        _disposed = true;
        if (_cached)
        {
            RL.UnloadTexture(_texture);
        }
        else
        {
            RL.UnloadRenderTexture(_target);
        }
    }

    /// <summary>One file per build of the icon art: a new build paints (and keeps) its own.</summary>
    private static string CacheFile(string folder)
    {
        string build = typeof(IconArt).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return Path.Combine(folder, $"icon-atlas-{build}-{CellSize}.png");
    }

    /// <summary>
    /// Loads the texels as they were read back from the render texture (bottom row first), so the texture
    /// has the very layout the painted one had and every source rectangle stays the same.
    /// </summary>
    private bool TryLoad(string file, int width, int height)
    {
        if (!File.Exists(file))
        {
            return false;
        }

        var image = RL.LoadImage(file);
        bool fits = image.Width == width && image.Height == height;
        if (fits)
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            _texture = RL.LoadTextureFromImage(image);
        }

        RL.UnloadImage(image);
        if (!fits || _texture.Id == 0)
        {
            Timberhaul.Runtime.Logging.Log.Warning($"[IconAtlas] The cached atlas {file} does not fit this build; painting it again.");
            return false;
        }

        _cached = true;
        FinishTexture();
        return true;
    }

    private void Save(string file)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            foreach (string stale in Directory.EnumerateFiles(Path.GetDirectoryName(file)!, "icon-atlas-*.png"))
            {
                File.Delete(stale);
            }

            var image = RL.LoadImageFromTexture(_texture);
            string temporary = file + ".tmp.png";
            bool written = RL.ExportImage(image, temporary);
            RL.UnloadImage(image);
            if (written)
            {
                File.Move(temporary, file, overwrite: true);
            }
        }
        catch (IOException e)
        {
            Timberhaul.Runtime.Logging.Log.Warning($"[IconAtlas] The atlas could not be cached in {file}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Timberhaul.Runtime.Logging.Log.Warning($"[IconAtlas] The atlas could not be cached in {file}: {e.Message}");
        }
    }

    private void FinishTexture()
    {
        var texture = _texture;
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        _texture = texture;
    }

    private void Paint(VectorPainter painter)
    {
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        painter.Output.BeginFrame();

        // Premultiplied paint over a clear target leaves it premultiplied with the right coverage.
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var savedTransform = painter.Transform;
        bool savedGrey = painter.Grey;
        float savedAlpha = painter.Alpha;
        uint savedTexture = painter.TextureId;
        painter.Alpha = 1f;
        painter.TextureId = 0;
        painter.Grey = false;
        painter.Transform = Matrix3x2.Identity;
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
                IconArt.Draw(name, painter);
            }
        }

        painter.Output.Flush();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        painter.Transform = savedTransform;
        painter.Grey = savedGrey;
        painter.Alpha = savedAlpha;
        painter.TextureId = savedTexture;

        _texture = _target.Texture;
        FinishTexture();
        _target.Texture = _texture;
    }
}
