/*
 * Tests AudioManager against a recording audio backend and a fake haptics client, with no real
 * sound or device. The constructor registers these fakes on a fresh engine; MakeManager then
 * builds a manager from the tables a test passes in, and Advance steps time so that delayed sounds
 * can fire. Tests read the outcome from the backend's list, the haptic pulses, the running
 * routines and the captured log. Preferences have to be set before MakeManager where a test wants
 * the manager to begin with them.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Core.Audio;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Effects;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Core;

public sealed class AudioManagerTests
{
    private const float Dt = 1f / 60f;

    private readonly Engine _engine;
    private readonly RecordingBackend _backend = new();
    private readonly FakeHaptics _haptics = new();

    public AudioManagerTests()
    {
        _engine = new Engine();
        // The store is static, so a fresh one keeps the settings of one test out of the next.
        PlayerPrefsManager.Store = new InMemoryKeyValueStore();
        _engine.Services.Register<IAudioBackend>(_backend);
        _engine.Services.Register<IRandomSource>(new SeededRandom(42));
        _engine.Services.Register<IHaptics>(_haptics);
    }

    /// <summary>
    /// The samples are silent, as the tests tell clips apart by name alone.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, 22050, new float[64]);

    /// <summary>
    /// Leaves the entry's own audio source unset, so the sound goes to the manager's world or
    /// interface source.
    /// </summary>
    private static AudioData Entry(AudioType type, float delay, params AudioClip?[] clips) =>
        new() { type = type, delay = delay, clipList = [.. clips] };

    private AudioManager MakeManager(List<AudioData>? world = null, List<AudioData>? ui = null)
    {
        var go = new GameObject("AudioManager");
        // The sources and tables are assigned inside the construction bracket, so they are in
        // place before the manager first runs in the tick below.
        _engine.BeginConstruction();
        var manager = go.AddComponent<AudioManager>();
        manager.audioSource = go.AddComponent<AudioSource>();
        // World 0.9 and interface 0.6 differ on purpose: the recorded volume tells which source
        // played a sound.
        manager.audioSource.Volume = 0.9f;
        manager.audioSourceUI = go.AddComponent<AudioSource>();
        manager.audioSourceUI.Volume = 0.6f;
        manager.audioDataList = world ?? new List<AudioData>();
        manager.audioDataListUI = ui ?? new List<AudioData>();
        _engine.EndConstruction();
        _engine.Tick(Dt);
        return manager;
    }

    private void Advance(float seconds)
    {
        // Rounds to whole frames, so 0.2 s is 12 ticks and 0.15 s is 9.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++)
        {
            _engine.Tick(Dt);
        }
    }

    [Fact]
    public void Sounds_wait_their_delay_and_play_once_on_the_entry_world_or_interface_source()
    {
        var own = new GameObject("Truck").AddComponent<AudioSource>();
        own.Volume = 0.3f;
        var bomb = Entry(AudioType.Bomb, 0.3f, Clip("boom"));
        var pickup = Entry(AudioType.WoodPickup, 0f, Clip("knock"));
        pickup.audioSource = own;
        var click = Entry(AudioType.ClickBtn, 0f, Clip("tick"));
        var manager = MakeManager([bomb, pickup], [click]);

        manager.Play(AudioType.Bomb);
        manager.Play(AudioType.WoodPickup);
        manager.PlayUI(AudioType.ClickBtn);
        // Sounds without a delay play within the call itself, before any tick. The volume 0.3
        // shows that the pickup used its own source rather than the world one.
        Assert.Equal(new[] { ("knock", 0.3f), ("tick", 0.6f) }, _backend.Played);

        Advance(0.2f);
        Assert.Equal(2, _backend.Played.Count);
        // Brings the total to 21 ticks, past the 18 that make up the bomb's 0.3 s delay.
        Advance(0.15f);
        Assert.Equal(("boom", 0.9f), _backend.Played[2]);
        Advance(1f);
        Assert.Equal(3, _backend.Played.Count);
    }

    [Fact]
    public void With_sound_off_no_routine_starts_and_the_master_volume_is_zero()
    {
        PlayerPrefsManager.EnableAudio = false;
        var manager = MakeManager([Entry(AudioType.Bomb, 0.5f, Clip("boom"))], [Entry(AudioType.ClickBtn, 0.5f, Clip("tick"))]);
        using var cap = Log.Capture();

        manager.Play(AudioType.Bomb);
        manager.PlayUI(AudioType.ClickBtn);
        // This type is in neither table, yet no error is expected: with sound off, the request
        // ends before a missing entry is reported.
        manager.PlayUI(AudioType.SettleCoin);

        Assert.Equal(0, _engine.Routines.RunningCount);
        Assert.Equal(0f, _backend.MasterVolume);
        Assert.Empty(cap.Errors);
        Advance(1f);
        Assert.Empty(_backend.Played);
    }

    [Fact]
    public void Sound_on_starts_a_delay_routine_and_sets_the_master_volume_to_one()
    {
        // Starts away from 1, the backend's default, so the check below proves that the manager
        // set the volume.
        _backend.MasterVolume = 0.2f;
        var manager = MakeManager([Entry(AudioType.Bomb, 0.5f, Clip("boom"))]);

        manager.Play(AudioType.Bomb);

        Assert.Equal(1, _engine.Routines.RunningCount);
        Assert.Equal(1f, _backend.MasterVolume);
    }

    [Fact]
    public void Unconfigured_sounds_are_errors_on_the_interface_channel_only()
    {
        // Bomb has an entry with no clips and SettleCoin has no entry at all. Both count as
        // unconfigured: Play passes over them quietly, and PlayUI logs an error for each.
        var manager = MakeManager([Entry(AudioType.Bomb, 0f)]);
        using var cap = Log.Capture();

        manager.Play(AudioType.Bomb);
        manager.Play(AudioType.SettleCoin);
        manager.PlayUI(AudioType.Bomb);
        manager.PlayUI(AudioType.SettleCoin);

        Assert.Equal(new[] { "音效未配置 Bomb", "音效未配置 SettleCoin" }, cap.Errors);
        Assert.Empty(_backend.Played);
        Assert.Equal(0, _engine.Routines.RunningCount);
    }

    [Fact]
    public void A_type_configured_twice_is_an_error_and_the_first_entry_stays()
    {
        // Opened before the manager is built, because the duplicate is reported during its setup.
        using var cap = Log.Capture();
        var manager = MakeManager(
            [Entry(AudioType.ClickBtn, 0f, Clip("first"))],
            [Entry(AudioType.ClickBtn, 0f, Clip("second")), Entry(AudioType.ClickNoBtn, 0f, Clip("no"))]);

        manager.PlayUI(AudioType.ClickBtn);
        manager.PlayUI(AudioType.ClickNoBtn);

        Assert.Equal(new[] { "音效有重复配置 ClickBtn" }, cap.Errors);
        // The kept entry comes from the world list although PlayUI asked for it, so the two lists
        // share one set of types.
        Assert.Equal(new[] { "first", "no" }, _backend.Played.Select(p => p.Clip));
    }

    [Fact]
    public void An_empty_clip_slot_is_reported_with_type_and_index_and_plays_nothing()
    {
        // A list holding a null differs from an empty list: the entry counts as configured, so
        // even Play reports the gap, with the slot's index 0.
        var manager = MakeManager([Entry(AudioType.SawHit, 0f, (AudioClip?)null)]);
        using var cap = Log.Capture();

        manager.Play(AudioType.SawHit);

        Assert.Equal(new[] { "音效未配置 SawHit 0" }, cap.Errors);
        Assert.Empty(_backend.Played);
    }

    [Fact]
    public void Random_clips_cover_the_list_repeat_for_the_same_seed_and_leave_the_game_random_alone()
    {
        var clips = new List<AudioClip?> { Clip("a"), Clip("b"), Clip("c"), Clip("d") };
        var game = _engine.Services.Get<IRandomSource>();
        // A twin of the registered generator, with the same seed. If the managers had drawn from
        // the game's generator, the two would be out of step at the final comparison.
        var untouched = new SeededRandom(42);

        var manager = MakeManager();
        var picks = Enumerable.Range(0, 200).Select(_ => manager.GetRandomClip(clips, AudioType.SawHit)!.Name).ToList();
        var second = MakeManager();
        var again = Enumerable.Range(0, 200).Select(_ => second.GetRandomClip(clips, AudioType.SawHit)!.Name).ToList();

        Assert.Equal(4, picks.Distinct().Count());
        // An even spread of 200 picks over four clips would be 50 each; the range allows half as
        // many either way.
        Assert.All(picks.GroupBy(p => p), g => Assert.InRange(g.Count(), 25, 75));
        // A second manager repeats the sequence, so the picks come from a fixed seed and not from
        // the clock.
        Assert.Equal(picks, again);
        Assert.Equal(untouched.Next(0, 1000), game.Next(0, 1000));
    }

    /// <summary>
    /// The first two rows put the minimum spacing above 0.1 s and at or below 0.25 s. It applies
    /// across kinds of pulse, as a hit is followed by a build.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true, 1)]
    [InlineData(0.25f, true, 2)]
    [InlineData(0.25f, false, 0)]
    public void Haptic_pulses_keep_the_minimum_spacing(float gap, bool vibrationOn, int expectedPulses)
    {
        PlayerPrefsManager.EnableVibration = vibrationOn;
        var manager = MakeManager();

        manager.VibrationHit();
        Advance(gap);
        manager.VibrationBuild();

        Assert.Equal(expectedPulses, _haptics.Pulses.Count);
        Assert.All(_haptics.Pulses, p => Assert.Equal((0.5f, 0.5f), p));
        // The fake starts enabled, so the row with vibration off shows that the manager passes the
        // setting on.
        Assert.Equal(vibrationOn, _haptics.Enabled);
    }

    [Fact]
    public void Without_a_registered_client_the_stand_in_logs_the_pulse_and_nudges_the_camera()
    {
        var engine = new Engine();
        var shaker = new GameObject("Main Camera").AddComponent<CameraShaker>();
        var manager = new GameObject("AudioManager").AddComponent<AudioManager>();
        using var cap = Log.Capture();

        manager.VibrationHit();
        manager.VibrationPermission();

        Assert.IsType<HapticsStandIn>(engine.Services.Get<IHaptics>());
        Assert.True(cap.Contains(LogLevel.Info, "[HapticsStandIn] pulse intensity 0.50 sharpness 0.50"));
        Assert.True(cap.Contains(LogLevel.Info, "[HapticsStandIn] vibrate"));
        // Both calls shake the camera although no time passes between them, so the second is not
        // held back by the spacing between pulses.
        Assert.Equal(2, shaker.ActiveShakeCount);
    }

    [Fact]
    public void The_game_catalogue_configures_every_sound_without_errors()
    {
        using var cap = Log.Capture();
        var go = new GameObject("AudioManager");
        _engine.BeginConstruction();
        var manager = go.AddComponent<AudioManager>();
        GameSounds.Configure(manager, seed: 1);
        _engine.EndConstruction();

        var types = Enum.GetValues<AudioType>().Where(t => t != AudioType.None).ToList();
        Assert.All(types, t => Assert.True(manager.IsConfigured(t), t.ToString()));
        // Single also fails if the saw hit is listed twice.
        Assert.Equal(GameSounds.SawHitVariations, manager.audioDataList.Single(d => d.type == AudioType.SawHit).clipList.Count);
        Assert.Empty(cap.Errors);

        var loop = new GameObject("Music").AddComponent<AudioSource>();
        Assert.True(manager.PlayLoop(AudioType.BGM_2, loop));
        Assert.True(loop.IsPlaying);
        Assert.Equal("bgm_2", loop.Clip!.Name);
    }

    /// <summary>Records every one-shot with the volume it was given.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Incremented before use, so the first handle carries 1 and no two loops share a number.
        /// </summary>
        private int _nextLoop;

        public List<(string Clip, float Volume)> Played { get; } = new();

        public bool IsAvailable => false;

        public float MasterVolume { get; set; } = 1f;

        public bool Paused { get; set; }

        public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f) => Played.Add((clip.Name, volume));

        public AudioLoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f) => new(++_nextLoop);

        public void SetLoopVolume(AudioLoopHandle handle, float volume)
        {
        }

        public void SetLoopPitch(AudioLoopHandle handle, float pitch)
        {
        }

        public void StopLoop(AudioLoopHandle handle)
        {
        }

        /// <summary>
        /// Goes by the handle alone: StopLoop records nothing, so a stopped loop still reads as
        /// active here.
        /// </summary>
        public bool IsLoopActive(AudioLoopHandle handle) => handle.IsValid;
    }

    /// <summary>
    /// Only transient pulses are recorded; the other calls leave no trace, so the pulse count does
    /// not include them.
    /// </summary>
    private sealed class FakeHaptics : IHaptics
    {
        public bool Enabled { get; set; } = true;

        public List<(float Intensity, float Sharpness)> Pulses { get; } = new();

        public void PlayTransient(float intensity, float sharpness) => Pulses.Add((intensity, sharpness));

        public void Vibrate()
        {
        }

        public void PlaySuccess()
        {
        }

        public void PlayWarning()
        {
        }
    }
}
