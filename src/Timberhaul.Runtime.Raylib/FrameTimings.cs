using System.Diagnostics;

namespace Timberhaul.Runtime.Raylib;

/// <summary>Running averages of the window host's frame phases, in milliseconds.</summary>
public sealed class FrameTimings
{
    private long _update;
    private long _draw;
    private long _present;

    public long Frames { get; private set; }

    /// <summary>Engine tick and sound feeding.</summary>
    public double UpdateMs => Average(_update);

    /// <summary>Building and submitting the scene and the canvases.</summary>
    public double DrawMs => Average(_draw);

    /// <summary>Swap, input polling and the wait for the target frame rate (software GL finishes its work here).</summary>
    public double PresentMs => Average(_present);

    /// <summary>Forgets the frames so far (to skip warm-up).</summary>
    public void Reset()
    {
        _update = _draw = _present = 0;
        Frames = 0;
    }

    internal void Add(long update, long draw, long present)
    {
        _update += update;
        _draw += draw;
        _present += present;
        Frames++;
    }

    private double Average(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;
}
