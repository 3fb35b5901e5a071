namespace Timberhaul.Game.Core.Audio;

/// <summary>
/// A short background loop written as steps of eighth notes: a pentatonic melody, a bass riff played over
/// one root per bar, and a drum pattern repeated every bar.
/// </summary>
/// <param name="Bpm">Tempo in quarter notes per minute.</param>
/// <param name="RootMidi">MIDI note of melody degree 0; the bass plays two octaves lower.</param>
/// <param name="Lead">Timbre of the melody.</param>
/// <param name="Melody">One entry per eighth: a major-pentatonic degree (0 = root, 5 = root an octave up), <see cref="Rest"/> or <see cref="Hold"/>.</param>
/// <param name="BarRoots">Bass root of each bar in semitones from the key's root; the loop is this many bars long.</param>
/// <param name="BassRiff">Eight steps in semitones above the bar's root, <see cref="Rest"/> or <see cref="Hold"/>.</param>
/// <param name="KickSteps">Bit i set: a kick on eighth i of every bar.</param>
/// <param name="ClapSteps">Bit i set: a clap on eighth i of every bar.</param>
/// <param name="HatSteps">Bit i set: a hi-hat tick on eighth i of every bar.</param>
public sealed record MusicTrack(
    float Bpm,
    int RootMidi,
    Waveform Lead,
    int[] Melody,
    int[] BarRoots,
    int[] BassRiff,
    byte KickSteps,
    byte ClapSteps,
    byte HatSteps)
{
    /// <summary>Silence on this step.</summary>
    public const int Rest = -1;

    /// <summary>The previous note goes on sounding through this step.</summary>
    public const int Hold = -2;

    /// <summary>Eighth notes per bar.</summary>
    public const int StepsPerBar = 8;
}
