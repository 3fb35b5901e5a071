using System.Diagnostics;

namespace Timberhaul.Runtime.Raylib;

/// <summary>The window host's frame phases: the last frame's split and running averages, in milliseconds.</summary>
public sealed class FrameTimings
{
    private long _update;
    private long _scene;
    private long _hud;
    private long _present;

    public long Frames { get; private set; }

    /// <summary>The split of the frame that finished last.</summary>
    public FrameSplit Last { get; private set; }

    /// <summary>The average split since the start or the last <see cref="Reset"/>.</summary>
    public FrameSplit Average => new(Ms(_update), Ms(_scene), Ms(_hud), Ms(_present));

    /// <summary>Forgets the frames so far (to skip warm-up).</summary>
    public void Reset()
    {
        _update = _scene = _hud = _present = 0;
        Frames = 0;
    }

    internal void Add(long update, long scene, long hud, long present)
    {
        _update += update;
        _scene += scene;
        _hud += hud;
        _present += present;
        Frames++;
        Last = new FrameSplit(ToMs(update), ToMs(scene), ToMs(hud), ToMs(present));
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private double Ms(long ticks) => Frames == 0 ? 0 : ToMs(ticks) / Frames;
}
