/*
 * Plays one-shots and loops through one open raylib audio device. Create probes for a device,
 * opens it and only then builds the backend. One-shots go to a ClipVoices per clip, uploaded on
 * first use and kept until Dispose; each loop gets its own LoopVoice, reached by a numeric handle
 * and refilled by Update. The pause flag covers both kinds, and Dispose releases the voices before
 * it closes the device.
 */
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Sound;

/// <summary>
/// Sound through raylib's audio device: clips become sounds with a few aliases for overlapping one-shots,
/// loops are streams fed every frame. Made by <see cref="Create"/>, which falls back to the silent backend
/// when the machine has no sound device. Window (frame loop) thread only; call <see cref="Update"/> every frame.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two clips with equal samples are uploaded separately. A null
    /// value records a failed load, which keeps later plays from trying and warning again.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, LoopVoice> _loops = new();
    private float _masterVolume = 1f;
    private bool _paused;
    private int _nextLoopId;
    private long _playStamp;
    private bool _disposed;

    private RaylibAudioBackend()
    {
        RL.SetMasterVolume(_masterVolume);
    }

    public bool IsAvailable => !_disposed;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = AudioMath.Clamp01(value);
            RL.SetMasterVolume(_masterVolume);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            foreach (var voices in _clips.Values)
            {
                if (value)
                {
                    voices?.Pause();
                }
                else
                {
                    voices?.Resume();
                }
            }

            foreach (var loop in _loops.Values)
            {
                if (value)
                {
                    loop.Pause();
                }
                else
                {
                    loop.Resume();
                }
            }
        }
    }

    /// <summary>Opens the sound device; returns the silent backend (with a warning) when there is none.</summary>
    public static IAudioBackend Create()
    {
        if (!SoundDeviceProbe.LooksAvailable())
        {
            Log.Warning("[Audio] No sound card or sound server was found; the game plays silently.");
            return new SilentAudioBackend();
        }

        RL.InitAudioDevice();
        // InitAudioDevice returns nothing, so readiness is asked for separately; the probe can
        // pass and opening still fail.
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("[Audio] The sound device could not be opened; the game plays silently.");
            return new SilentAudioBackend();
        }

        Log.Info("[Audio] Sound device opened.");
        return new RaylibAudioBackend();
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = AudioMath.Clamp01(volume);
        // A one-shot asked for during a pause is dropped, not queued, and a silent one returns
        // before its clip is uploaded.
        if (_paused || _disposed || volume <= 0f)
        {
            return;
        }

        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = ClipVoices.Load(clip);
            _clips[clip] = voices;
            if (voices == null)
            {
                Log.Warning($"[Audio] Clip {clip.Name} could not be loaded.");
            }
        }

        voices?.Play(volume, AudioMath.ClampPitch(pitch), ++_playStamp);
    }

    /// <summary>
    /// Unlike a one-shot, a loop starts even at volume zero or during a pause, so SetLoopVolume or
    /// unpausing can make it heard later.
    /// </summary>
    public AudioLoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
        {
            return AudioLoopHandle.None;
        }

        var loop = new LoopVoice(clip, AudioMath.Clamp01(volume), AudioMath.ClampPitch(pitch));
        if (!loop.IsValid)
        {
            loop.Dispose();
            Log.Warning($"[Audio] Loop {clip.Name} could not be started.");
            return AudioLoopHandle.None;
        }

        loop.Play();
        // Play comes first because Resume only lifts a pause; a stream that was never started
        // would stay silent after unpausing.
        if (_paused)
        {
            loop.Pause();
        }

        // Ids count up from 1, so a stopped loop's handle is not passed on to the next loop.
        int id = ++_nextLoopId;
        _loops[id] = loop;
        return new AudioLoopHandle(id);
    }

    public void SetLoopVolume(AudioLoopHandle handle, float volume)
    {
        if (_loops.TryGetValue(handle.Id, out var loop))
        {
            loop.SetVolume(AudioMath.Clamp01(volume));
        }
    }

    public void SetLoopPitch(AudioLoopHandle handle, float pitch)
    {
        if (_loops.TryGetValue(handle.Id, out var loop))
        {
            loop.SetPitch(AudioMath.ClampPitch(pitch));
        }
    }

    public void StopLoop(AudioLoopHandle handle)
    {
        // Removal comes before disposal, so Update cannot feed a released stream; an unknown or
        // already stopped handle does nothing.
        if (_loops.Remove(handle.Id, out var loop))
        {
            loop.Dispose();
        }
    }

    public bool IsLoopActive(AudioLoopHandle handle) => _loops.ContainsKey(handle.Id);

    /// <summary>Feeds the loops; once per frame.</summary>
    public void Update()
    {
        // Feeding halts with playback, so each loop picks up where it stopped. At 44100 Hz and
        // pitch 1 a chunk of 4096 samples lasts about 93 ms.
        if (_paused)
        {
            return;
        }

        foreach (var loop in _loops.Values)
        {
            loop.Feed();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // From here on PlayOneShot and StartLoop refuse work and IsAvailable is false.
        _disposed = true;
        foreach (var loop in _loops.Values)
        {
            loop.Dispose();
        }

        foreach (var voices in _clips.Values)
        {
            voices?.Dispose();
        }

        _loops.Clear();
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
