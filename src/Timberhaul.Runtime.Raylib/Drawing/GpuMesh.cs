using System.Numerics;
using Raylib_cs;
using RuntimeMesh = Timberhaul.Runtime.Rendering.Mesh;

namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>
/// One runtime mesh on the GPU: a vertex array with positions, normals, vertex colours and 16-bit indices.
/// The per-instance attributes (model matrix, tint) are pointed at the frame's instance stream per draw.
/// Create and dispose on the window thread only.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private uint _vao;
    private uint _positions;
    private uint _normals;
    private uint _colors;
    private uint _indices;

    private GpuMesh(RuntimeMesh source)
    {
        Source = source;
        Version = source.Version;
        IndexCount = source.Indices.Length;
        Upload(source);
    }

    public RuntimeMesh Source { get; }

    /// <summary>The mesh version these buffers hold.</summary>
    public int Version { get; }

    public int IndexCount { get; }

    /// <summary>Frame number of the last draw, for evicting meshes nobody draws any more.</summary>
    public long LastUsedFrame { get; set; }

    public uint VertexArray => _vao;

    public static GpuMesh Create(RuntimeMesh source) => new(source);

    public void Dispose()
    {
        if (_vao == 0)
        {
            return;
        }

        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_colors);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }

    private void Upload(RuntimeMesh mesh)
    {
        int count = mesh.Vertices.Length;
        var colors = new byte[count * 4];
        var source = mesh.Colors;
        for (int i = 0; i < count; i++)
        {
            var c = source != null && i < source.Length ? source[i] : Timberhaul.Runtime.Rendering.Color.White;
            colors[(i * 4) + 0] = c.R;
            colors[(i * 4) + 1] = c.G;
            colors[(i * 4) + 2] = c.B;
            colors[(i * 4) + 3] = c.A;
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = mesh.Vertices)
        {
            _positions = Rlgl.LoadVertexBuffer(p, count * sizeof(Vector3), false);
        }

        Rlgl.SetVertexAttribute(ShaderLocations.Position, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLocations.Position);

        fixed (Vector3* n = mesh.Normals)
        {
            _normals = Rlgl.LoadVertexBuffer(n, count * sizeof(Vector3), false);
        }

        Rlgl.SetVertexAttribute(ShaderLocations.Normal, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLocations.Normal);

        fixed (byte* c = colors)
        {
            _colors = Rlgl.LoadVertexBuffer(c, colors.Length, false);
        }

        Rlgl.SetVertexAttribute(ShaderLocations.Color, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLocations.Color);

        fixed (ushort* idx = mesh.Indices)
        {
            _indices = Rlgl.LoadVertexBufferElement(idx, mesh.Indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }
}
