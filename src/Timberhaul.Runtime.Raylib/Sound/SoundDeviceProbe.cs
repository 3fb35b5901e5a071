namespace Timberhaul.Runtime.Raylib.Sound;

/// <summary>
/// A cheap look for anything that can play sound before the audio library goes hunting (which on a Linux
/// box without sound prints a page of ALSA complaints): a sound card node or a sound server socket.
/// </summary>
internal static class SoundDeviceProbe
{
    public static bool LooksAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
