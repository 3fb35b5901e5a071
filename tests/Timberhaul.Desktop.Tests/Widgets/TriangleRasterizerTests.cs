/*
 * Rasterises small triangle lists into a 4 × 4 RGBA buffer and compares exact bytes, which pins
 * down coverage, row order, blending and colour interpolation. Each test builds its vertices, by
 * hand or as a two-triangle square, and passes them to a helper that owns the buffer and calls the
 * rasteriser. Positions are in texels with y running down, while the buffer stores the bottom row
 * first.
 */
using Raylib_cs;
using Timberhaul.Runtime.Raylib.Widgets;
using Xunit;

namespace Timberhaul.Desktop.Tests.Widgets;

public sealed class TriangleRasterizerTests
{
    private const int Size = 4;

    [Fact]
    public void A_square_of_two_half_clear_triangles_covers_every_texel_once()
    {
        // Both windings, and a diagonal through texel centres: a texel blended twice would come out darker.
        var half = new Color(0, 0, 100, 128);
        var texels = Fill(
            new UiVertex(0, 0, 0, 0, half), new UiVertex(4, 0, 0, 0, half), new UiVertex(4, 4, 0, 0, half),
            new UiVertex(0, 0, 0, 0, half), new UiVertex(0, 4, 0, 0, half), new UiVertex(4, 4, 0, 0, half));

        for (int texel = 0; texel < Size * Size; texel++)
        {
            // One blend over clear leaves the premultiplied colour as it is; a second would raise
            // alpha from 128 to about 192.
            Assert.Equal(new byte[] { 0, 0, 100, 128 }, texels[(texel * 4)..((texel * 4) + 4)]);
        }
    }

    [Fact]
    public void Rows_are_stored_bottom_first_and_texels_outside_stay_clear()
    {
        var white = new Color(255, 255, 255, 255);
        var texels = Fill(new UiVertex(0, 0, 0, 0, white), new UiVertex(4, 0, 0, 0, white), new UiVertex(4, 1, 0, 0, white),
            new UiVertex(0, 0, 0, 0, white), new UiVertex(4, 1, 0, 0, white), new UiVertex(0, 1, 0, 0, white));

        // The painted top row is the last row of the texels.
        Assert.All(texels[((Size - 1) * Size * 4)..], b => Assert.Equal(255, b));
        // The strip is one texel high, so the first three stored rows, 48 bytes, stay zero and the
        // last 16 bytes are white.
        Assert.All(texels[..((Size - 1) * Size * 4)], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Premultiplied_colour_blends_over_what_lies_below_and_corners_blend_linearly()
    {
        var opaqueRed = new Color(255, 0, 0, 255);
        var halfGreen = new Color(0, 128, 0, 128);
        var below = Quad(opaqueRed, opaqueRed);
        var over = Quad(halfGreen, halfGreen);
        var texels = Fill([.. below, .. over]);
        // What lies below keeps 1 - 128/255 of its value: red 255 becomes 127, green is 0 + 128,
        // and alpha is 128 + 127 = 255.
        Assert.Equal(new byte[] { 127, 128, 0, 255 }, texels[..4]);

        // Black on the left edge to white on the right: the texel centres at x = 0.5 .. 3.5 step evenly.
        var ramp = Fill(Quad(new Color(0, 0, 0, 255), new Color(255, 255, 255, 255)));
        byte[] firstRow = [ramp[0], ramp[4], ramp[8], ramp[12]];
        // The red bytes of one row's four texels: 255 × 0.5/4 = 31.9 rounds to 32, and 255 × 2.5/4
        // = 159.4 rounds to 159.
        Assert.Equal(new byte[] { 32, 96, 159, 223 }, firstRow);
    }

    /// <summary>
    /// Both triangles share the diagonal from (0,0) to (4,4) and take their colours by x alone, so
    /// a ramp runs straight across the seam.
    /// </summary>
    private static UiVertex[] Quad(Color left, Color right) =>
    [
        new(0, 0, 0, 0, left), new(4, 0, 0, 0, right), new(4, 4, 0, 0, right),
        new(0, 0, 0, 0, left), new(4, 4, 0, 0, right), new(0, 4, 0, 0, left),
    ];

    /// <summary>
    /// The new array starts as zeros, which is the clear background the tests count on. It is
    /// pinned because the rasteriser writes through a raw pointer, valid only inside the fixed
    /// block.
    /// </summary>
    private static unsafe byte[] Fill(params UiVertex[] vertices)
    {
        var texels = new byte[Size * Size * 4];
        fixed (byte* target = texels)
        {
            TriangleRasterizer.Fill(vertices, target, Size, Size);
        }

        return texels;
    }
}
