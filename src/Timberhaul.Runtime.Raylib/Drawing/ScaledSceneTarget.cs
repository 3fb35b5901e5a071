using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>
/// An off-screen picture for drawing the 3D scene below window resolution (the render-scale quality
/// setting): the scene goes into a smaller texture that is stretched over the window, the widgets stay
/// sharp on top. Recreated when the wanted size changes; window thread only.
/// </summary>
internal sealed class ScaledSceneTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The scene size for a window and scale: at least 16 × 16, at most the window.</summary>
    public static (int Width, int Height) SizeFor(int windowWidth, int windowHeight, float scale)
    {
        scale = Math.Clamp(float.IsFinite(scale) ? scale : 1f, 0.25f, 1f);
        return (Math.Clamp((int)MathF.Round(windowWidth * scale), 16, Math.Max(16, windowWidth)),
            Math.Clamp((int)MathF.Round(windowHeight * scale), 16, Math.Max(16, windowHeight)));
    }

    /// <summary>Starts drawing into a target of the given size.</summary>
    public void Begin(int width, int height)
    {
        if (!_loaded || width != Width || height != Height)
        {
            Unload();
            _target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _loaded = true;
            Width = width;
            Height = height;
        }

        RL.BeginTextureMode(_target);
    }

    /// <summary>Ends the off-screen drawing and stretches the picture over the window.</summary>
    public void EndAndPresent(int windowWidth, int windowHeight)
    {
        RL.EndTextureMode();

        // Copied without blending: see-through things leave the target's alpha below one, which would let
        // the window show through them. Render textures come out upside down, hence the negative source height.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(
            _target.Texture,
            new Rectangle(0, 0, Width, -Height),
            new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero,
            0f,
            Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (_loaded)
        {
            RL.UnloadRenderTexture(_target);
            _loaded = false;
        }
    }
}
