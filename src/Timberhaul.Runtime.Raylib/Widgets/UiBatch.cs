using Raylib_cs;
using System.Runtime.InteropServices;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The render batch the canvases draw into, kept apart from raylib's default one so the draws it sends to
/// the GPU can be counted: every change of texture or primitive inside a batch is one draw, and every flush
/// (a blend or scissor change, a full buffer) sends them. Large enough that a HUD never fills it mid-frame.
/// Window thread only.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    private const int QuadCapacity = 32768;

    private RenderBatch* _batch;
    private int _lastCounter;

    public UiBatch()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, QuadCapacity);
    }

    /// <summary>Draws sent since <see cref="Begin"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Sends whatever raylib's own batch holds and makes this batch the active one.</summary>
    public void Begin()
    {
        Draws = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(_batch);
        _lastCounter = _batch->DrawCounter;
    }

    /// <summary>Call before anything that flushes the batch (blend mode, scissor), so its draws are counted.</summary>
    public void BeforeFlush()
    {
        Draws += Pending();
        _lastCounter = 1;
    }

    /// <summary>
    /// Call after each widget: a batch that ran out of draw slots flushed itself, which shows as a counter
    /// that went down; the draws it held are counted then.
    /// </summary>
    public void Observe()
    {
        int counter = _batch->DrawCounter;
        if (counter < _lastCounter)
        {
            Draws += _lastCounter;
        }

        _lastCounter = counter;
    }

    /// <summary>Sends the rest and gives raylib its default batch back.</summary>
    public void End()
    {
        BeforeFlush();
        Rlgl.SetRenderBatchActive(null);
    }

    public void Dispose()
    {
        if (_batch == null)
        {
            return;
        }

        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }

    private int Pending()
    {
        int draws = 0;
        for (int i = 0; i < _batch->DrawCounter; i++)
        {
            if (_batch->Draws[i].VertexCount > 0)
            {
                draws++;
            }
        }

        return draws;
    }
}
