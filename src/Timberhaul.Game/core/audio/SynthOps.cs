namespace Timberhaul.Game.Core.Audio;

/// <summary>
/// Building blocks of the sound recipes: enveloped tones with a pitch glide, filtered noise bursts and
/// the final level pass. All work in place on mono float buffers.
/// </summary>
public static class SynthOps
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Seconds of the fade that closes every tone and burst, so nothing is cut off with a click.</summary>
    private const float TailFade = 0.004f;

    /// <summary>Buffer length for <paramref name="seconds"/> at the sample rate.</summary>
    public static int Samples(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);

    /// <summary>The waveform's value at <paramref name="phase"/> (radians, any range).</summary>
    public static float Wave(Waveform wave, float phase)
    {
        switch (wave)
        {
            case Waveform.Triangle:
                float p = phase / TwoPi;
                p -= MathF.Floor(p);
                return p < 0.25f ? 4f * p : p < 0.75f ? 2f - (4f * p) : (4f * p) - 4f;
            case Waveform.SoftSquare:
                return 0.8f * (MathF.Sin(phase) + (MathF.Sin(3f * phase) / 3f) + (MathF.Sin(5f * phase) / 5f));
            case Waveform.Bell:
                return (0.8f * MathF.Sin(phase)) + (0.2f * MathF.Sin(4f * phase));
            default:
                return MathF.Sin(phase);
        }
    }

    /// <summary>
    /// Adds a tone that glides from <paramref name="freqStart"/> towards <paramref name="freqEnd"/>
    /// (time constant <paramref name="glideTau"/>), rises over <paramref name="attack"/> and then decays
    /// exponentially (time constant <paramref name="decayTau"/>; 0 holds the level) until
    /// <paramref name="duration"/>, where it fades to silence.
    /// </summary>
    public static void AddTone(
        float[] buffer,
        int sampleRate,
        float startSeconds,
        float duration,
        float freqStart,
        float freqEnd,
        float glideTau,
        float amplitude,
        float attack,
        float decayTau,
        Waveform wave = Waveform.Sine)
    {
        int start = Samples(startSeconds, sampleRate);
        int length = Math.Min(Samples(duration, sampleRate), buffer.Length - start);
        float dt = 1f / sampleRate;
        float glideStep = glideTau > 0f ? MathF.Exp(-dt / glideTau) : 0f;
        float decayStep = decayTau > 0f ? MathF.Exp(-dt / decayTau) : 1f;
        float glide = 1f;
        float level = 1f;
        float phase = 0f;
        int attackSamples = Math.Max(1, Samples(attack, sampleRate));
        int fadeSamples = Math.Max(1, Samples(TailFade, sampleRate));
        for (int i = 0; i < length; i++)
        {
            float envelope = i < attackSamples ? (float)i / attackSamples : level;
            if (i >= attackSamples)
            {
                level *= decayStep;
            }

            int left = length - i;
            if (left < fadeSamples)
            {
                envelope *= (float)left / fadeSamples;
            }

            buffer[start + i] += amplitude * envelope * Wave(wave, phase);
            float freq = freqEnd + ((freqStart - freqEnd) * glide);
            glide *= glideStep;
            phase += TwoPi * freq * dt;
            if (phase > TwoPi * 64f)
            {
                phase -= TwoPi * 64f;
            }
        }
    }

    /// <summary>
    /// Adds a noise burst band-limited by two low-pass poles at a cutoff that slides from
    /// <paramref name="lowpassStart"/> to <paramref name="lowpassEnd"/> Hz, and one high-pass pole at
    /// <paramref name="highpassHz"/> (0 for none), with the same envelope as <see cref="AddTone"/>.
    /// </summary>
    public static void AddNoise(
        float[] buffer,
        int sampleRate,
        ref SynthNoise noise,
        float startSeconds,
        float duration,
        float amplitude,
        float attack,
        float decayTau,
        float lowpassStart,
        float lowpassEnd,
        float highpassHz)
    {
        int start = Samples(startSeconds, sampleRate);
        int length = Math.Min(Samples(duration, sampleRate), buffer.Length - start);
        float dt = 1f / sampleRate;
        float decayStep = decayTau > 0f ? MathF.Exp(-dt / decayTau) : 1f;
        float hpCoeff = highpassHz > 0f ? OnePoleCoefficient(highpassHz, sampleRate) : 0f;
        float level = 1f;
        float lp1 = 0f;
        float lp2 = 0f;
        float hpState = 0f;
        int attackSamples = Math.Max(1, Samples(attack, sampleRate));
        int fadeSamples = Math.Max(1, Samples(TailFade, sampleRate));
        bool sweeps = lowpassStart != lowpassEnd;
        float lpCoeff = OnePoleCoefficient(lowpassStart, sampleRate);
        for (int i = 0; i < length; i++)
        {
            // A sliding cutoff is re-derived every few samples; the ear cannot tell and it saves the pow/exp.
            if (sweeps && (i & 15) == 0)
            {
                float t = (float)i / length;
                lpCoeff = OnePoleCoefficient(lowpassStart * MathF.Pow(lowpassEnd / lowpassStart, t), sampleRate);
            }

            float x = noise.NextSigned();
            lp1 += lpCoeff * (x - lp1);
            lp2 += lpCoeff * (lp1 - lp2);
            float y = lp2;
            if (hpCoeff > 0f)
            {
                hpState += hpCoeff * (y - hpState);
                y -= hpState;
            }

            float envelope = i < attackSamples ? (float)i / attackSamples : level;
            if (i >= attackSamples)
            {
                level *= decayStep;
            }

            int left = length - i;
            if (left < fadeSamples)
            {
                envelope *= (float)left / fadeSamples;
            }

            buffer[start + i] += amplitude * envelope * y;
        }
    }

    /// <summary>Soft saturation (tanh) with <paramref name="drive"/>, for punch without hard clipping.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive);
        }
    }

    /// <summary>The largest absolute sample value.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = MathF.Abs(buffer[i]);
            if (a > peak)
            {
                peak = a;
            }
        }

        return peak;
    }

    /// <summary>Scales the buffer so its peak is exactly <paramref name="targetPeak"/> (a silent buffer stays silent).</summary>
    public static void NormalizePeak(float[] buffer, float targetPeak)
    {
        float peak = Peak(buffer);
        if (peak <= 0f)
        {
            return;
        }

        float gain = targetPeak / peak;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Math.Clamp(buffer[i] * gain, -targetPeak, targetPeak);
        }
    }

    // Coefficient of the one-pole low-pass y += a (x - y) for a cutoff in Hz.
    private static float OnePoleCoefficient(float cutoffHz, int sampleRate)
    {
        float c = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        return 1f - MathF.Exp(-TwoPi * c / sampleRate);
    }
}
