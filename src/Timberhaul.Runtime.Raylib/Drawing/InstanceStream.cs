using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>
/// The frame's per-instance data in one growing vertex buffer: a model matrix and a tint per instance.
/// Filled on the CPU, uploaded once per frame, and each draw points its mesh's instance attributes at its
/// own range. Grows, never shrinks, so steady play does not allocate.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    /// <summary>Model matrix (16 floats) plus tint (4 floats).</summary>
    public const int FloatsPerInstance = 20;

    public const int BytesPerInstance = FloatsPerInstance * sizeof(float);

    private float[] _data = new float[FloatsPerInstance * 1024];
    private uint _buffer;
    private int _capacityBytes;

    public int Count { get; private set; }

    /// <summary>Starts a frame with room for <paramref name="count"/> instances (written in any order with <see cref="Write"/>).</summary>
    public void Begin(int count)
    {
        int needed = count * FloatsPerInstance;
        if (needed > _data.Length)
        {
            Array.Resize(ref _data, Math.Max(needed, _data.Length * 2));
        }

        Count = count;
    }

    /// <summary>Writes one instance. The matrix is in System.Numerics layout, which GL reads as the column-major transpose it needs.</summary>
    public void Write(int index, in Matrix4x4 model, Vector4 tint)
    {
        var span = _data.AsSpan(index * FloatsPerInstance, FloatsPerInstance);
        MemoryMarshal.Write(MemoryMarshal.AsBytes(span), in model);
        span[16] = tint.X;
        span[17] = tint.Y;
        span[18] = tint.Z;
        span[19] = tint.W;
    }

    /// <summary>Sends the instances of this frame to the GPU.</summary>
    public void Upload()
    {
        int bytes = Count * BytesPerInstance;
        if (bytes == 0)
        {
            return;
        }

        fixed (float* p = _data)
        {
            if (_buffer == 0 || bytes > _capacityBytes)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }

                _capacityBytes = Math.Max(bytes, _capacityBytes * 2);
                _capacityBytes = Math.Max(_capacityBytes, 64 * BytesPerInstance);
                _buffer = Rlgl.LoadVertexBuffer(null, _capacityBytes, true);
            }

            Rlgl.UpdateVertexBuffer(_buffer, p, bytes, 0);
        }
    }

    /// <summary>Points the bound vertex array's instance attributes at instances starting at <paramref name="first"/>.</summary>
    public void BindInstances(int first)
    {
        Rlgl.EnableVertexBuffer(_buffer);
        int baseOffset = first * BytesPerInstance;
        for (uint column = 0; column < 4; column++)
        {
            uint location = ShaderLocations.InstanceModel + column;
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, BytesPerInstance, baseOffset + ((int)column * 16));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }

        Rlgl.SetVertexAttribute(ShaderLocations.InstanceTint, 4, Rlgl.FLOAT, false, BytesPerInstance, baseOffset + 64);
        Rlgl.EnableVertexAttribute(ShaderLocations.InstanceTint);
        Rlgl.SetVertexAttributeDivisor(ShaderLocations.InstanceTint, 1);
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
    }
}
