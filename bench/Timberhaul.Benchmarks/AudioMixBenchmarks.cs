using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core.Audio;
using Timberhaul.Runtime.Audio;

namespace Timberhaul.Benchmarks;

/// <summary>
/// What --audio-out costs a frame: mixing one 60 Hz frame (735 samples at 44.1 kHz) of a busy moment of play
/// (music and both motor loops, with a saw hit, two pickup knocks and a coin run sounding over them), and
/// the same frame mixed and appended to a WAV file.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private const int FrameSamples = 735;

    private readonly float[] _frame = new float[FrameSamples];
    private readonly List<AudioClip> _effects = new();
    private SoftwareMixer _mixer = new();
    private WavFileWriter? _writer;
    private string _path = string.Empty;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        const int rate = SoundSynth.SampleRate;
        _mixer.StartLoop(new AudioClip("bgm", rate, MusicSynth.Render(MusicTracks.Island, 1)), 0.25f);
        _mixer.StartLoop(new AudioClip("idle", rate, SoundSynth.MachineIdle()), 0.1f);
        _mixer.StartLoop(new AudioClip("move", rate, SoundSynth.MachineMove()), 0.4f);
        _effects.Add(new AudioClip("saw", rate, SoundSynth.Chop(1)));
        _effects.Add(new AudioClip("pickup", rate, SoundSynth.Pickup(1)));
        _effects.Add(new AudioClip("pickup2", rate, SoundSynth.Pickup(2)));
        _effects.Add(new AudioClip("coins", rate, SoundSynth.CoinSettle(1)));
        _path = Path.Combine(Path.GetTempPath(), "timberhaul-bench-mix.wav");
        _writer = new WavFileWriter(_path, _mixer.SampleRate);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer?.Dispose();
        File.Delete(_path);
    }

    [Benchmark]
    public float MixFrame()
    {
        KeepEffectsSounding();
        _mixer.Mix(_frame);
        return _frame[0];
    }

    [Benchmark]
    public float MixAndWriteFrame()
    {
        KeepEffectsSounding();
        _mixer.Mix(_frame);
        _writer!.Write(_frame);
        return _frame[0];
    }

    // The effects restart every 18 frames (0.3 s), about as often as the game plays them while cutting and selling.
    private void KeepEffectsSounding()
    {
        if (_frames++ % 18 == 0)
        {
            foreach (var clip in _effects)
            {
                _mixer.PlayOneShot(clip, 0.55f);
            }
        }
    }
}
