/*
 * Forwards each playback call and setting to the main backend first and then to the copy, while
 * availability, volume and pause state are read from the main one alone. Loops need more than
 * forwarding, because each backend issues its own handle. StartLoop therefore stores both handles
 * under a new id, and the later loop calls look that id up to reach the two halves.
 */
namespace Timberhaul.Runtime.Audio;

/// <summary>
/// Sends every sound call to two backends: the one the player hears and a second one (a mixer that
/// records the run). Its loop handles name a pair of loops, one in each.
/// </summary>
public sealed class TeeAudioBackend : IAudioBackend
{
    private readonly IAudioBackend _main;
    private readonly IAudioBackend _copy;
    /// <summary>
    /// Keyed by the ids handed to callers, which are unrelated to either backend's own ids; an
    /// entry stays until StopLoop removes it.
    /// </summary>
    private readonly Dictionary<int, (AudioLoopHandle Main, AudioLoopHandle Copy)> _loops = new();
    private int _nextLoopId;

    public TeeAudioBackend(IAudioBackend main, IAudioBackend copy)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(copy);
        _main = main;
        _copy = copy;
    }

    public bool IsAvailable => _main.IsAvailable;

    public float MasterVolume
    {
        get => _main.MasterVolume;
        set
        {
            _main.MasterVolume = value;
            _copy.MasterVolume = value;
        }
    }

    public bool Paused
    {
        get => _main.Paused;
        set
        {
            _main.Paused = value;
            _copy.Paused = value;
        }
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        _main.PlayOneShot(clip, volume, pitch);
        _copy.PlayOneShot(clip, volume, pitch);
    }

    public AudioLoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        var main = _main.StartLoop(clip, volume, pitch);
        var copy = _copy.StartLoop(clip, volume, pitch);
        // One valid half is enough to keep the pair. If a SoftwareMixer copy has all 48 voices
        // looping, it returns None, yet the main loop stays controllable; the mixer ignores the
        // invalid half in later calls.
        if (!main.IsValid && !copy.IsValid)
        {
            return AudioLoopHandle.None;
        }

        // Pre-increment makes the first id 1, so 0 is not issued at the start.
        int id = ++_nextLoopId;
        _loops[id] = (main, copy);
        return new AudioLoopHandle(id);
    }

    public void SetLoopVolume(AudioLoopHandle handle, float volume)
    {
        if (_loops.TryGetValue(handle.Id, out var pair))
        {
            _main.SetLoopVolume(pair.Main, volume);
            _copy.SetLoopVolume(pair.Copy, volume);
        }
    }

    public void SetLoopPitch(AudioLoopHandle handle, float pitch)
    {
        if (_loops.TryGetValue(handle.Id, out var pair))
        {
            _main.SetLoopPitch(pair.Main, pitch);
            _copy.SetLoopPitch(pair.Copy, pitch);
        }
    }

    public void StopLoop(AudioLoopHandle handle)
    {
        // Removing the entry while looking it up makes a second stop with the same handle do
        // nothing.
        if (_loops.Remove(handle.Id, out var pair))
        {
            _main.StopLoop(pair.Main);
            _copy.StopLoop(pair.Copy);
        }
    }

    /// <summary>
    /// One sounding half is enough, so a loop that only the copy could start still counts as
    /// active.
    /// </summary>
    public bool IsLoopActive(AudioLoopHandle handle) =>
        _loops.TryGetValue(handle.Id, out var pair) && (_main.IsLoopActive(pair.Main) || _copy.IsLoopActive(pair.Copy));
}
