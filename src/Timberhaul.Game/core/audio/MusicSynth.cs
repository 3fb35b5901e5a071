namespace Timberhaul.Game.Core.Audio;

/// <summary>
/// Renders a <see cref="MusicTrack"/> to a seamless loop: every note and drum hit ends inside the loop,
/// so the clip starts and ends in silence and its length is a whole number of bars.
/// </summary>
public static class MusicSynth
{
    private static readonly int[] PentatonicSteps = [0, 2, 4, 7, 9];

    // Notes stop a little before their slot ends so repeated notes are heard as separate plucks.
    private const float Gate = 0.9f;

    /// <summary>The loop's samples at <see cref="SoundSynth.SampleRate"/>; <paramref name="seed"/> colours the drum noise.</summary>
    public static float[] Render(MusicTrack track, int seed)
    {
        ArgumentNullException.ThrowIfNull(track);
        const int rate = SoundSynth.SampleRate;
        int bars = track.BarRoots.Length;
        int steps = bars * MusicTrack.StepsPerBar;
        float stepSeconds = 30f / track.Bpm;
        var buffer = new float[SynthOps.Samples(steps * stepSeconds, rate)];
        var noise = new SynthNoise(seed);

        for (int i = 0; i < steps && i < track.Melody.Length; i++)
        {
            int degree = track.Melody[i];
            if (degree < 0)
            {
                continue;
            }

            int held = HeldSteps(track.Melody, i, steps);
            float hz = MidiToHz(track.RootMidi + PentatonicSemitones(degree));
            SynthOps.AddTone(buffer, rate, i * stepSeconds, held * stepSeconds * Gate, hz, hz, 0f, 0.3f, 0.006f, 0.28f + (0.12f * held), track.Lead);
        }

        for (int bar = 0; bar < bars; bar++)
        {
            int first = bar * MusicTrack.StepsPerBar;
            for (int s = 0; s < MusicTrack.StepsPerBar; s++)
            {
                float at = (first + s) * stepSeconds;
                int offset = track.BassRiff[s];
                if (offset >= 0)
                {
                    int held = HeldSteps(track.BassRiff, s, MusicTrack.StepsPerBar);
                    float hz = MidiToHz(track.RootMidi - 24 + track.BarRoots[bar] + offset);
                    SynthOps.AddTone(buffer, rate, at, held * stepSeconds * Gate, hz, hz, 0f, 0.34f, 0.004f, 0.3f, Waveform.Triangle);
                }

                if ((track.KickSteps & (1 << s)) != 0)
                {
                    SynthOps.AddTone(buffer, rate, at, 0.16f, 130f, 48f, 0.025f, 0.42f, 0.001f, 0.06f);
                }

                if ((track.ClapSteps & (1 << s)) != 0)
                {
                    SynthOps.AddNoise(buffer, rate, ref noise, at, 0.12f, 0.2f, 0.001f, 0.035f, 3200f, 2200f, 700f);
                }

                if ((track.HatSteps & (1 << s)) != 0)
                {
                    SynthOps.AddNoise(buffer, rate, ref noise, at, 0.05f, 0.07f, 0.0005f, 0.012f, 10000f, 10000f, 5000f);
                }
            }
        }

        SynthOps.NormalizePeak(buffer, 0.8f);
        return buffer;
    }

    /// <summary>Frequency in Hz of a MIDI note (69 = A 440 Hz).</summary>
    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int PentatonicSemitones(int degree) => (12 * (degree / 5)) + PentatonicSteps[degree % 5];

    // The note's length in steps: its own step plus the holds that follow it (never past the loop's end).
    private static int HeldSteps(int[] steps, int index, int limit)
    {
        int held = 1;
        while (index + held < limit && index + held < steps.Length && steps[index + held] == MusicTrack.Hold)
        {
            held++;
        }

        return held;
    }
}
