using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Audio;

/// <summary>
/// Plays a clip through the engine's audio backend (silent when none is registered): once, as a loop
/// (music, motor hum) or as overlapping one-shots. A loop stops when the source is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private IAudioBackend? _loopBackend;
    private AudioLoopHandle _loop;
    private double _playEndsAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    /// <summary>Music follows the mix's music volume; everything else its effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>0 to 1; a running loop follows changes at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioMath.Clamp01(value);
            ApplyLoopVolume();
        }
    }

    /// <summary>Playback speed and pitch, 1 as recorded; a running loop follows changes at once.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioMath.ClampPitch(value);
            if (_loop.IsValid)
            {
                _loopBackend?.SetLoopPitch(_loop, _pitch);
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyLoopVolume();
        }
    }

    /// <summary><see cref="Play"/> repeats the clip until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip as soon as the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>A loop started by <see cref="Play"/> is running, or the last single play has not reached its end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_loop.IsValid)
            {
                return _loopBackend?.IsLoopActive(_loop) ?? false;
            }

            return CurrentTime() < _playEndsAt;
        }
    }

    private AudioMix? _mix;

    private float EffectiveVolume => _mute ? 0f : _volume * (_mix == null ? 1f : IsMusic ? _mix.Music : _mix.Effects);

    /// <summary>Plays <see cref="Clip"/>: as a loop when <see cref="Loop"/> is set (restarting a running one), else once.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null)
        {
            return;
        }

        Stop();
        var backend = ResolveBackend();
        if (Loop)
        {
            _loopBackend = backend;
            _loop = backend.StartLoop(clip, EffectiveVolume, _pitch);
            return;
        }

        backend.PlayOneShot(clip, EffectiveVolume, _pitch);
        _playEndsAt = CurrentTime() + (clip.Length / _pitch);
    }

    /// <summary>Plays a clip once on top of whatever this source plays; <paramref name="volumeScale"/> multiplies <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ResolveBackend().PlayOneShot(clip, AudioMath.Clamp01(EffectiveVolume * volumeScale), _pitch);
    }

    /// <summary>Stops the loop. A single play of a short clip fades out on its own; it only stops counting as playing.</summary>
    public void Stop()
    {
        if (_loop.IsValid)
        {
            _loopBackend?.StopLoop(_loop);
        }

        _loop = AudioLoopHandle.None;
        _loopBackend = null;
        _playEndsAt = double.NegativeInfinity;
    }

    protected override void OnEnable()
    {
        _mix = AudioMix.For(Engine);
        _mix.Changed += ApplyLoopVolume;
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        if (_mix != null)
        {
            _mix.Changed -= ApplyLoopVolume;
        }
    }

    protected override void OnDestroy() => Stop();

    private IAudioBackend ResolveBackend() => Engine.Services.TryGet<IAudioBackend>() ?? SilentAudioBackend.Shared;

    private double CurrentTime() => Engine.Clock.UnscaledTimeExact;

    private void ApplyLoopVolume()
    {
        if (_loop.IsValid)
        {
            _loopBackend?.SetLoopVolume(_loop, EffectiveVolume);
        }
    }
}
