namespace Timberhaul.Runtime.Audio;

/// <summary>
/// The backend without a sound device: it keeps the bookkeeping (loop handles, volumes, counts) and plays
/// nothing, so game code and tests behave the same with and without sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, float Volume, float Pitch)> _loops = new();
    private float _masterVolume = 1f;
    private int _nextLoopId;

    /// <summary>The one used by sources when the engine has no backend registered.</summary>
    public static SilentAudioBackend Shared { get; } = new();

    public bool IsAvailable => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioMath.Clamp01(value);
    }

    public bool Paused { get; set; }

    /// <summary>One-shots asked for while not paused.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>The clip of the latest counted one-shot.</summary>
    public AudioClip? LastOneShot { get; private set; }

    public int ActiveLoopCount => _loops.Count;

    /// <summary>The handle of the latest loop started (tests look at its volume through <see cref="LoopVolume"/>).</summary>
    public AudioLoopHandle LastLoopStarted { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Paused)
        {
            return;
        }

        OneShotsPlayed++;
        LastOneShot = clip;
    }

    public AudioLoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = ++_nextLoopId;
        _loops[id] = (clip, AudioMath.Clamp01(volume), AudioMath.ClampPitch(pitch));
        LastLoopStarted = new AudioLoopHandle(id);
        return LastLoopStarted;
    }

    public void SetLoopVolume(AudioLoopHandle handle, float volume)
    {
        if (_loops.TryGetValue(handle.Id, out var loop))
        {
            _loops[handle.Id] = loop with { Volume = AudioMath.Clamp01(volume) };
        }
    }

    public void SetLoopPitch(AudioLoopHandle handle, float pitch)
    {
        if (_loops.TryGetValue(handle.Id, out var loop))
        {
            _loops[handle.Id] = loop with { Pitch = AudioMath.ClampPitch(pitch) };
        }
    }

    public void StopLoop(AudioLoopHandle handle) => _loops.Remove(handle.Id);

    public bool IsLoopActive(AudioLoopHandle handle) => _loops.ContainsKey(handle.Id);

    /// <summary>The volume a loop was last given; 0 for unknown handles.</summary>
    public float LoopVolume(AudioLoopHandle handle) => _loops.TryGetValue(handle.Id, out var loop) ? loop.Volume : 0f;
}
