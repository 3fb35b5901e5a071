/*
 * Exercises the software mixer by pulling blocks of samples from it and checking their levels.
 * Clips of constant value make volume and clipping readable straight from the output, and a ramp
 * clip shows the playback position. One-shots, loops, master volume, pause and the voice limit are
 * covered without any audio device.
 */
using Timberhaul.Runtime.Audio;

namespace Timberhaul.Runtime.Tests.Audio;

public sealed class SoftwareMixerTests
{
    private const int Rate = 44100;

    private static AudioClip Flat(string name, int sampleRate, int length, float value) =>
        new(name, sampleRate, Enumerable.Repeat(value, length).ToArray());

    /// <summary>
    /// Each call moves the mixer on by count samples, so consecutive calls hear consecutive
    /// stretches of sound.
    /// </summary>
    private static float[] Mix(SoftwareMixer mixer, int count)
    {
        var output = new float[count];
        mixer.Mix(output);
        return output;
    }

    [Theory]
    [InlineData(22050, 1f, 200)]
    [InlineData(22050, 2f, 100)]
    [InlineData(44100, 0.5f, 200)]
    public void A_one_shot_plays_once_resampled_to_the_mix_rate_and_pitch(int clipRate, float pitch, int expectedSamples)
    {
        var mixer = new SoftwareMixer(Rate);
        mixer.PlayOneShot(Flat("flat", clipRate, 100, 0.5f), volume: 0.8f, pitch: pitch);

        var output = Mix(mixer, 400);

        int sounding = output.Count(s => s != 0f);
        // The expected length is 100 × 44100 / clipRate / pitch: 200 for a 22050 Hz clip, 100 when
        // pitch 2 halves it. The leeway allows for resampling at the clip's end.
        Assert.InRange(sounding, expectedSamples - 2, expectedSamples + 1);
        Assert.Equal(0.4f, output[10], 4);
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.All(Mix(mixer, 100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_follows_its_volume_and_stops_on_request()
    {
        var mixer = new SoftwareMixer(Rate);
        var loop = mixer.StartLoop(Flat("hum", Rate, 50, 0.5f), volume: 1f);

        // 500 samples are ten passes over the 50-sample clip, so a gap at a wrap would show as a
        // wrong level.
        Assert.All(Mix(mixer, 500), s => Assert.Equal(0.5f, s, 4));
        mixer.SetLoopVolume(loop, 0.5f);
        Assert.All(Mix(mixer, 120), s => Assert.Equal(0.25f, s, 4));
        mixer.SetLoopVolume(loop, 0f);
        Assert.All(Mix(mixer, 120), s => Assert.Equal(0f, s));
        // Volume 0 only silences a loop; it stays active until StopLoop.
        Assert.True(mixer.IsLoopActive(loop));

        mixer.StopLoop(loop);
        Assert.False(mixer.IsLoopActive(loop));
        // Setting the volume of a stopped loop must neither fail nor bring it back.
        mixer.SetLoopVolume(loop, 1f);
        Assert.All(Mix(mixer, 120), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Master_volume_zero_and_pause_silence_the_mix_and_a_paused_loop_resumes_where_it_was()
    {
        var mixer = new SoftwareMixer(Rate);
        // Sample i holds i / 1000, so the level tells which sample is playing.
        var ramp = new AudioClip("ramp", Rate, Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray());
        mixer.StartLoop(ramp);
        Mix(mixer, 100);

        mixer.MasterVolume = 0f;
        Assert.All(Mix(mixer, 100), s => Assert.Equal(0f, s));
        mixer.MasterVolume = 1f;

        mixer.Paused = true;
        // A one-shot started during a pause is dropped, not queued, which is why only the loop
        // remains as a voice at the end.
        mixer.PlayOneShot(Flat("dropped", Rate, 1000, 1f));
        Assert.All(Mix(mixer, 300), s => Assert.Equal(0f, s));
        mixer.Paused = false;

        // A silent master volume lets the loop run on (100 + 100 samples); the pause held it.
        var after = Mix(mixer, 1);
        Assert.Equal(0.2f, after[0], 4);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void Loud_sounds_together_clip_at_full_scale_and_a_full_mixer_drops_its_oldest_one_shot_never_a_loop()
    {
        var mixer = new SoftwareMixer(Rate);
        var loop = mixer.StartLoop(Flat("hum", Rate, 100, 0.01f));
        var first = Flat("first", Rate, 10_000, 0.9f);
        mixer.PlayOneShot(first);
        mixer.PlayOneShot(Flat("second", Rate, 10_000, 0.9f));
        // The sum would be 0.01 + 0.9 + 0.9 = 1.81, held at 1.
        Assert.All(Mix(mixer, 10), s => Assert.Equal(1f, s));

        // With three voices already playing, this asks for three more than fit. The clips are far
        // longer than the samples mixed here, so none ends by itself and room comes only from
        // dropping one-shots.
        for (int i = 0; i < SoftwareMixer.MaxVoices; i++)
        {
            mixer.PlayOneShot(Flat("late" + i, Rate, 10_000, 0.001f));
        }

        Assert.Equal(SoftwareMixer.MaxVoices, mixer.ActiveVoices);
        Assert.True(mixer.IsLoopActive(loop));

        // Both loud ones were the oldest and gave way: what is left is far below their level.
        Assert.All(Mix(mixer, 10), s => Assert.InRange(s, 0f, 0.1f));
    }
}
