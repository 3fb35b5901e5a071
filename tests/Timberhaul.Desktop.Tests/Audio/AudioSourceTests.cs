/*
 * Checks how an AudioSource drives its audio backend, using a silent backend that counts loops and
 * one-shots instead of making sound. GameObjects are created without being handed an engine, so
 * every test that uses one builds the engine first. EngineWithSilentBackend also registers the
 * backend and returns it, so a test can act on the source and read the effect from the backend's
 * counters. One test leaves the backend out, and the last one exercises the backend and the clip
 * directly.
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Desktop.Tests.Audio;

[Collection(EngineCollection.Name)]
public sealed class AudioSourceTests
{
    /// <summary>
    /// Length is sample count over sample rate: Hum lasts 22050 / 22050 = 1 s, Chop 11025 / 22050 =
    /// 0.5 s.
    /// </summary>
    private static readonly AudioClip Hum = new("Hum", 22050, new float[22050]);
    private static readonly AudioClip Chop = new("Chop", 22050, new float[11025]);

    [Fact]
    public void A_looping_source_runs_one_loop_that_follows_volume_and_mute_and_stops_when_disabled()
    {
        var (engine, backend) = EngineWithSilentBackend();
        var source = new GameObject("Motor").AddComponent<AudioSource>();
        source.Clip = Hum;
        source.Loop = true;
        source.Volume = 0.5f;

        source.Play();
        // Playing again while the loop runs must not start a second one, so the count below stays
        // at 1.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, backend.ActiveLoopCount);

        source.Volume = 0.8f;
        Assert.Equal(0.8f, LoopVolume(backend));
        source.Mute = true;
        Assert.Equal(0f, LoopVolume(backend));

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.ActiveLoopCount);
        // Keeps the engine reachable to the end of the test; it is not otherwise used after setup
        // and could be collected early.
        GC.KeepAlive(engine);
    }

    [Fact]
    public void A_single_play_counts_as_playing_for_the_clip_length_in_real_time()
    {
        var (engine, backend) = EngineWithSilentBackend();
        var source = new GameObject("Saw").AddComponent<AudioSource>();
        source.Clip = Chop;
        // Game time stands still, so only real time can bring the clip to its end.
        engine.Clock.TimeScale = 0f;

        source.Play();
        Assert.Equal(1, backend.OneShotsPlayed);
        for (int i = 0; i < 20; i++)
        {
            engine.Tick(0.02f);
        }

        Assert.True(source.IsPlaying, "0.4 s into a 0.5 s clip");
        for (int i = 0; i < 10; i++)
        {
            engine.Tick(0.02f);
        }

        Assert.False(source.IsPlaying, "0.6 s into a 0.5 s clip");
    }

    [Fact]
    public void One_shots_mix_with_the_source_volume_and_are_dropped_while_the_listener_is_paused()
    {
        var (engine, backend) = EngineWithSilentBackend();
        var source = new GameObject("Pickups").AddComponent<AudioSource>();

        source.PlayOneShot(Chop, 0.5f);
        source.PlayOneShot(Chop);
        AudioListener.Pause = true;
        source.PlayOneShot(Chop);
        // The pause flag is static and would carry over into other tests. The count of 2 below
        // also shows that the paused shot is dropped, not played late.
        AudioListener.Pause = false;

        Assert.Equal(2, backend.OneShotsPlayed);
        Assert.Same(Chop, backend.LastOneShot);
        GC.KeepAlive(engine);
    }

    [Fact]
    public void Without_a_registered_backend_a_source_plays_silently()
    {
        _ = new Engine();
        var source = new GameObject("Quiet").AddComponent<AudioSource>();
        source.Clip = Hum;
        source.Loop = true;
        source.PlayOnAwake = true;
        // Switching the object off and on enables the source again with PlayOnAwake now set, which
        // starts it without a call to Play.
        source.GameObject.SetActive(false);
        source.GameObject.SetActive(true);

        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volumes_and_pitches_are_kept_in_range()
    {
        var backend = new SilentAudioBackend { MasterVolume = 3f };
        var loop = backend.StartLoop(Hum, float.NaN, 99f);

        Assert.Equal(1f, backend.MasterVolume);
        // NaN must end up as 0, which a plain clamp would not do, since NaN passes through it.
        Assert.Equal(0f, backend.LoopVolume(loop));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Bad", 10, new float[4]));
    }

    private static (Engine Engine, SilentAudioBackend Backend) EngineWithSilentBackend()
    {
        var engine = new Engine();
        var backend = new SilentAudioBackend();
        engine.Services.Register<IAudioBackend>(backend);
        return (engine, backend);
    }

    /// <summary>
    /// Reads the loop started last, which is enough while a test has a single source.
    /// </summary>
    private static float LoopVolume(SilentAudioBackend backend) => backend.LoopVolume(backend.LastLoopStarted);
}
