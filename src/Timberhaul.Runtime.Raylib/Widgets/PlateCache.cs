using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Painted panels, button faces and outlined texts that stay the same are drawn from a texture instead of
/// being painted again: a widget whose look and place were the same two frames running has its triangles
/// (hundreds for a rounded, shadowed button, nine quads a glyph for an outlined text) rendered once into a slot of the plate texture, and later frames draw that
/// slot as one quad at whole pixels, so it lands on the very texels it was painted for. The slots are read
/// back into a plain texture that the quads sample (a software rasteriser finishes everything queued before
/// it samples a render target, which would pull the scene's rasterising into the HUD). Any change of the
/// widget (colour, size, place, fill, grey, press, text) paints it directly again until it settles. When the
/// texture is full every slot is dropped and plates settle anew. Window thread only.
/// </summary>
internal sealed unsafe class PlateCache : IDisposable
{
    /// <summary>Images painted with fewer vertices are cheaper drawn than cached.</summary>
    public const int MinVertices = 60;

    private const int Width = 2048;
    private const int Height = 1024;
    private const int MaxSide = 512;
    private const int Gap = 2;
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private readonly UiVertexStream _pending = new();
    private readonly List<Rectangle> _clears = new();
    private RenderTexture2D _target;
    private Texture2D _plates;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private int _generation;

    /// <summary>Plates drawn from the texture in the last frame.</summary>
    public int Hits { get; private set; }

    public void BeginFrame() => Hits = 0;

    /// <summary>Draws the image's settled plate into <paramref name="stream"/>; false when it has none (paint it, then <see cref="Painted"/>).</summary>
    public bool TryDraw(object widget, in PlateKey key, UiVertexStream stream, long frame)
    {
        if (!_entries.TryGetValue(widget, out var entry) || !entry.Key.Equals(key) || entry.Generation != _generation || entry.Width <= 0)
        {
            return false;
        }

        entry.LastUsedFrame = frame;
        float u0 = (float)entry.SlotX / Width;
        float u1 = (float)(entry.SlotX + entry.Width) / Width;

        // Render textures are stored bottom row first.
        float vTop = 1f - ((float)entry.SlotY / Height);
        float vBottom = 1f - ((float)(entry.SlotY + entry.Height) / Height);
        float x0 = entry.ScreenX;
        float y0 = entry.ScreenY;
        float x1 = x0 + entry.Width;
        float y1 = y0 + entry.Height;
        var white = new Color(255, 255, 255, 255);
        stream.SetTexture(_plates.Id);
        stream.Add(x0, y0, u0, vTop, white);
        stream.Add(x0, y1, u0, vBottom, white);
        stream.Add(x1, y1, u1, vBottom, white);
        stream.Add(x0, y0, u0, vTop, white);
        stream.Add(x1, y1, u1, vBottom, white);
        stream.Add(x1, y0, u1, vTop, white);
        Hits++;
        return true;
    }

    /// <summary>
    /// The image was just painted as <paramref name="vertices"/> (window pixels, sampling <paramref name="textureId"/>);
    /// the second time running with the same key they are queued for a slot.
    /// </summary>
    public void Painted(object widget, in PlateKey key, ReadOnlySpan<UiVertex> vertices, uint textureId, long frame)
    {
        if (vertices.Length < MinVertices)
        {
            return;
        }

        if (!_entries.TryGetValue(widget, out var entry))
        {
            entry = new Entry();
            _entries[widget] = entry;
        }

        entry.LastUsedFrame = frame;
        if (!entry.Key.Equals(key) || entry.Generation != _generation)
        {
            entry.Key = key;
            entry.Generation = _generation;
            entry.Width = 0;
            entry.Seen = 1;
            return;
        }

        if (++entry.Seen < 2 || entry.Width != 0)
        {
            return;
        }

        Place(entry, vertices, textureId);
    }

