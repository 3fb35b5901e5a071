using System.Runtime.InteropServices;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>One vertex of the canvases as the GPU reads it: window pixels, texture coordinates, premultiplied colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UiVertex
{
    public const int Stride = 20;

    public float X;
    public float Y;
    public float U;
    public float V;
    public uint Rgba;

    public UiVertex(float x, float y, float u, float v, Raylib_cs.Color c)
    {
        X = x;
        Y = y;
        U = u;
        V = v;
        Rgba = c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);
    }
}
