/*
 * Renders the synthesized sound effects and music loops and checks the raw samples, with no audio
 * device involved. Make maps a short name to a synth call so that theories can run over the clips
 * by name; Clips lists the names and whether each one loops. The checks cover loudness, quiet
 * edges, a smooth loop seam and repeatability by seed.
 */
using Timberhaul.Game.Core.Audio;

namespace Timberhaul.Game.Tests.Core;

public sealed class SoundSynthTests
{
    public static TheoryData<string, bool> Clips() => new()
    {
        { "chop", false },
        { "pickup", false },
        { "pop", false },
        { "coins", false },
        { "bomb", false },
        { "click", false },
        { "cancel", false },
        { "idle", true },
        { "move", true },
        { "bgm1", true },
        { "bgm2", true },
        { "bgm3", true },
    };

    /// <summary>
    /// Click, cancel, idle and move take no seed, which is why the seed theory below leaves them
    /// out. A new clip needs an arm here as well as a row in Clips.
    /// </summary>
    private static float[] Make(string name, int seed) => name switch
    {
        "chop" => SoundSynth.Chop(seed),
        "pickup" => SoundSynth.Pickup(seed),
        "pop" => SoundSynth.ItemPop(seed),
        "coins" => SoundSynth.CoinSettle(seed),
        "bomb" => SoundSynth.Bomb(seed),
        "click" => SoundSynth.Click(),
        "cancel" => SoundSynth.CancelClick(),
        "idle" => SoundSynth.MachineIdle(),
        "move" => SoundSynth.MachineMove(),
        "bgm1" => MusicSynth.Render(MusicTracks.Island, seed),
        "bgm2" => MusicSynth.Render(MusicTracks.Harbour, seed),
        "bgm3" => MusicSynth.Render(MusicTracks.Meadow, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_finite_unclipped_and_start_and_end_in_near_silence(string name, bool loops)
    {
        var samples = Make(name, 7);

        Assert.NotEmpty(samples);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        float peak = samples.Max(MathF.Abs);
        // A peak above 1 would clip on playback, and one below 0.3 would be too faint beside the
        // others.
        Assert.InRange(peak, 0.3f, 1f);
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        // The peak alone could come from a single spike; the root mean square needs energy across
        // the whole clip.
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms})");
        Assert.InRange(samples[0], -0.01f, 0.01f);
        Assert.InRange(samples[^1], -0.05f, 0.05f);

        if (loops)
        {
            // The jump across the seam must be no bigger than the clip's own steps, or the loop clicks.
            float largestStep = 0f;
            for (int i = 1; i < samples.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
            }

            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep);
        }
    }

    [Theory]
    [InlineData("chop")]
    [InlineData("pickup")]
    [InlineData("pop")]
    [InlineData("coins")]
    [InlineData("bomb")]
    public void Same_seed_gives_the_same_clip_and_other_seeds_vary_it(string name)
    {
        Assert.Equal(Make(name, 3), Make(name, 3));
        // xUnit compares arrays element by element, so one differing sample is enough.
        Assert.NotEqual(Make(name, 3), Make(name, 4));
    }

    [Fact]
    public void The_three_music_loops_differ_in_length_and_content()
    {
        var loops = new[] { Make("bgm1", 1), Make("bgm2", 1), Make("bgm3", 1) };

        Assert.Equal(3, loops.Select(l => l.Length).Distinct().Count());
        // Samples divided by the sample rate give seconds, so a loop must last from 4 to 16
        // seconds.
        Assert.All(loops, l => Assert.InRange(l.Length / (float)SoundSynth.SampleRate, 4f, 16f));
    }
}
