namespace Timberhaul.Runtime.Timing;

/// <summary>Yield from a timed routine to wait this many real seconds, also while the game is paused. Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
