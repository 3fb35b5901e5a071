namespace Timberhaul.Game.Core.Audio;

/// <summary>
/// The game's sound effects, made in code from tones and filtered noise. Every recipe is deterministic
/// for its seed; seeds vary pitch and timing slightly so repeated hits do not sound identical.
/// </summary>
public static class SoundSynth
{
    /// <summary>Sample rate of every clip the game makes.</summary>
    public const int SampleRate = 22050;

    /// <summary>One saw hit on a trunk: a woody thunk with a short splintering noise burst.</summary>
    public static float[] Chop(int seed)
    {
        var noise = new SynthNoise(seed);
        float pitch = noise.Range(0.88f, 1.12f);
        float splinter = noise.Range(3200f, 4600f);
        var buffer = new float[SynthOps.Samples(0.3f, SampleRate)];
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.3f, 230f * pitch, 95f * pitch, 0.03f, 0.75f, 0.002f, 0.07f);
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.12f, 540f * pitch, 510f * pitch, 0.02f, 0.22f, 0.001f, 0.035f, Waveform.Triangle);
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.08f, 870f * pitch, 850f * pitch, 0.02f, 0.12f, 0.001f, 0.02f);
        SynthOps.AddNoise(buffer, SampleRate, ref noise, 0f, 0.09f, 0.9f, 0.001f, 0.022f, splinter, 1500f, 700f);
        SynthOps.AddNoise(buffer, SampleRate, ref noise, 0.002f, 0.16f, 0.5f, 0.002f, 0.05f, 700f, 400f, 0f);
        SynthOps.Saturate(buffer, 1.4f);
        SynthOps.NormalizePeak(buffer, 0.9f);
        return buffer;
    }

    /// <summary>A trunk landing on the truck: a short hollow wooden knock.</summary>
    public static float[] Pickup(int seed)
    {
        var noise = new SynthNoise(seed);
        float pitch = noise.Range(0.85f, 1.15f);
        var buffer = new float[SynthOps.Samples(0.13f, SampleRate)];
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.13f, 760f * pitch, 390f * pitch, 0.012f, 0.7f, 0.001f, 0.03f);
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.05f, 1480f * pitch, 1350f * pitch, 0.01f, 0.18f, 0.001f, 0.012f, Waveform.Triangle);
        SynthOps.AddNoise(buffer, SampleRate, ref noise, 0f, 0.012f, 0.35f, 0.0005f, 0.003f, 6000f, 6000f, 1800f);
        SynthOps.NormalizePeak(buffer, 0.8f);
        return buffer;
    }

    /// <summary>An item or buff pickup appearing: a bubbly pop that rises with a little sparkle on top.</summary>
    public static float[] ItemPop(int seed)
    {
        var noise = new SynthNoise(seed);
        float pitch = noise.Range(0.95f, 1.05f);
        var buffer = new float[SynthOps.Samples(0.22f, SampleRate)];
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.16f, 420f * pitch, 980f * pitch, 0.035f, 0.6f, 0.002f, 0.06f);
        SynthOps.AddTone(buffer, SampleRate, 0.05f, 0.17f, 1960f * pitch, 1960f * pitch, 0f, 0.22f, 0.001f, 0.05f, Waveform.Bell);
        SynthOps.AddTone(buffer, SampleRate, 0.09f, 0.13f, 2620f * pitch, 2620f * pitch, 0f, 0.16f, 0.001f, 0.04f, Waveform.Bell);
        SynthOps.NormalizePeak(buffer, 0.7f);
        return buffer;
    }

    /// <summary>Coins settling into the counter: a run of bright metallic clinks that thin out.</summary>
    public static float[] CoinSettle(int seed)
    {
        var noise = new SynthNoise(seed);
        var buffer = new float[SynthOps.Samples(0.62f, SampleRate)];
        ReadOnlySpan<float> partials = [1f, 1.34f, 2.15f, 2.76f, 3.42f];
        ReadOnlySpan<float> weights = [0.5f, 0.32f, 0.22f, 0.14f, 0.09f];
        float time = 0f;
        float loudness = 1f;
        for (int clink = 0; clink < 6 && time < 0.42f; clink++)
        {
            float root = noise.Range(2100f, 2800f);
            for (int p = 0; p < partials.Length; p++)
            {
                float decay = 0.11f / (1f + (0.6f * p));
                SynthOps.AddTone(buffer, SampleRate, time, 0.2f, root * partials[p], root * partials[p], 0f, weights[p] * loudness, 0.0008f, decay);
            }

            SynthOps.AddNoise(buffer, SampleRate, ref noise, time, 0.008f, 0.25f * loudness, 0.0005f, 0.002f, 9000f, 9000f, 3500f);
            time += noise.Range(0.045f, 0.1f) * (1f + (0.25f * clink));
            loudness *= 0.82f;
        }

        SynthOps.NormalizePeak(buffer, 0.75f);
        return buffer;
    }

    /// <summary>A bomb going off: a sharp crack, a deep falling boom and a rumbling noise tail.</summary>
    public static float[] Bomb(int seed)
    {
        var noise = new SynthNoise(seed);
        var buffer = new float[SynthOps.Samples(1.4f, SampleRate)];
        SynthOps.AddTone(buffer, SampleRate, 0f, 1.2f, 95f, 32f, 0.12f, 0.9f, 0.004f, 0.32f);
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.5f, 180f, 60f, 0.05f, 0.3f, 0.002f, 0.1f, Waveform.Triangle);
        SynthOps.AddNoise(buffer, SampleRate, ref noise, 0f, 1.4f, 1.1f, 0.003f, 0.38f, 2600f, 160f, 25f);
        SynthOps.AddNoise(buffer, SampleRate, ref noise, 0f, 0.05f, 0.5f, 0.0005f, 0.012f, 8000f, 5000f, 1500f);
        SynthOps.Saturate(buffer, 1.8f);
        SynthOps.NormalizePeak(buffer, 0.95f);
        return buffer;
    }

    /// <summary>A confirming button press: a short bright tick.</summary>
    public static float[] Click()
    {
        var noise = new SynthNoise(300);
        var buffer = new float[SynthOps.Samples(0.06f, SampleRate)];
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.06f, 1900f, 1700f, 0.005f, 0.6f, 0.0005f, 0.012f);
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.03f, 3400f, 3400f, 0f, 0.2f, 0.0005f, 0.006f);
        SynthOps.AddNoise(buffer, SampleRate, ref noise, 0f, 0.006f, 0.3f, 0.0003f, 0.0015f, 9000f, 9000f, 2500f);
        SynthOps.NormalizePeak(buffer, 0.7f);
        return buffer;
    }

    /// <summary>A closing or cancelling press: lower and duller than <see cref="Click"/>.</summary>
    public static float[] CancelClick()
    {
        var noise = new SynthNoise(301);
        var buffer = new float[SynthOps.Samples(0.08f, SampleRate)];
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.08f, 720f, 520f, 0.015f, 0.6f, 0.001f, 0.02f);
        SynthOps.AddTone(buffer, SampleRate, 0f, 0.05f, 1050f, 980f, 0.01f, 0.12f, 0.001f, 0.01f, Waveform.Triangle);
        SynthOps.AddNoise(buffer, SampleRate, ref noise, 0f, 0.01f, 0.25f, 0.0005f, 0.003f, 1600f, 1600f, 300f);
        SynthOps.NormalizePeak(buffer, 0.65f);
        return buffer;
    }

    /// <summary>The saw machine idling: a low, slowly throbbing motor hum. Loops seamlessly.</summary>
    public static float[] MachineIdle() => MotorHum(36, 9, 0.35f, 0.55f, [0.55f, 0.35f, 0.22f, 0.12f, 0f, 0.07f]);

    /// <summary>The saw machine under way: a higher, busier hum. Loops seamlessly.</summary>
    public static float[] MachineMove() => MotorHum(52, 14, 0.25f, 0.7f, [0.5f, 0.38f, 0.28f, 0.18f, 0.1f, 0.08f, 0.05f]);

    /// <summary>
    /// A one-second motor loop: whole-hertz harmonics of <paramref name="baseHz"/> under a whole-hertz
    /// throb, so every component ends exactly where it started and the loop has no seam. Sines that all
    /// start at phase zero also make the clip start at silence.
    /// </summary>
    private static float[] MotorHum(int baseHz, int throbHz, float throbDepth, float peak, ReadOnlySpan<float> harmonics)
    {
        int length = SampleRate;
        var buffer = new float[length];
        float step = MathF.PI * 2f / SampleRate;
        for (int n = 0; n < length; n++)
        {
            float sum = 0f;
            for (int h = 0; h < harmonics.Length; h++)
            {
                if (harmonics[h] != 0f)
                {
                    // Integer phase index keeps the waveform exactly periodic over the buffer.
                    long index = (long)baseHz * (h + 1) * n % SampleRate;
                    sum += harmonics[h] * MathF.Sin(step * index);
                }
            }

            long throbIndex = (long)throbHz * n % SampleRate;
            long wobbleIndex = 3L * n % SampleRate;
            float throb = 1f + (throbDepth * MathF.Sin(step * throbIndex)) + (0.08f * MathF.Sin(step * wobbleIndex));
            buffer[n] = sum * throb;
        }

        SynthOps.NormalizePeak(buffer, peak);
        return buffer;
    }
}
