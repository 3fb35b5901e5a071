using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The canvases' triangles for one frame, built into one reused array and sent to the GPU in one upload
/// per flush: a run of vertices that share a texture is one draw. A flush is needed only where GL state
/// changes under the widgets (a scissor for a mask) and at the end of the frame. Replaces pushing every
/// vertex through raylib's immediate-mode calls, which cost a native call per colour, coordinate and
/// position. Grows, never shrinks, so steady frames allocate nothing. Window thread only.
/// </summary>
internal sealed unsafe class UiVertexStream : IDisposable
{
    private UiVertex[] _vertices = new UiVertex[16384];
    private int[] _runStarts = new int[64];
    private uint[] _runTextures = new uint[64];
    private int _count;
    private int _flushed;
    private int _runs;
    private uint _vao;
    private uint _vbo;
    private int _capacityBytes;
    private UiShader? _shader;

    /// <summary>Draws sent to the GPU since <see cref="BeginFrame"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Vertices written since <see cref="BeginFrame"/>.</summary>
    public int Count => _count;

    /// <summary>The texture of the vertices written next (0: none set yet).</summary>
    public uint Texture => _runs > 0 ? _runTextures[_runs - 1] : 0;

    public void BeginFrame()
    {
        _count = 0;
        _flushed = 0;
        _runs = 0;
        Draws = 0;
    }

    /// <summary>Vertices after this sample <paramref name="textureId"/>; a change of texture starts a new draw.</summary>
    public void SetTexture(uint textureId)
    {
        if (_runs > 0)
        {
            if (_runTextures[_runs - 1] == textureId)
            {
                return;
            }

            if (_runStarts[_runs - 1] == _count)
            {
                _runTextures[_runs - 1] = textureId;
                return;
            }
        }

        if (_runs == _runStarts.Length)
        {
            Array.Resize(ref _runStarts, _runs * 2);
            Array.Resize(ref _runTextures, _runs * 2);
        }

        _runStarts[_runs] = _count;
        _runTextures[_runs] = textureId;
        _runs++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(float x, float y, float u, float v, Color color)
    {
        Debug.Assert(_runs > 0, "Set a texture before adding vertices.");
        if (_count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _count * 2);
        }

        _vertices[_count++] = new UiVertex(x, y, u, v, color);
    }

    /// <summary>Copies vertices made earlier (a cached plate) with the current texture.</summary>
    public void AddRange(ReadOnlySpan<UiVertex> vertices)
    {
        Debug.Assert(_runs > 0, "Set a texture before adding vertices.");
        int needed = _count + vertices.Length;
        if (needed > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(needed, _vertices.Length * 2));
        }

        vertices.CopyTo(_vertices.AsSpan(_count));
        _count = needed;
    }

    /// <summary>The vertices written from <paramref name="start"/> on (to keep a plate for later frames).</summary>
    public ReadOnlySpan<UiVertex> Since(int start) => _vertices.AsSpan(start, _count - start);

    /// <summary>Uploads what was written since the last flush and draws it with the current matrices and blend state.</summary>
    public void Flush()
    {
        int first = _flushed;
        int count = _count - first;
        uint openTexture = Texture;
        if (count > 0)
        {
            Upload(first, count);
            DrawRuns();
        }

        _flushed = _count;
        _runs = 0;
        if (openTexture != 0)
        {
            SetTexture(openTexture);
        }
    }

    public void Dispose()
    {
        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
        }

        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }

        _shader?.Dispose();
        _shader = null;
    }

    private void Upload(int first, int count)
    {
        _shader ??= new UiShader();
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
        }

        Rlgl.EnableVertexArray(_vao);
        int end = _count * UiVertex.Stride;
        fixed (UiVertex* data = _vertices)
        {
            if (_vbo == 0 || end > _capacityBytes)
            {
                // A new, larger store takes the whole frame so far; the part already drawn is harmless to resend.
                if (_vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(_vbo);
                }

                _capacityBytes = Math.Max(end, Math.Max(_capacityBytes * 2, 16384 * UiVertex.Stride));
                _vbo = Rlgl.LoadVertexBuffer(null, _capacityBytes, true);
            }

            Rlgl.EnableVertexBuffer(_vbo);
            Rlgl.UpdateVertexBuffer(_vbo, data + first, count * UiVertex.Stride, first * UiVertex.Stride);
        }

        Rlgl.SetVertexAttribute(UiShader.Position, 2, Rlgl.FLOAT, false, UiVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(UiShader.Position);
        Rlgl.SetVertexAttribute(UiShader.TexCoord, 2, Rlgl.FLOAT, false, UiVertex.Stride, 8);
        Rlgl.EnableVertexAttribute(UiShader.TexCoord);
        Rlgl.SetVertexAttribute(UiShader.Color, 4, Rlgl.UNSIGNED_BYTE, true, UiVertex.Stride, 16);
        Rlgl.EnableVertexAttribute(UiShader.Color);
    }

    private void DrawRuns()
    {
        var shader = _shader!;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        int slot = 0;
        Rlgl.SetUniform(shader.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _runs; i++)
        {
            int start = Math.Max(_runStarts[i], _flushed);
            int end = i + 1 < _runs ? _runStarts[i + 1] : _count;
            if (end <= start)
            {
                continue;
            }

            Rlgl.EnableTexture(_runTextures[i]);
            Rlgl.DrawVertexArray(start, end - start);
            Draws++;
        }

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }
}
