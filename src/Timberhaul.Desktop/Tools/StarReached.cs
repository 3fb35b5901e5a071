namespace Timberhaul.Desktop.Tools;

/// <summary>
/// A star of a level reached during the run: when (game seconds since the run began) and how long the
/// player had been on that island by then.
/// </summary>
public readonly record struct StarReached(int Level, int Star, double GameSeconds, double SecondsOnLevel)
{
    public double MinutesFromStart => GameSeconds / 60.0;

    public double MinutesOnLevel => SecondsOnLevel / 60.0;
}
