namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Fills the painter's triangles into RGBA8 texels on the CPU, so the icon atlas is painted on a worker
/// thread and only its upload touches the GPU. It follows the GPU's rules for the atlas's target: a texel
/// is covered when its centre lies inside the triangle (a centre on an edge shared by two triangles goes to
/// one of them), colours blend linearly between the corners, and premultiplied colours are blended over
/// what lies below. Rows are stored bottom row first, the layout a render texture reads back in. The
/// texture coordinates are ignored: every triangle is taken to sample a white texel.
/// </summary>
internal static unsafe class TriangleRasterizer
{
    private const int BandRows = 32;

    /// <summary>Blends <paramref name="vertices"/> (a triangle list in target pixels, top left origin) over <paramref name="texels"/>.</summary>
    public static void Fill(ReadOnlySpan<UiVertex> vertices, byte* texels, int width, int height)
    {
        // Bands of rows are independent, and within a band triangles blend in their order.
        var list = vertices.ToArray();
        nint target = (nint)texels;
        int bands = (height + BandRows - 1) / BandRows;
        Parallel.For(0, bands, band =>
        {
            int top = band * BandRows;
            FillBand(list, (byte*)target, width, height, top, Math.Min(height, top + BandRows));
        });
    }

    private static void FillBand(UiVertex[] vertices, byte* texels, int width, int height, int top, int bottom)
    {
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            FillTriangle(vertices[i], vertices[i + 1], vertices[i + 2], texels, width, height, top, bottom);
        }
    }

    private static void FillTriangle(UiVertex a, UiVertex b, UiVertex c, byte* texels, int width, int height, int top, int bottom)
    {
        float area = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (area == 0f || !float.IsFinite(area))
        {
            return;
        }

        if (area < 0f)
        {
            (b, c) = (c, b);
            area = -area;
        }

        int y0 = Math.Max(top, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
        int y1 = Math.Min(bottom - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f));
        if (y0 > y1 || x0 > x1)
        {
            return;
        }

        float inverse = 1f / area;
        bool ownsA = OwnsEdge(b, c);
        bool ownsB = OwnsEdge(c, a);
        bool ownsC = OwnsEdge(a, b);
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            byte* row = texels + ((long)(height - 1 - y) * width * 4);
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float wa = Edge(b, c, px, py);
                float wb = Edge(c, a, px, py);
                float wc = Edge(a, b, px, py);
                if (!Inside(wa, ownsA) || !Inside(wb, ownsB) || !Inside(wc, ownsC))
                {
                    continue;
                }

                wa *= inverse;
                wb *= inverse;
                wc *= inverse;
                float alpha = Channel(a.Rgba, b.Rgba, c.Rgba, 24, wa, wb, wc);
                float keep = 1f - (alpha / 255f);
                byte* texel = row + (x * 4);
                texel[0] = Blend(Channel(a.Rgba, b.Rgba, c.Rgba, 0, wa, wb, wc), texel[0], keep);
                texel[1] = Blend(Channel(a.Rgba, b.Rgba, c.Rgba, 8, wa, wb, wc), texel[1], keep);
                texel[2] = Blend(Channel(a.Rgba, b.Rgba, c.Rgba, 16, wa, wb, wc), texel[2], keep);
                texel[3] = Blend(alpha, texel[3], keep);
            }
        }
    }

    private static float Edge(in UiVertex from, in UiVertex to, float x, float y) =>
        ((to.X - from.X) * (y - from.Y)) - ((to.Y - from.Y) * (x - from.X));

    // Two triangles meeting on an edge run along it in opposite directions, so exactly one owns centres on it.
    private static bool OwnsEdge(in UiVertex from, in UiVertex to) =>
        to.Y > from.Y || (to.Y == from.Y && to.X < from.X);

    private static bool Inside(float weight, bool ownsEdge) => weight > 0f || (weight == 0f && ownsEdge);

    private static float Channel(uint a, uint b, uint c, int shift, float wa, float wb, float wc) =>
        (((a >> shift) & 0xFF) * wa) + (((b >> shift) & 0xFF) * wb) + (((c >> shift) & 0xFF) * wc);

    private static byte Blend(float source, byte below, float keep) =>
        (byte)Math.Clamp((int)((source + (below * keep)) + 0.5f), 0, 255);
}
