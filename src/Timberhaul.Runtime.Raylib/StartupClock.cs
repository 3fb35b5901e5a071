using System.Diagnostics;

namespace Timberhaul.Runtime.Raylib;

/// <summary>Time since the operating system started this process, for start-up figures.</summary>
public static class StartupClock
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static double SinceProcessStartMs() => (DateTime.UtcNow - ProcessStart).TotalMilliseconds;
}
