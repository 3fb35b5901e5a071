using System.Collections;
using System.Globalization;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Core;

/// <summary>
/// Plays sound effects by <see cref="AudioType"/> on a world or an interface source, each after its
/// delay and picked at random among its clips, and gives haptic pulses no closer together than
/// <see cref="vibrationMinCD"/>. Obeys the player's sound and vibration settings.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    /// <summary>Shortest spacing of two haptic pulses, in seconds.</summary>
    public float vibrationMinCD = 0.2f;

    public float vibraIntensity = 0.5f;

    public float vibraSharpness = 0.5f;

    /// <summary>The world source; one is added to the manager's object when none is set.</summary>
    public AudioSource? audioSource;

    public List<AudioData> audioDataList = new();

    /// <summary>The interface source; one is added to the manager's object when none is set.</summary>
    public AudioSource? audioSourceUI;

    public List<AudioData> audioDataListUI = new();

    /// <summary>Seconds since the last haptic pulse.</summary>
    public float vibrationTimer;

    private readonly Dictionary<AudioType, AudioData> _audioDict = new();
    private IHaptics? _haptics;
    private SeededRandom? _clipRandom;

    /// <summary>The haptics client: the engine's registered one, else a desktop stand-in registered on first use.</summary>
    public IHaptics Haptics
    {
        get
        {
            if (_haptics == null)
            {
                _haptics = Engine.Services.TryGet<IHaptics>();
                if (_haptics == null)
                {
                    _haptics = new HapticsStandIn();
                    Engine.Services.Register(_haptics);
                }
            }

            return _haptics;
        }
    }

    /// <summary>Whether the type has an entry with at least one clip slot.</summary>
    public bool IsConfigured(AudioType type) => _audioDict.TryGetValue(type, out var data) && data.clipList.Count > 0;

    /// <summary>Plays the sound on its own source or the world source, after its delay, when sound is on.</summary>
    public void Play(AudioType type)
    {
        if (!PlayerPrefsManager.EnableAudio)
        {
            return;
        }

        if (_audioDict.TryGetValue(type, out var data) && data.clipList.Count > 0)
        {
            Schedule(data, data.audioSource ?? audioSource);
        }
    }

    /// <summary>Plays the sound on its own source or the interface source, after its delay, when sound is on.</summary>
    public void PlayUI(AudioType type)
    {
        if (!PlayerPrefsManager.EnableAudio)
        {
            return;
        }

        if (!_audioDict.TryGetValue(type, out var data) || data.clipList.Count == 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "音效未配置 {0}", type));
            return;
        }

        Schedule(data, data.audioSource ?? audioSourceUI);
    }

    /// <summary>A uniformly random clip of the list, or null (with an error line) when that slot is empty.</summary>
    public AudioClip? GetRandomClip(List<AudioClip?> clipList, AudioType type)
    {
        ArgumentNullException.ThrowIfNull(clipList);
        if (clipList.Count == 0)
        {
            return null;
        }

        int index = clipList.Count == 1 ? 0 : ClipRandom().Next(0, clipList.Count);
        var clip = clipList[index];
        if (clip == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "音效未配置 {0} {1}", type, index));
        }

        return clip;
    }

    /// <summary>A random clip of the type's entry, for loops played on a component's own source; null when none.</summary>
    public AudioClip? GetClip(AudioType type) =>
        _audioDict.TryGetValue(type, out var data) ? GetRandomClip(data.clipList, type) : null;

    /// <summary>
    /// Starts the type's clip looping on <paramref name="source"/> (music, motor hum). Loops start also with
    /// sound off: the master volume keeps them silent until the player switches sound back on. A type
    /// without clips is reported as unconfigured and nothing plays.
    /// </summary>
    public bool PlayLoop(AudioType type, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsConfigured(type))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "音效未配置 {0}", type));
            return false;
        }

        var clip = GetClip(type);
        if (clip == null)
        {
            return false;
        }

        source.Clip = clip;
        source.Loop = true;
        source.Play();
        return true;
    }

    /// <summary>A haptic pulse for a hit, unless vibration is off or the last pulse was too recent.</summary>
    public void VibrationHit() => TryPulse();

    /// <summary>A haptic pulse for a build step, unless vibration is off or the last pulse was too recent.</summary>
    public void VibrationBuild() => TryPulse();

    /// <summary>One plain device vibration.</summary>
    public void VibrationPermission() => Haptics.Vibrate();

    protected override void Awake()
    {
        Register(audioDataList);
        Register(audioDataListUI);
        audioSource ??= GameObject.AddComponent<AudioSource>();
        audioSourceUI ??= GameObject.AddComponent<AudioSource>();

        // The first pulse of a run is never held back by the spacing.
        vibrationTimer = MathF.Max(vibrationTimer, vibrationMinCD);
        Haptics.Enabled = PlayerPrefsManager.EnableVibration;
        AudioListener.Volume = PlayerPrefsManager.EnableAudio ? 1f : 0f;
    }

    protected override void Update()
    {
        vibrationTimer += Engine.Clock.DeltaTime;
    }

    private void Register(List<AudioData> list)
    {
        foreach (var data in list)
        {
            if (data == null)
            {
                continue;
            }

            if (!_audioDict.TryAdd(data.type, data))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "音效有重复配置 {0}", data.type));
            }
        }
    }

    private void TryPulse()
    {
        if (!PlayerPrefsManager.EnableVibration || vibrationTimer < vibrationMinCD)
        {
            return;
        }

        vibrationTimer = 0f;
        Haptics.PlayTransient(vibraIntensity, vibraSharpness);
    }

    private void Schedule(AudioData data, AudioSource? source)
    {
        // Undelayed sounds (most hits and clicks) play at once: the same result as a routine that never
        // waits, without allocating one on every hit.
        if (data.delay > 0f)
        {
            StartCoroutine(PlayRoutine(data, source));
        }
        else
        {
            PlayNow(data, source);
        }
    }

    private IEnumerator PlayRoutine(AudioData data, AudioSource? source)
    {
        yield return data.DelayWait;
        PlayNow(data, source);
    }

    private void PlayNow(AudioData data, AudioSource? source)
    {
        var clip = GetRandomClip(data.clipList, data.type);
        if (clip != null && Component.IsAlive(source))
        {
            source!.PlayOneShot(clip);
        }
    }

    // Clip choices draw from a sequence of their own (seeded from the game's seed), so hearing sounds or not
    // never changes what the game's random numbers do: a seeded run plays the same with sound off.
    private SeededRandom ClipRandom() =>
        _clipRandom ??= new SeededRandom(unchecked((Engine.Services.TryGet<IRandomSource>()?.Seed ?? 0) ^ 0x5A17A7E));
}
