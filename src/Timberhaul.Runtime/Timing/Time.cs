namespace Timberhaul.Runtime.Timing;

/// <summary>The current engine's frame clock, for game code that reads time the usual way.</summary>
public static class Time
{
    private static FrameClock Clock => Engine.Require().Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeSinceStart => Clock.Time;

    public static float UnscaledTimeSinceStart => Clock.UnscaledTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
