namespace Timberhaul.Runtime.Timing;

/// <summary>Yield from a timed routine to wait this many seconds of game (scaled) time. Reusable.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