    /// <summary>Renders the plates queued this frame into their slots (call before the frame's canvases are sent).</summary>
    public void RenderQueued()
    {
        if (_clears.Count == 0)
        {
            _pending.BeginFrame();
            return;
        }

        RL.BeginTextureMode(_target);
        for (int i = 0; i < _clears.Count; i++)
        {
            var r = _clears[i];
            RL.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            RL.ClearBackground(new Color(0, 0, 0, 0));
            RL.EndScissorMode();
        }

        _pending.Flush();
        RL.EndTextureMode();

        // The quads sample a plain copy (see the class summary).
        var image = RL.LoadImageFromTexture(_target.Texture);
        if (_plates.Id == 0)
        {
            _plates = RL.LoadTextureFromImage(image);
        }
        else
        {
            RL.UpdateTexture(_plates, image.Data);
        }

        RL.UnloadImage(image);
        _clears.Clear();
        _pending.BeginFrame();
    }

    /// <summary>Forgets plates of images not drawn for a while.</summary>
    public void Evict(long frame)
    {
        foreach (var (widget, entry) in _entries)
        {
            if (entry.LastUsedFrame < frame - EvictAfterFrames)
            {
                _evict.Add(widget);
            }
        }

        foreach (var widget in _evict)
        {
            _entries.Remove(widget);
        }

        _evict.Clear();
    }

    public void Dispose()
    {
        _pending.Dispose();
        if (_target.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
            _target = default;
        }

        if (_plates.Id != 0)
        {
            RL.UnloadTexture(_plates);
            _plates = default;
        }

        _entries.Clear();
    }

    private void Place(Entry entry, ReadOnlySpan<UiVertex> vertices, uint textureId)
    {
        float minX = float.MaxValue;
        float minY = float.MaxValue;
        float maxX = float.MinValue;
        float maxY = float.MinValue;
        foreach (var v in vertices)
        {
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
        }

        int left = (int)MathF.Floor(minX);
        int top = (int)MathF.Floor(minY);
        int width = (int)MathF.Ceiling(maxX) - left;
        int height = (int)MathF.Ceiling(maxY) - top;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            // Painted directly for as long as it keeps this look.
            entry.Width = -1;
            return;
        }

        if (!Reserve(width, height, out int slotX, out int slotY))
        {
            // Full: start over; plates settle again from the next frames.
            _generation++;
            _shelfX = 0;
            _shelfY = 0;
            _shelfHeight = 0;
            _clears.Clear();
            _pending.BeginFrame();
            return;
        }

        if (_target.Id == 0)
        {
            _target = RL.LoadRenderTexture(Width, Height);
        }

        entry.SlotX = slotX;
        entry.SlotY = slotY;
        entry.Width = width;
        entry.Height = height;
        entry.ScreenX = left;
        entry.ScreenY = top;
        _clears.Add(new Rectangle(slotX, slotY, width, height));

        // Whole-pixel offset: every vertex keeps its place inside its pixel, so the slot holds the very texels.
        float dx = slotX - left;
        float dy = slotY - top;
        _pending.SetTexture(textureId);
        foreach (var v in vertices)
        {
            _pending.Add(new UiVertex { X = v.X + dx, Y = v.Y + dy, U = v.U, V = v.V, Rgba = v.Rgba });
        }
    }

    private bool Reserve(int width, int height, out int x, out int y)
    {
        if (_shelfX + width > Width)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight + Gap;
            _shelfHeight = 0;
        }

        if (_shelfY + height > Height)
        {
            x = 0;
            y = 0;
            return false;
        }

        x = _shelfX;
        y = _shelfY;
        _shelfX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    private sealed class Entry
    {
        public PlateKey Key;
        public int Generation;
        public int Seen;
        public int SlotX;
        public int SlotY;
        public int Width;
        public int Height;
        public int ScreenX;
        public int ScreenY;
        public long LastUsedFrame;
    }
}
