using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The canvases' triangles for one frame, built into one reused array and sent to the GPU in one upload
/// when the frame is flushed: a run of vertices that share a texture and a clip rectangle is one draw.
/// Masks only record their clip, so the buffer is written once a frame: writing it again between draws
/// would make a software rasteriser finish everything queued before (the whole scene) first. Two buffers
/// take turns, so a frame never writes the one the last frame may still read. Replaces pushing every
/// vertex through raylib's immediate-mode calls, which cost a native call per colour, coordinate and
/// position. Grows, never shrinks, so steady frames allocate nothing. Window thread only.
/// </summary>
internal sealed unsafe class UiVertexStream : IDisposable
{
    private UiVertex[] _vertices = new UiVertex[16384];
    private int[] _runStarts = new int[64];
    private uint[] _runTextures = new uint[64];
    private int[] _runClips = new int[64];
    private Rectangle[] _clips = new Rectangle[16];
    private readonly uint[] _vbos = new uint[2];
    private readonly int[] _capacities = new int[2];
    private int _count;
    private int _flushed;
    private int _runs;
    private int _clipCount;
    private int _clip = NoClip;
    private int _turn;
    private uint _vao;
    private UiShader? _shader;

    private const int NoClip = -1;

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
        _clipCount = 0;
        _clip = NoClip;
        Draws = 0;
    }

    /// <summary>Vertices after this sample <paramref name="textureId"/>; a change of texture starts a new draw.</summary>
    public void SetTexture(uint textureId) => StartRun(textureId, _clip);

    /// <summary>Vertices after this are clipped to <paramref name="scissor"/> (window pixels, top left origin), or not at all when null.</summary>
    public void SetClip(Rectangle? scissor)
    {
        int clip = NoClip;
        if (scissor is Rectangle r)
        {
            if (_clipCount == _clips.Length)
            {
                Array.Resize(ref _clips, _clipCount * 2);
            }

            _clips[_clipCount] = r;
            clip = _clipCount++;
        }

        _clip = clip;
        if (_runs > 0)
        {
            StartRun(_runTextures[_runs - 1], clip);
        }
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in UiVertex vertex)
    {
        Debug.Assert(_runs > 0, "Set a texture before adding vertices.");
        if (_count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _count * 2);
        }

        _vertices[_count++] = vertex;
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

    private void StartRun(uint textureId, int clip)
    {
        if (_runs > 0)
        {
            int last = _runs - 1;
            if (_runTextures[last] == textureId && _runClips[last] == clip)
            {
                return;
            }

            if (_runStarts[last] == _count)
            {
                _runTextures[last] = textureId;
                _runClips[last] = clip;
                return;
            }
        }

        if (_runs == _runStarts.Length)
        {
            Array.Resize(ref _runStarts, _runs * 2);
            Array.Resize(ref _runTextures, _runs * 2);
            Array.Resize(ref _runClips, _runs * 2);
        }

        _runStarts[_runs] = _count;
        _runTextures[_runs] = textureId;
        _runClips[_runs] = clip;
        _runs++;
    }

    public void Dispose()
    {
        for (int i = 0; i < _vbos.Length; i++)
        {
            if (_vbos[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbos[i]);
                _vbos[i] = 0;
                _capacities[i] = 0;
            }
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
        _turn ^= 1;
        int end = _count * UiVertex.Stride;
        fixed (UiVertex* data = _vertices)
        {
            if (_vbos[_turn] == 0 || end > _capacities[_turn])
            {
                if (_vbos[_turn] != 0)
                {
                    Rlgl.UnloadVertexBuffer(_vbos[_turn]);
                }

                _capacities[_turn] = Math.Max(end, Math.Max(_capacities[_turn] * 2, 16384 * UiVertex.Stride));
                _vbos[_turn] = Rlgl.LoadVertexBuffer(null, _capacities[_turn], true);
            }

            Rlgl.EnableVertexBuffer(_vbos[_turn]);
            Rlgl.UpdateVertexBuffer(_vbos[_turn], data + first, count * UiVertex.Stride, first * UiVertex.Stride);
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
        int applied = NoClip;
        for (int i = 0; i < _runs; i++)
        {
            int start = Math.Max(_runStarts[i], _flushed);
            int end = i + 1 < _runs ? _runStarts[i + 1] : _count;
            if (end <= start)
            {
                continue;
            }

            int clip = _runClips[i];
            if (clip != applied)
            {
                // raylib's scissor calls flush its own batch, which leaves its program and vertex array bound.
                ApplyClip(clip);
                applied = clip;
                Rlgl.EnableShader(shader.Id);
                Rlgl.EnableVertexArray(_vao);
                Rlgl.ActiveTextureSlot(0);
            }

            Rlgl.EnableTexture(_runTextures[i]);
            Rlgl.DrawVertexArray(start, end - start);
            Draws++;
        }

        if (applied != NoClip)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private void ApplyClip(int clip)
    {
        if (clip == NoClip)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }

        var r = _clips[clip];
        Raylib_cs.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }
}
