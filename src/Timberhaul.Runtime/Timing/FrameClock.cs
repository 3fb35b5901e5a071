namespace Timberhaul.Runtime.Timing;

/// <summary>
/// Game time of the engine: scaled and unscaled frame deltas and totals, the time scale and the frame
/// count. A time scale of 0 stops the game clock (paused) while unscaled time goes on.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Longest scaled step a single frame may take, so a stall does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Unscaled seconds as a double, for long runs where a float loses precision.</summary>
    public double UnscaledTimeExact { get; private set; }

    public double TimeExact { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        UnscaledTimeExact += unscaledDelta;
        TimeExact += DeltaTime;
        UnscaledTime = (float)UnscaledTimeExact;
        Time = (float)TimeExact;
    }
}
