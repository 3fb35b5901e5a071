namespace Timberhaul.Runtime.Audio;

/// <summary>
/// Plays sound for the game: fire-and-forget one-shots and looping voices, under a master volume and a
/// global pause. The host registers one in the engine's services; without a sound device it is silent.
/// Call it from the frame loop's thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device (sound calls still work and play nothing).</summary>
    bool IsAvailable { get; }

    /// <summary>The listener volume, 0 to 1, applied on top of every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Pauses every voice; one-shots asked for while paused are dropped, loops started while paused wait.</summary>
    bool Paused { get; set; }

    /// <summary>Plays a clip once at a volume (0 to 1) and pitch (1 = as recorded); overlapping plays mix.</summary>
    void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f);

    /// <summary>Starts a clip looping seamlessly until <see cref="StopLoop"/>.</summary>
    AudioLoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f);

    void SetLoopVolume(AudioLoopHandle handle, float volume);

    void SetLoopPitch(AudioLoopHandle handle, float pitch);

    /// <summary>Stops a loop; unknown or stopped handles are ignored.</summary>
    void StopLoop(AudioLoopHandle handle);

    /// <summary>True while the loop runs (paused loops count as running).</summary>
    bool IsLoopActive(AudioLoopHandle handle);
}
