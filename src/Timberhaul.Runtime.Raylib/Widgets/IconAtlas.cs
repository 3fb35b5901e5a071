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
/// target), so it is drawn with premultiplied blending and a premultiplied tint. Window thread only.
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
    private bool _disposed;

    public IconAtlas(VectorPainter painter)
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
        _target = RL.LoadRenderTexture(Columns * CellSize, 2 * _rows * CellSize);
        Paint(painter);
    }

    public Texture2D Texture => _target.Texture;

    public bool Contains(string name) => _cells.ContainsKey(name);

    /// <summary>The middle of the white cell (texture coordinates; the cell is white in every mipmap).</summary>
    public Vector2 WhiteTexCoord
    {
        get
        {
            float x = ((_whiteCell % Columns) + 0.5f) * CellSize;
            float y = ((_whiteCell / Columns) + 0.5f) * CellSize;
            return new Vector2(x / _target.Texture.Width, 1f - (y / _target.Texture.Height));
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
        source = new Rectangle(x, _target.Texture.Height - y - size, size, -size);
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        RL.UnloadRenderTexture(_target);
    }

    private void Paint(VectorPainter painter)
    {
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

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

        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        painter.Transform = savedTransform;
        painter.Grey = savedGrey;
        painter.Alpha = savedAlpha;
        painter.TextureId = savedTexture;

        var texture = _target.Texture;
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        _target.Texture = texture;
    }
}
