using System.Numerics;
using Raylib_cs;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;
using Image = Timberhaul.Runtime.UI.Image;
using RL = Raylib_cs.Raylib;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Draws the canvases after the scene: first the world-space canvases (health bars, damage numbers), each
/// facing the camera at its object's position and sized by its distance, far ones first; then the screen
/// canvases by sort order (ties by creation), each walked depth-first in hierarchy order so later siblings
/// draw on top. A widget's scale and turn act on it and everything below it; canvas groups multiply the
/// opacity; a disabled button and its children look grey; a held button shrinks and darkens; a rect mask
/// clips its children. Plain images are anti-aliased rounded panels with an optional soft shadow and fills;
/// icons come from the icon atlas; texts use the game's font at the nearest sharp size with an outline.
/// Everything is drawn with premultiplied alpha in one blend mode, and shapes sample the atlas's white cell,
/// so only a change between the atlas, a font texture and the plate texture (or a mask) starts a new draw.
/// The triangles are built into one vertex stream and sent in one upload at the end of the frame; painted
/// screen images that stay the same are drawn from the plate cache as one quad each.
/// Drawing allocates nothing in steady state (text layouts are cached per text version). Window thread only.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int MaxScissorDepth = 16;

    private static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.GameObject.Id.CompareTo(b.GameObject.Id);
    };

    private static readonly RuntimeColor FocusOutline = RuntimeColor.FromHex("#24466B");

    private readonly FontLibrary _fonts;
    private readonly UiVertexStream _stream = new();
    private readonly PlateCache _plates = new();
    private readonly VectorPainter _painter;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _evict = new();
    private readonly HashSet<string> _warnedSprites = new(StringComparer.Ordinal);
    private readonly Vector2[] _fan = new Vector2[64];
    private readonly Rectangle[] _scissors = new Rectangle[MaxScissorDepth];
    private Canvas[] _world = new Canvas[16];
    private Vector3[] _worldPoints = new Vector3[16];
    private IconAtlas? _atlas;
    private ISpriteArt? _art;
    private Texture2D _standIn;
    private Button? _focus;
    private int _scissorDepth;

    // World-space canvases move with the camera, so their images never settle into plates.
    private bool _drawingWorld;
    private long _frame;

    private readonly string? _cacheFolder;
    private AtlasPrefetch? _prefetch;
    private long _atlasStarted;

    /// <param name="fontFolder">Folder holding OpenSans-Bold.ttf and OpenSans-SemiBold.ttf.</param>
    /// <param name="cacheFolder">Where the painted icon atlas and the list of font faces drawn are kept between starts (null: made anew every start).</param>
    /// <param name="warmStart">From now on, read the cached atlas and rasterise the faces the last run drew on worker threads, so the first frames only upload them.</param>
    public UiRenderer(string fontFolder, string? cacheFolder = null, bool warmStart = false)
    {
        _fonts = new FontLibrary(fontFolder);
        _cacheFolder = cacheFolder;
        _prefetch = warmStart && cacheFolder != null ? AtlasPrefetch.Start(cacheFolder) : null;
        if (warmStart && cacheFolder != null)
        {
            _fonts.Prepare(() => FontWarmList.Read(cacheFolder));
        }

        _painter = new VectorPainter(_stream);
    }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int LastWidgetCount { get; private set; }

    /// <summary>Draws the canvases sent to the GPU in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices the canvases sent to the GPU in the last frame.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Painted images drawn from the plate cache in the last frame.</summary>
    public int LastPlateCount { get; private set; }

    /// <summary>Text layouts currently cached.</summary>
    public int CachedTextCount => _layouts.Count;

    // The player's text size for the frame being drawn.
    private float _textScale = 1f;

    // Texts of this frame wait for the face of their own size.
    private bool _exactText;

    /// <param name="exactText">Every text in the face of its own size, made at once if need be (a frame kept as a picture);
    /// otherwise a size not loaded yet is made on a worker and drawn in a near size until it is ready. The first frame is always exact.</param>
    public void Draw(Engine engine, int width, int height, bool exactText = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        float textScale = engine.RenderSettings.TextScale;
        _textScale = float.IsFinite(textScale) && textScale > 0f ? textScale : 1f;
        _frame++;
        _exactText = exactText || _frame == 1;
        LastWidgetCount = 0;
        var art = engine.Services.TryGet<ISpriteArt>();
        _art = art;

        // The atlas is read or painted on a worker while the loading screen shows, which draws its shapes
        // from a plain white texture meanwhile; a frame that shows an icon waits for it.
        if (_atlas == null || !ReferenceEquals(_atlas.Art, art))
        {
            _atlas?.Dispose();
            _atlasStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            _atlas = new IconAtlas(art, _cacheFolder, _prefetch);
            _prefetch = null;
        }

        if (!_atlas.IsUploaded && (_atlas.IsReady || WantsIcons(engine, art)))
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            _atlas.Upload();
            double total = System.Diagnostics.Stopwatch.GetElapsedTime(_atlasStarted).TotalMilliseconds;
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Log.Info($"[UiRenderer] Icon atlas {(_atlas.FromCache ? "loaded from the cache" : "painted")} in {total:0} ms on a worker, uploaded in {ms:0} ms");
            _painter.TextureId = _atlas.Texture.Id;
            _painter.WhiteTexCoord = _atlas.WhiteTexCoord;
        }
        else if (!_atlas.IsUploaded)
        {
            UseStandIn();
        }

        var focus = engine.GetSystem<UiEventSystem>()?.Focus;
        _focus = focus != null && focus.IsActive && focus.Current != null && focus.Current.IsInteractable ? focus.Current : null;
        var screen = new Vector2(width, height);

        // Whatever raylib's own batch holds lies under the canvases.
        Rlgl.DrawRenderBatchActive();
        _stream.BeginFrame();
        _plates.BeginFrame();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        _drawingWorld = true;
        DrawWorldCanvases(engine, screen);
        _drawingWorld = false;

        var registry = engine.Registry<Canvas>();
        _canvases.Clear();
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                _canvases.Add(registry[i]);
            }
        }

        _canvases.Sort(CanvasOrder);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float scale = canvas.ScaleFactor(screen);
            var size = canvas.CanvasSize(screen);
            var canvasRect = new UiRect(0, 0, size.X, size.Y);
            var toScreen = Matrix3x2.CreateScale(scale);
            DrawNode(canvas.GameObject, canvasRect, canvasRect, toScreen, toScreen, 1f, grey: false, isCanvasRoot: true);
        }

        _plates.RenderQueued();
        _stream.Flush();
        RL.EndBlendMode();
        LastDrawCalls = _stream.Draws;
        LastVertexCount = _stream.Count;
        LastPlateCount = _plates.Hits;
        Rlgl.EnableBackfaceCulling();
        _canvases.Clear();
        EvictLayouts();
    }

    public void Dispose()
    {
        _layouts.Clear();
        _atlas?.Dispose();
        _atlas = null;
        if (_standIn.Id != 0)
        {
            RL.UnloadTexture(_standIn);
            _standIn = default;
        }

        _stream.Dispose();
        _plates.Dispose();
        _prefetch?.Dispose();
        _prefetch = null;
        if (_cacheFolder != null && _fonts.Used.Count > 0)
        {
            FontWarmList.Write(_cacheFolder, _fonts.Used);
        }

        _fonts.Dispose();
    }

    internal static RuntimeColor Greyed(RuntimeColor c) => VectorPainter.Greyed(c);

    private static Raylib_cs.Color ToRaylib(RuntimeColor c) => new(c.R, c.G, c.B, c.A);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);

    // Kept for the renderer's life: plates painted in the first frame draw from it.
    private void UseStandIn()
    {
        if (_standIn.Id == 0)
        {
            var white = RL.GenImageColor(4, 4, Raylib_cs.Color.White);
            _standIn = RL.LoadTextureFromImage(white);
            RL.UnloadImage(white);
        }

        _painter.TextureId = _standIn.Id;
        _painter.WhiteTexCoord = new Vector2(0.5f, 0.5f);
    }

    // Whether an active image on any canvas shows an icon of the atlas (not a shape the art paints stretched).
    private static bool WantsIcons(Engine engine, ISpriteArt? art)
    {
        var registry = engine.Registry<Canvas>();
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].IsActiveAndEnabled && WantsIcons(registry[i].GameObject, art))
            {
                return true;
            }
        }

        return false;
    }

    private static bool WantsIcons(GameObject go, ISpriteArt? art)
    {
        if (!go.ActiveInHierarchy)
        {
            return false;
        }

        var image = go.GetComponent<Image>();
        if (image != null && image.Enabled && image.Sprite is string sprite && (art == null || !art.IsStretched(sprite)))
        {
            return true;
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (WantsIcons(children[i].GameObject, art))
            {
                return true;
            }
        }

        return false;
    }

    private void DrawWorldCanvases(Engine engine, Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            return;
        }

        var registry = engine.Registry<Canvas>();
        int count = 0;
        for (int i = 0; i < registry.Count; i++)
        {
            var canvas = registry[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var point = camera.WorldToScreenPoint(canvas.Transform.Position, screen);
            if (point.Z <= camera.NearClip)
            {
                continue;
            }

            if (count == _world.Length)
            {
                Array.Resize(ref _world, count * 2);
                Array.Resize(ref _worldPoints, count * 2);
            }

            // Far canvases first, so nearer bars lie over them (insertion keeps it allocation-free).
            int at = count++;
            while (at > 0 && _worldPoints[at - 1].Z < point.Z)
            {
                _world[at] = _world[at - 1];
                _worldPoints[at] = _worldPoints[at - 1];
                at--;
            }

            _world[at] = canvas;
            _worldPoints[at] = point;
        }

        float focal = screen.Y / (2f * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f));
        for (int i = 0; i < count; i++)
        {
            var canvas = _world[i];
            var point = _worldPoints[i];
            _world[i] = null!;
            var rect = canvas.GetComponent<RectTransform>();
            float pixelsPerUnit = canvas.WorldScale * (rect?.Scale ?? 1f) * focal / point.Z;
            var size = canvas.CanvasSize(screen);
            var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
            float halfW = size.X * pixelsPerUnit;
            float halfH = size.Y * pixelsPerUnit;
            if (halfW < 1f || point.X + halfW < 0f || point.X - halfW > screen.X || point.Y + halfH < 0f || point.Y - halfH > screen.Y)
            {
                continue;
            }

            var toScreen = Matrix3x2.CreateTranslation(-size * pivot) * Matrix3x2.CreateScale(pixelsPerUnit) * Matrix3x2.CreateTranslation(point.X, point.Y);
            var canvasRect = new UiRect(0, 0, size.X, size.Y);
            DrawNode(canvas.GameObject, canvasRect, canvasRect, toScreen, toScreen, 1f, grey: false, isCanvasRoot: true);
        }
    }

    private void DrawNode(GameObject go, UiRect parentRect, UiRect canvasRect, Matrix3x2 parentToScreen, Matrix3x2 canvasToScreen, float alpha, bool grey, bool isCanvasRoot)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha = (group.IgnoreParentGroups ? 1f : alpha) * group.Alpha;
        }

        if (alpha <= 0.002f)
        {
            return;
        }

        var rectTransform = go.GetComponent<RectTransform>();
        bool laidOut = isCanvasRoot || rectTransform != null;
        UiRect rect;
        Matrix3x2 toScreen;
        if (isCanvasRoot)
        {
            rect = canvasRect;
            toScreen = parentToScreen;
        }
        else if (rectTransform != null)
        {
            rect = rectTransform.LocalRect(parentRect);
            toScreen = UiGeometry.LocalToParent(rectTransform, rect) * parentToScreen;
        }
        else
        {
            // Children of an object without a rect transform lay out against the canvas, as their own layout does.
            rect = canvasRect;
            toScreen = canvasToScreen;
        }

        bool pressed = false;
        var button = go.GetComponent<Button>();
        if (button != null && laidOut)
        {
            if (!button.IsInteractable)
            {
                grey = true;
            }
            else if (button.IsPressed)
            {
                pressed = true;
                toScreen = UiGeometry.About(rect.Center, new Vector2(button.PressedScale), 0f) * toScreen;
            }
        }

        if (laidOut)
        {
            var image = go.GetComponent<Image>();
            if (image != null && image.Enabled)
            {
                DrawImage(image, rect, toScreen, alpha, grey || image.Grey, pressed);
                LastWidgetCount++;
            }

            var text = go.GetComponent<Text>();
            if (text != null && text.Enabled)
            {
                DrawText(text, rect, toScreen, alpha, grey);
                LastWidgetCount++;
            }

            if (button != null && ReferenceEquals(button, _focus))
            {
                DrawFocusRing(rect, image?.CornerRadius ?? 0f, toScreen, alpha);
            }
        }

        var mask = go.GetComponent<RectMask>();
        bool masked = laidOut && mask != null && mask.Enabled && PushScissor(UiGeometry.Bounds(rect, toScreen));
        var childParent = laidOut ? rect : canvasRect;
        var childToScreen = laidOut ? toScreen : canvasToScreen;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() != null)
            {
                continue;
            }

            DrawNode(child, childParent, canvasRect, childToScreen, canvasToScreen, alpha, grey, isCanvasRoot: false);
        }

        if (masked)
        {
            PopScissor();
        }
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(Image image, UiRect rect, Matrix3x2 toScreen, float alpha, bool grey, bool pressed)
    {
        var color = pressed ? image.Color.Scaled(0.88f) : image.Color;
        float a = color.A / 255f * alpha;
        if (a <= 0.002f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        float fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        if (sprite != null && _atlas != null && _atlas.IsUploaded && _atlas.Contains(sprite))
        {
            DrawIcon(sprite, rect, toScreen, color, a, grey, fill, image.FillMethod);
            return;
        }

        var key = PlateKey.ForImage(image, toScreen, rect, alpha, grey, pressed, fill);
        if (_drawingWorld)
        {
            PaintImage(image, rect, toScreen, color, alpha, grey, fill);
            return;
        }

        if (_plates.TryDraw(image, key, _stream, _frame))
        {
            return;
        }

        int first = _stream.Count;
        PaintImage(image, rect, toScreen, color, alpha, grey, fill);
        _plates.Painted(image, key, _stream.Since(first), _stream.Texture, _frame);
    }

    /// <summary>A plain or stretched image painted as shapes (not an icon).</summary>
    private void PaintImage(Image image, UiRect rect, Matrix3x2 toScreen, RuntimeColor color, float alpha, bool grey, float fill)
    {
        var sprite = image.Sprite;
        _painter.Transform = toScreen;
        _painter.Grey = grey;
        _painter.Alpha = alpha;
        var art = _art;
        if (sprite != null && art != null && art.IsStretched(sprite))
        {
            art.PaintStretched(sprite, _painter, rect, image.CornerRadius, color);
            return;
        }

        if (sprite != null && _warnedSprites.Add(sprite))
        {
            Log.Warning($"[UiRenderer] No icon named '{sprite}'; '{image.Name}' draws a plain panel.");
        }

        float radius = Math.Clamp(image.CornerRadius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (image.DropShadow)
        {
            _painter.SoftShadow(rect, radius, 0.3f * color.A / 255f, 10f);
        }

        if (fill >= 1f)
        {
            PlainRect(rect, radius, color, toScreen);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                _painter.BeginPath();
                _painter.RoundedRectPath(rect, radius);
                _painter.ClipPath(new UiRect(rect.X, rect.Y, rect.Width * fill, rect.Height));
                _painter.Fill(color);
                break;
            case FillMethod.Vertical:
                _painter.BeginPath();
                _painter.RoundedRectPath(rect, radius);
                _painter.ClipPath(new UiRect(rect.X, rect.Bottom - (rect.Height * fill), rect.Width, rect.Height * fill));
                _painter.Fill(color);
                break;
            default:
                int n = RadialFan(rect, radius >= (MathF.Min(rect.Width, rect.Height) * 0.5f) - 0.5f, fill);
                _painter.BeginPath();
                _painter.Point(rect.Center);
                for (int i = 0; i <= n; i++)
                {
                    _painter.Point(_fan[i]);
                }

                _painter.Fill(color, 1f, rect.Center);
                break;
        }
    }

    /// <summary>Square corners without a turn draw as exact pixels; everything else gets smooth edges.</summary>
    private void PlainRect(UiRect rect, float radius, RuntimeColor color, Matrix3x2 toScreen)
    {
        if (radius * _painter.PixelScale < 0.5f && toScreen.M12 == 0f && toScreen.M21 == 0f)
        {
            var min = Vector2.Transform(new Vector2(rect.X, rect.Y), toScreen);
            var max = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), toScreen);
            _painter.PixelRect(Vector2.Min(min, max), Vector2.Max(min, max), color);
            return;
        }

        _painter.RoundedRect(rect, radius, color);
    }

    /// <summary>Outline points of a clockwise sweep from the top centre, on the ellipse (round images) or the rectangle.</summary>
    private int RadialFan(UiRect r, bool round, float fill)
    {
        var centre = r.Center;
        float hx = r.Width * 0.5f;
        float hy = r.Height * 0.5f;
        int steps = Math.Clamp((int)MathF.Ceiling(fill * 48f), 1, _fan.Length - 1);
        float sweep = fill * MathF.Tau;
        for (int i = 0; i <= steps; i++)
        {
            float angle = sweep * i / steps;
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float t;
            if (round)
            {
                t = 1f / MathF.Sqrt((dir.X * dir.X / (hx * hx)) + (dir.Y * dir.Y / (hy * hy)));
            }
            else
            {
                float tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
                float ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
                t = MathF.Min(tx, ty);
            }

            _fan[i] = centre + (dir * t);
        }

        return steps;
    }

    private void DrawIcon(string sprite, UiRect rect, Matrix3x2 toScreen, RuntimeColor color, float a, bool grey, float fill, FillMethod method)
    {
        var atlas = _atlas!;
        if (!atlas.TryGetSource(sprite, grey, out var source))
        {
            return;
        }

        // Icons keep their square shape, centred in the rectangle.
        float side = MathF.Min(rect.Width, rect.Height);
        var box = new UiRect(rect.Center.X - (side * 0.5f), rect.Center.Y - (side * 0.5f), side, side);
        var texture = atlas.Texture;
        float u0 = source.X / texture.Width;
        float u1 = (source.X + source.Width) / texture.Width;

        // The source is flipped (negative height): its top edge in texture rows is y + |height|.
        float vTop = 1f - ((texture.Height - (source.Y - source.Height)) / (float)texture.Height);
        float vBottom = 1f - ((texture.Height - source.Y) / (float)texture.Height);
        var tint = new Raylib_cs.Color(Byte(color.R * a), Byte(color.G * a), Byte(color.B * a), Byte(255f * a));
        uint textureId = texture.Id;
        if (fill >= 1f || method == FillMethod.None)
        {
            TexturedQuad(box, 0f, 0f, 1f, 1f, toScreen, u0, u1, vTop, vBottom, tint, textureId);
        }
        else if (method == FillMethod.Horizontal)
        {
            TexturedQuad(box, 0f, 0f, fill, 1f, toScreen, u0, u1, vTop, vBottom, tint, textureId);
        }
        else if (method == FillMethod.Vertical)
        {
            TexturedQuad(box, 0f, 1f - fill, 1f, 1f, toScreen, u0, u1, vTop, vBottom, tint, textureId);
        }
        else
        {
            int n = RadialFan(box, round: false, fill);
            _stream.SetTexture(textureId);
            for (int i = 0; i < n; i++)
            {
                TexturedVertex(box, box.Center, toScreen, u0, u1, vTop, vBottom, tint);
                TexturedVertex(box, _fan[i], toScreen, u0, u1, vTop, vBottom, tint);
                TexturedVertex(box, _fan[i + 1], toScreen, u0, u1, vTop, vBottom, tint);
            }
        }
    }

    /// <summary>
    /// The part (x0..x1, y0..y1 as shares of the box) of an icon box, mapped by its transform: two triangles,
    /// the primitive the shapes use, so icons and shapes stay in one draw.
    /// </summary>
    private void TexturedQuad(UiRect box, float x0, float y0, float x1, float y1, Matrix3x2 m, float u0, float u1, float vTop, float vBottom, Raylib_cs.Color tint, uint textureId)
    {
        _stream.SetTexture(textureId);
        Corner(box, x0, y0, m, u0, u1, vTop, vBottom, tint);
        Corner(box, x0, y1, m, u0, u1, vTop, vBottom, tint);
        Corner(box, x1, y1, m, u0, u1, vTop, vBottom, tint);
        Corner(box, x0, y0, m, u0, u1, vTop, vBottom, tint);
        Corner(box, x1, y1, m, u0, u1, vTop, vBottom, tint);
        Corner(box, x1, y0, m, u0, u1, vTop, vBottom, tint);
    }

    private void Corner(UiRect box, float sx, float sy, Matrix3x2 m, float u0, float u1, float vTop, float vBottom, Raylib_cs.Color tint)
    {
        var p = Vector2.Transform(new Vector2(box.X + (box.Width * sx), box.Y + (box.Height * sy)), m);
        _stream.Add(p.X, p.Y, u0 + ((u1 - u0) * sx), vTop + ((vBottom - vTop) * sy), tint);
    }

    private void TexturedVertex(UiRect box, Vector2 local, Matrix3x2 m, float u0, float u1, float vTop, float vBottom, Raylib_cs.Color tint)
    {
        float sx = (local.X - box.X) / box.Width;
        float sy = (local.Y - box.Y) / box.Height;
        var p = Vector2.Transform(local, m);
        _stream.Add(p.X, p.Y, u0 + ((u1 - u0) * sx), vTop + ((vBottom - vTop) * sy), tint);
    }

    private void DrawFocusRing(UiRect rect, float radius, Matrix3x2 toScreen, float alpha)
    {
        _painter.Transform = toScreen;
        _painter.Grey = false;
        _painter.Alpha = alpha;
        var ring = new UiRect(rect.X - 6f, rect.Y - 6f, rect.Width + 12f, rect.Height + 12f);
        _painter.BeginPath();
        _painter.RoundedRectPath(ring, radius + 6f);
        _painter.Stroke(FocusOutline, 7f, closed: true);
        _painter.BeginPath();
        _painter.RoundedRectPath(ring, radius + 6f);
        _painter.Stroke(RuntimeColor.White, 4f, closed: true);
    }

    // ------------------------------------------------------------------ texts

    private void DrawText(Text text, UiRect rect, Matrix3x2 toScreen, float alpha, bool grey)
    {
        var baseColor = grey ? Greyed(text.Color) : text.Color;
        float a = baseColor.A / 255f * alpha;
        if (a <= 0.002f || text.Chars.Length == 0)
        {
            return;
        }

        var axisX = new Vector2(toScreen.M11, toScreen.M12);
        var axisY = new Vector2(toScreen.M21, toScreen.M22);
        float scaleX = axisX.Length();
        float scaleY = axisY.Length();
        if (scaleX <= 1e-5f || scaleY <= 1e-5f)
        {
            return;
        }

        axisX /= scaleX;
        axisY /= scaleY;
        float widthPx = rect.Width * scaleX;
        float heightPx = rect.Height * scaleY;
        float size = MathF.Max(1f, text.FontSize * scaleY * _textScale);
        var face = _fonts.Get(text.Bold, size, _exactText, out bool ownFace);
        float wrap = text.Wrap ? MathF.Max(1f, MathF.Round(widthPx)) : 0f;
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }

        if (!layout.Matches(text, face, size, wrap) && !layout.TryRescale(text, face, size, wrap))
        {
            layout.Rebuild(text, face, size, wrap);
        }

        layout.LastUsedFrame = _frame;
        // A text drawn in a stand-in face for now is never kept as a plate: its own face comes in a frame or two.
        bool platable = !_drawingWorld && ownFace;
        var key = PlateKey.ForText(text, toScreen, rect, alpha, grey, _textScale);
        if (platable && _plates.TryDraw(text, key, _stream, _frame))
        {
            return;
        }

        int first = _stream.Count;

        // Glyphs scale linearly, so a shrunk text is the laid-out one drawn at a smaller size.
        float k = (text.AutoShrink || (_textScale > 1f && !text.Wrap)) && layout.MaxWidth > widthPx && layout.MaxWidth > 0f ? widthPx / layout.MaxWidth : 1f;
        float drawSize = size * k;
        float lineHeight = layout.LineHeight * k;
        float blockHeight = layout.BlockHeight * k;
        var (column, row) = Placement(text.Alignment);
        float top = row switch
        {
            0 => 0f,
            1 => (heightPx - blockHeight) * 0.5f,
            _ => heightPx - blockHeight,
        };

        var origin = Vector2.Transform(new Vector2(rect.X, rect.Y), toScreen);
        bool turned = MathF.Abs(axisX.Y) > 1e-4f;
        float degrees = turned ? MathF.Atan2(axisX.Y, axisX.X) * MathUtil.Rad2Deg : 0f;
        float spacing = face.Spacing(drawSize);
        var color = VectorPainter.Premultiplied(baseColor.R, baseColor.G, baseColor.B, Byte(255f * a));
        var outline = grey ? Greyed(text.OutlineColor) : text.OutlineColor;
        bool hasOutline = outline.A > 0;
        var outlineColor = VectorPainter.Premultiplied(outline.R, outline.G, outline.B, Byte(outline.A * a));
        float thickness = MathF.Max(1f, MathF.Round(drawSize / 16f));
        for (int line = 0; line < layout.LineCount; line++)
        {
            float width = layout.Width(line) * k;
            float left = column switch
            {
                0 => 0f,
                1 => (widthPx - width) * 0.5f,
                _ => widthPx - width,
            };

            var position = origin + (axisX * left) + (axisY * (top + (line * lineHeight)));
            if (!turned)
            {
                // Whole pixels keep glyph edges sharp.
                position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
            }

            var glyphs = layout.Line(line);
            var font = face.Font;
            if (hasOutline)
            {
                float d = thickness * 0.7071f;
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(-thickness, 0), drawSize, spacing, degrees, outlineColor);
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(thickness, 0), drawSize, spacing, degrees, outlineColor);
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(0, -thickness), drawSize, spacing, degrees, outlineColor);
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(0, thickness), drawSize, spacing, degrees, outlineColor);
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(-d, -d), drawSize, spacing, degrees, outlineColor);
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(d, -d), drawSize, spacing, degrees, outlineColor);
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(-d, d), drawSize, spacing, degrees, outlineColor);
                GlyphQuads.Add(_stream, font, glyphs, position + new Vector2(d, d), drawSize, spacing, degrees, outlineColor);
            }

            GlyphQuads.Add(_stream, font, glyphs, position, drawSize, spacing, degrees, color);
        }

        if (platable)
        {
            _plates.Painted(text, key, _stream.Since(first), _stream.Texture, _frame);
        }
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of an alignment.</summary>
    private static (int Column, int Row) Placement(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0, 0),
        TextAlignment.Top => (1, 0),
        TextAlignment.TopRight => (2, 0),
        TextAlignment.Left => (0, 1),
        TextAlignment.Center => (1, 1),
        TextAlignment.Right => (2, 1),
        TextAlignment.BottomLeft => (0, 2),
        TextAlignment.Bottom => (1, 2),
        _ => (2, 2),
    };

    // ------------------------------------------------------------------ state

    private bool PushScissor(UiRect bounds)
    {
        if (_scissorDepth >= MaxScissorDepth)
        {
            return false;
        }

        var r = new Rectangle(MathF.Floor(bounds.X), MathF.Floor(bounds.Y), MathF.Ceiling(bounds.Width) + 1f, MathF.Ceiling(bounds.Height) + 1f);
        if (_scissorDepth > 0)
        {
            var outer = _scissors[_scissorDepth - 1];
            float x0 = MathF.Max(r.X, outer.X);
            float y0 = MathF.Max(r.Y, outer.Y);
            float x1 = MathF.Min(r.X + r.Width, outer.X + outer.Width);
            float y1 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }

        _scissors[_scissorDepth++] = r;
        _stream.SetClip(r);
        return true;
    }

    private void PopScissor()
    {
        _scissorDepth--;
        _stream.SetClip(_scissorDepth > 0 ? _scissors[_scissorDepth - 1] : null);
    }

    private void EvictLayouts()
    {
        if (_frame % 120 != 0)
        {
            return;
        }

        _plates.Evict(_frame);

        foreach (var (text, layout) in _layouts)
        {
            if (layout.LastUsedFrame < _frame - EvictAfterFrames)
            {
                _evict.Add(text);
            }
        }

        foreach (var text in _evict)
        {
            _layouts.Remove(text);
        }

        _evict.Clear();
    }
}
