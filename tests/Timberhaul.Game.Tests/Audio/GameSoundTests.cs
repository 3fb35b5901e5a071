/*
 * Checks the game's sound from a recording of whole play sessions. Two tests let Play wire up a
 * harness, a capture and the bot, then let Record start the game and step it frame by frame; the
 * other two steer with held keys. Finish then yields the samples, which are compared with what the
 * game was doing at the time. The capture is attached before the game starts, so frame numbers in
 * the recording match the frames counted by the tests.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Audio;

/// <summary>
/// The game scene's sound, heard the way --audio-out hears it: the autoplay bot drives the truck by the
/// stick into the trees and to the sell shop while a software mixer records every frame, and the recording
/// is read back from its WAV file.
/// </summary>
public sealed class GameSoundTests : IDisposable
{
    // Long enough for the bot (seed 1) to leave the ship, fell, fill the load, sell it and see the coins land.
    private const float PlaySeconds = 75f;

    /// <summary>
    /// Kept in fields so that Dispose can release them even when an assertion fails midway; both
    /// stay null if setup stops early.
    /// </summary>
    private GameHarness? _game;
    private SoundCapture? _capture;

    public void Dispose()
    {
        _game?.Dispose();
        _capture?.Dispose();
    }

    [Fact]
    public void Cutting_collecting_and_selling_are_heard_at_their_moments()
    {
        // Music and motor stay out of this mix, so what is heard is the moments themselves.
        var (game, capture, bot) = Play(scene =>
        {
            GameHarness.FindIn<LevelMusic>(scene)!.volume = 0f;
            // X is the idle volume and Y the driving volume. With these and the music at zero, the
            // stretch before the motor starts can be required to be exactly silent.
            GameHarness.FindIn<PlayerController>(scene)!.engineVolume = Vector2.Zero;
        });
        PlayerController? truck = null;
        // These lists are masks with one entry per frame. Rms uses them to pick the stretches to
        // measure, so each callback must add exactly one entry to each list.
        var cutting = new List<bool>();
        var selling = new List<bool>();
        var quiet = new List<bool>();
        int sellingSince = -1;
        Record(game, () =>
        {
            // A sale's clinks and its coins' landings follow for a few seconds after the last trunk leaves.
            truck ??= game.Level.player!;
            // Read before anything is added, the count is the index of the current frame.
            int frame = cutting.Count;
            // Moves forward for as long as the truck sells, then stays at the last selling frame.
            // If that is frame 1000, the selling mask remains on through frame 1149.
            sellingSince = truck.isSelling ? frame : sellingSince;
            cutting.Add(truck.isAttacking);
            selling.Add(sellingSince >= 0 && frame - sellingSince < 150);
            quiet.Add(!game.Level.isGameStart);
        });
        var samples = capture.Finish();

        Assert.True(bot.Sales > 0 && game.Level.killTreeCount > 0, $"the bot did not cut and sell ({bot.Activity})");
        // The masks only line up with the sound if the recording holds one block of samples per
        // frame; up to one extra block at the end is accepted.
        Assert.InRange(samples.Length, cutting.Count * SoundCapture.SamplesPerFrame, (cutting.Count + 1) * SoundCapture.SamplesPerFrame);
        Assert.Equal(0.0, SoundCapture.Rms(samples, quiet));
        double cut = SoundCapture.Rms(samples, cutting);
        double sale = SoundCapture.Rms(samples, selling);
        Assert.True(cut > 0.02, $"cutting is nearly silent (rms {cut:0.0000})");
        Assert.True(sale > 0.02, $"selling is nearly silent (rms {sale:0.0000})");

        // A sound counts only if the frame in which it was triggered is flagged, so the same clip
        // played at another moment does not satisfy the check.
        bool PlayedWhile(string clip, List<bool> when) => capture.OneShots.Any(p => p.Clip.StartsWith(clip, StringComparison.Ordinal) && when[p.Frame]);
        Assert.True(PlayedWhile("saw_hit_", cutting), "no saw hit while cutting");
        Assert.True(PlayedWhile("wood_pickup_", cutting), "no pickup knock while collecting");
        Assert.True(PlayedWhile("item_drop", cutting), "no pop when a tree dropped its wood");
        Assert.True(PlayedWhile("settle_coin_", selling), "no coins while selling");
        int pulses = truck!.PulseCount;
        // An upper bound only: a pulse may pass without a hit sound, but no pulse may give more
        // than one on average.
        Assert.True(capture.OneShots.Count(p => p.Clip.StartsWith("saw_hit_", StringComparison.Ordinal)) <= pulses, "more saw hits than saw pulses");
    }

    [Fact]
    public void Music_plays_from_the_start_and_the_motor_hum_follows_the_speed()
    {
        var keys = new PlayerControllerKeys();
        _game = new GameHarness(seed: 1);
        _game.Engine.InputSource = keys;
        _capture = new SoundCapture(_game.Engine);
        _game.Start();
        var truck = _game.Level.player!;
        var music = _game.Find<LevelMusic>();
        Assert.Equal(AudioType.BGM_1, music.Playing);

        // Before the motor starts (2 s) only the music sounds.
        _game.Step(1.5f);
        Assert.True(_game.StepUntil(() => _game.Level.isGameStart, 5f));
        // Gives the motor a second after the start to reach its idle volume before it is measured.
        _game.Step(1f);
        Assert.Equal(truck.engineVolume.X, truck.idleAudio!.Volume, 3);
        Assert.Equal(0f, truck.moveAudio!.Volume, 3);
        // The music and the two motor loops. The driving loop counts although its volume is 0, so
        // the motor's change of tone is a matter of volumes, not of starting and stopping loops.
        Assert.Equal(3, _capture.Mixer.ActiveVoices);

        keys.Hold(KeyCode.W);
        _game.Step(1.5f);
        // Checked first, so that a truck that is merely too slow is not mistaken for a fault in
        // the sound.
        Assert.True(truck.currentVelocity.Length() >= truck.moveAudioThreshold, "the truck did not get up to speed");
        Assert.Equal(0f, truck.idleAudio.Volume, 3);
        Assert.Equal(truck.engineVolume.Y, truck.moveAudio.Volume, 3);

        keys.Release(KeyCode.W);
        _game.Step(2f);
        Assert.Equal(truck.engineVolume.X, truck.idleAudio.Volume, 3);

        var samples = _capture.Finish();
        // Flags frames 10 to 99, which leaves the very beginning of the recording out of the
        // measurement.
        var musicOnly = Enumerable.Range(0, 100).Select(frame => frame >= 10).ToList();
        Assert.True(SoundCapture.Rms(samples, musicOnly) > 0.01, "the music is not in the recording");
    }

    [Fact]
    public void With_sound_off_in_the_save_the_recording_is_silent_while_the_game_plays_on()
    {
        var store = new Timberhaul.Runtime.Storage.InMemoryKeyValueStore();
        // Must be stored before Play, since the harness is built on this store.
        store.SetInt(UserData.ENABLE_AUDIO, 0);
        var (game, capture, bot) = Play(store: store);
        Record(game, () => { });
        var samples = capture.Finish();

        // Shows that there were moments to hear; without it, a bot that did nothing would also
        // pass as silent.
        Assert.True(bot.Sales > 0 && game.Level.killTreeCount > 0, $"the bot did not cut and sell ({bot.Activity})");
        Assert.True(samples.Length > (PlaySeconds - 1) * SoundCapture.SampleRate, "the recording is short");
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Sounds_missing_from_the_table_are_logged_as_content_errors_when_asked_for()
    {
        _game = new GameHarness(seed: 1).AfterBuild(scene =>
        {
            var audio = GameHarness.FindIn<AudioManager>(scene)!;
            // Takes one entry out of each table, so both the world and the interface route are
            // covered. AfterBuild lets this happen before the game starts.
            audio.audioDataList.RemoveAll(d => d.type == AudioType.MachineIdle);
            audio.audioDataListUI.RemoveAll(d => d.type == AudioType.ClickNoBtn);
        });
        _capture = new SoundCapture(_game.Engine);
        var keys = new PlayerControllerKeys();
        _game.Engine.InputSource = keys;
        using var log = Log.Capture();
        _game.Start();
        Assert.True(_game.StepUntil(() => _game.Level.isGameStart, 5f));
        _game.Step(1f);
        Assert.Contains("音效未配置 MachineIdle", log.Errors);

        // The locked worker building opens its lock panel; Escape closes it with the "no" click.
        var truck = _game.Level.player!;
        var pad = _game.Level.baseShip!.GetBuilding(BuildingType.Worker)!.trigger!.Position;
        // Puts the truck straight onto the building's pad, keeping its own height, so that the
        // panel opens without a drive.
        truck.Transform.Position = new Vector3(pad.X, truck.Transform.Position.Y, pad.Z);
        _game.Step(0.1f);
        // The entry has been missing all along, so the absent error shows that the report comes
        // with the request and not at startup.
        Assert.DoesNotContain("音效未配置 ClickNoBtn", log.Errors);
        keys.Hold(KeyCode.Escape);
        _game.Step(GameHarness.FrameTime);
        keys.Release(KeyCode.Escape);
        _game.Step(0.1f);

        Assert.Contains("音效未配置 ClickNoBtn", log.Errors);
        Assert.DoesNotContain(_capture.OneShots, p => p.Clip == "click_no");
    }

    /// <summary>
    /// Only prepares the game: nothing runs until Record starts it. That leaves room for the tune
    /// callback to change the built scene and for the capture and input to be in place by the first
    /// frame.
    /// </summary>
    private (GameHarness Game, SoundCapture Capture, AutoplayBot Bot) Play(Action<Timberhaul.Runtime.Scenes.Scene>? tune = null, Timberhaul.Runtime.Storage.InMemoryKeyValueStore? store = null)
    {
        _game = new GameHarness(store, seed: 1);
        if (tune != null)
        {
            _game.AfterBuild(tune);
        }

        _capture = new SoundCapture(_game.Engine);
        var bot = new AutoplayBot(_game.Engine, new AutoplaySettings { Seed = 1, TravelOn = false });
        _game.Engine.InputSource = bot;
        return (_game, _capture, bot);
    }

    // Starts the game and plays it, calling back after every frame (the first included).
    private static void Record(GameHarness game, Action afterFrame)
    {
        game.Start();
        // The state right after Start is frame 0, so the loop begins at 1. At 60 frames a second,
        // 75 seconds would give 4500 callbacks from 4499 ticks.
        afterFrame();
        int frames = (int)MathF.Round(PlaySeconds / GameHarness.FrameTime);
        for (int i = 1; i < frames; i++)
        {
            game.Engine.Tick(GameHarness.FrameTime);
            afterFrame();
        }
    }
}
