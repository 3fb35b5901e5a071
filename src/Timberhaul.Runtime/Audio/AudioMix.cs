namespace Timberhaul.Runtime.Audio;

/// <summary>
/// The player's volumes of the two kinds of sound, on top of the listener's master volume: music and
/// effects (everything that is not music). Sources follow a change at once, running loops included.
/// </summary>
public sealed class AudioMix
{
    private float _music = 1f;
    private float _effects = 1f;

    /// <summary>Raised after either volume changed.</summary>
    public event Action? Changed;

    /// <summary>0 to 1.</summary>
    public float Music
    {
        get => _music;
        set => Set(ref _music, value);
    }

    /// <summary>0 to 1.</summary>
    public float Effects
    {
        get => _effects;
        set => Set(ref _effects, value);
    }

    /// <summary>The mix of an engine (made on first use).</summary>
    public static AudioMix For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var mix = engine.Services.TryGet<AudioMix>();
        if (mix == null)
        {
            mix = new AudioMix();
            engine.Services.Register(mix);
        }

        return mix;
    }

    private void Set(ref float field, float value)
    {
        float clamped = AudioMath.Clamp01(value);
        if (clamped == field)
        {
            return;
        }

        field = clamped;
        Changed?.Invoke();
    }
}
