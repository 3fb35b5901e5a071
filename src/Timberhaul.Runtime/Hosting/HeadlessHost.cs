namespace Timberhaul.Runtime.Hosting;

/// <summary>
/// Runs an engine without a window: every frame is one fixed step, so a run is repeatable given its
/// seed. Seconds here are simulated frame time (frames × step), which ends even when the game sets its
/// time scale to 0.
/// </summary>
public sealed class HeadlessHost
{
    private volatile bool _stopRequested;

    public HeadlessHost(Engine engine, float fixedDeltaTime = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!float.IsFinite(fixedDeltaTime) || fixedDeltaTime <= 0f || fixedDeltaTime > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime), fixedDeltaTime, "The fixed step must be above 0 and at most 1 second.");
        }

        Engine = engine;
        FixedDeltaTime = fixedDeltaTime;
    }

    public Engine Engine { get; }

    public float FixedDeltaTime { get; }

    /// <summary>Frames stepped by this host so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Called after every frame (benchmarks, bots, assertions).</summary>
    public event Action<Engine>? FrameCompleted;

    /// <summary>The number of fixed steps that make up <paramref name="seconds"/>, rounding a partial step up.</summary>
    public static long FramesFor(double seconds, float fixedDeltaTime)
    {
        if (!double.IsFinite(seconds) || seconds <= 0)
        {
            return 0;
        }

        // The small tolerance keeps 5 s at 1/60 s from becoming 301 frames through rounding noise.
        return (long)Math.Ceiling((seconds / fixedDeltaTime) - 1e-6);
    }

    /// <summary>Asks a running loop to stop after the current frame (safe from other threads and signal handlers).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Steps <paramref name="frames"/> frames, or fewer when a stop is requested; returns the frames stepped.</summary>
    public long RunFrames(long frames)
    {
        long done = 0;
        while (done < frames && !_stopRequested && !Engine.QuitRequested)
        {
            Engine.Tick(FixedDeltaTime);
            done++;
            FramesRun++;
            FrameCompleted?.Invoke(Engine);
        }

        return done;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of simulated time; returns the frames stepped.</summary>
    public long RunSeconds(double seconds) => RunFrames(FramesFor(seconds, FixedDeltaTime));
}
