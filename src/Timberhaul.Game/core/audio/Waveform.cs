namespace Timberhaul.Game.Core.Audio;

/// <summary>Oscillator shapes of the synthesiser; every shape starts at zero at phase zero.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>A square built from its first three odd harmonics: hollow but not harsh, little aliasing.</summary>
    SoftSquare,

    /// <summary>A sine with a bright fourth partial, for plucked and mallet tones.</summary>
    Bell,
}
