namespace Timberhaul.Runtime.Timing;

/// <summary>Yield from a timed routine to resume at the end of the current frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
