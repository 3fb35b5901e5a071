namespace Timberhaul.Runtime.Audio;

/// <summary>The global listener of the current engine: master volume and pause of its audio backend.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = value;
    }

    public static bool Pause
    {
        get => Backend.Paused;
        set => Backend.Paused = value;
    }

    private static IAudioBackend Backend => Engine.Require().Services.TryGet<IAudioBackend>() ?? SilentAudioBackend.Shared;
}
