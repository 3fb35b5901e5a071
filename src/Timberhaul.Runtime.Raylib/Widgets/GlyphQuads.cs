using System.Numerics;
using Raylib_cs;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// A line of glyphs as textured quads in the canvases' vertex stream, placed exactly as raylib's own text
/// drawing places them (glyph offsets and padding scaled from the font's base size, advance plus spacing),
/// turned about the line's origin when the widget is turned.
/// </summary>
internal static unsafe class GlyphQuads
{
    public static void Add(UiVertexStream stream, Font font, ReadOnlySpan<int> glyphs, Vector2 origin, float size, float spacing, float degrees, Color color)
    {
        var texture = font.Texture;
        if (texture.Id == 0 || glyphs.Length == 0)
        {
            return;
        }

        stream.SetTexture(texture.Id);
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float invW = 1f / texture.Width;
        float invH = 1f / texture.Height;
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        bool turned = degrees != 0f;
        float x = 0f;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int entry = glyphs[i];
            bool blank = entry < 0;
            int index = blank ? ~entry : entry;
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (!blank)
            {
                float left = x + (glyph.OffsetX * scale) - (pad * scale);
                float top = (glyph.OffsetY * scale) - (pad * scale);
                float right = left + ((rec.Width + (2f * pad)) * scale);
                float bottom = top + ((rec.Height + (2f * pad)) * scale);
                float u0 = (rec.X - pad) * invW;
                float v0 = (rec.Y - pad) * invH;
                float u1 = (rec.X + rec.Width + pad) * invW;
                float v1 = (rec.Y + rec.Height + pad) * invH;
                if (turned)
                {
                    var tl = origin + Turn(left, top, cos, sin);
                    var bl = origin + Turn(left, bottom, cos, sin);
                    var br = origin + Turn(right, bottom, cos, sin);
                    var tr = origin + Turn(right, top, cos, sin);
                    Quad(stream, tl, bl, br, tr, u0, v0, u1, v1, color);
                }
                else
                {
                    Quad(stream, origin + new Vector2(left, top), origin + new Vector2(left, bottom), origin + new Vector2(right, bottom), origin + new Vector2(right, top), u0, v0, u1, v1, color);
                }
            }

            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
    }

    private static Vector2 Turn(float x, float y, float cos, float sin) => new((x * cos) - (y * sin), (x * sin) + (y * cos));

    // The two triangles raylib makes of a quad: top left, bottom left, bottom right, then top left, bottom right, top right.
    private static void Quad(UiVertexStream s, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color c)
    {
        s.Add(tl.X, tl.Y, u0, v0, c);
        s.Add(bl.X, bl.Y, u0, v1, c);
        s.Add(br.X, br.Y, u1, v1, c);
        s.Add(tl.X, tl.Y, u0, v0, c);
        s.Add(br.X, br.Y, u1, v1, c);
        s.Add(tr.X, tr.Y, u1, v0, c);
    }
}
