using System.Diagnostics;
using System.Globalization;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// The longest frame of a headless run that saw a save (a flush asked for, or one the writer thread was
/// running) against the longest frame that saw none, after the warm-up: with saves off the frame loop the
/// two stay close. Frames that waited for a flush on purpose (pause, quit, a purchase) are counted apart.
/// A frame is timed from the end of the one before it.
/// </summary>
public sealed class FlushFrameTimes
{
    private readonly KeyValueStoreBase _store;
    private readonly long _warmupFrames;
    private long _frames;
    private long _lastStamp;
    private long _lastActivity;
    private long _lastWaited;
    private bool _lastFlushing;

    public FlushFrameTimes(KeyValueStoreBase store, long warmupFrames)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _warmupFrames = Math.Max(0, warmupFrames);
    }

    /// <summary>Longest frame in milliseconds that saw a save; 0 when none did.</summary>
    public double LongestWithFlushMs { get; private set; }

    /// <summary>Longest frame in milliseconds that saw no save.</summary>
    public double LongestWithoutFlushMs { get; private set; }

    /// <summary>Longest frame in milliseconds that waited for a flush on purpose; 0 when none did.</summary>
    public double LongestWaitedMs { get; private set; }

    /// <summary>Frames after the warm-up that waited for a flush on purpose.</summary>
    public long FramesWaited { get; private set; }

    /// <summary>Frames after the warm-up that saw a save handed to the writer thread.</summary>
    public long FramesWithFlush { get; private set; }

    /// <summary>Call on the frame loop's thread just before the first frame.</summary>
    public void Start()
    {
        _lastStamp = Stopwatch.GetTimestamp();
        _lastActivity = _store.FlushActivity;
        _lastWaited = _store.WaitedFlushes;
        _lastFlushing = _store.IsFlushing;
    }

    /// <summary>Call on the frame loop's thread after every frame.</summary>
    public void FrameDone()
    {
        long now = Stopwatch.GetTimestamp();
        long activity = _store.FlushActivity;
        long waited = _store.WaitedFlushes;
        bool flushing = _store.IsFlushing;
        bool sawFlush = activity != _lastActivity || flushing || _lastFlushing;
        double ms = (now - _lastStamp) * 1000.0 / Stopwatch.Frequency;
        _frames++;
        if (_frames > _warmupFrames)
        {
            if (waited != _lastWaited)
            {
                FramesWaited++;
                LongestWaitedMs = Math.Max(LongestWaitedMs, ms);
            }
            else if (sawFlush)
            {
                FramesWithFlush++;
                LongestWithFlushMs = Math.Max(LongestWithFlushMs, ms);
            }
            else
            {
                LongestWithoutFlushMs = Math.Max(LongestWithoutFlushMs, ms);
            }
        }

        _lastStamp = Stopwatch.GetTimestamp();
        _lastActivity = activity;
        _lastWaited = waited;
        _lastFlushing = flushing;
    }

    /// <summary>The summary line.</summary>
    public KeyValuePair<string, string> Figure() => new(
        "longest frame",
        string.Create(CultureInfo.InvariantCulture, $"{LongestWithFlushMs:0.000} ms with a flush ({FramesWithFlush} frames), {LongestWithoutFlushMs:0.000} ms without; {LongestWaitedMs:0.000} ms waiting for one ({FramesWaited} frames)"));
}
