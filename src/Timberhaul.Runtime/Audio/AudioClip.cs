namespace Timberhaul.Runtime.Audio;

/// <summary>
/// A short mono sound made in code: float samples in [-1, 1] at a sample rate. Clips are immutable once
/// made, so a backend may upload a clip once and reuse it for every play.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be between 1000 and 192000 Hz.");
        }

        Name = name;
        SampleRate = sampleRate;
        _samples = (float[])samples.Clone();
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mono samples, in [-1, 1] (backends clamp values outside).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    public override string ToString() => Name;
}
