using System.Buffers.Binary;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Audio;

namespace Timberhaul.Game.Tests.Harness;

/// <summary>
/// What a headless game plays, as the --audio-out recording makes it: a software mixer registered as the
/// engine's sound backend records every frame into a WAV file, which <see cref="Finish"/> reads back. A
/// tap beside the mixer also notes each one-shot's clip and the frame it was asked for. Attach before the
/// game's first frame, so frame <c>i</c> covers samples <c>[i, i + 1) × SamplesPerFrame</c>.
/// </summary>
internal sealed class SoundCapture : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"timberhaul-sound-{Guid.NewGuid():N}.wav");
    private readonly AudioRecorder _recorder;
    private readonly ClipTap _tap;
    private bool _finished;

    public SoundCapture(Engine engine)
    {
        Mixer = new SoftwareMixer();
        _tap = new ClipTap(engine);
        _recorder = new AudioRecorder(Mixer, new WavFileWriter(_path, Mixer.SampleRate));
        engine.Services.Register<IAudioBackend>(new TeeAudioBackend(Mixer, _tap));
        engine.AddSystem(_recorder);
    }

    public const int SampleRate = SoftwareMixer.DefaultSampleRate;

    /// <summary>Samples of one headless frame.</summary>
    public static int SamplesPerFrame => (int)Math.Round(SampleRate * (double)GameHarness.FrameTime);

    public SoftwareMixer Mixer { get; }

    /// <summary>Every one-shot asked for: the clip's name and the frame (0 = the game's first).</summary>
    public IReadOnlyList<(string Clip, int Frame)> OneShots => _tap.Played;

    /// <summary>Closes the file and reads it back as samples in [-1, 1], checking it is mono 16-bit PCM at the mixer's rate.</summary>
    public float[] Finish()
    {
        if (!_finished)
        {
            _finished = true;
            _recorder.Dispose();
        }

        var bytes = File.ReadAllBytes(_path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(SampleRate, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new float[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i))) / 32767f;
        }

        return samples;
    }

    /// <summary>Root mean square of the frames that <paramref name="pick"/> chose.</summary>
    public static double Rms(float[] samples, IReadOnlyList<bool> pick)
    {
        double sum = 0;
        long count = 0;
        int perFrame = SamplesPerFrame;
        for (int frame = 0; frame < pick.Count; frame++)
        {
            if (!pick[frame])
            {
                continue;
            }

            for (int i = frame * perFrame; i < (frame + 1) * perFrame && i < samples.Length; i++)
            {
                sum += (double)samples[i] * samples[i];
                count++;
            }
        }

        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }

    public void Dispose()
    {
        if (!_finished)
        {
            _finished = true;
            _recorder.Dispose();
        }

        File.Delete(_path);
    }

    /// <summary>Notes one-shots by name and frame; plays nothing.</summary>
    private sealed class ClipTap : IAudioBackend
    {
        private readonly Engine _engine;
        private readonly SilentAudioBackend _loops = new();

        public ClipTap(Engine engine) => _engine = engine;

        public List<(string Clip, int Frame)> Played { get; } = new();

        public bool IsAvailable => false;

        public float MasterVolume { get; set; } = 1f;

        public bool Paused { get; set; }

        // The engine counts the frame being stepped from 1.
        public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f) => Played.Add((clip.Name, _engine.Clock.FrameCount - 1));

        public AudioLoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f) => _loops.StartLoop(clip, volume, pitch);

        public void SetLoopVolume(AudioLoopHandle handle, float volume) => _loops.SetLoopVolume(handle, volume);

        public void SetLoopPitch(AudioLoopHandle handle, float pitch) => _loops.SetLoopPitch(handle, pitch);

        public void StopLoop(AudioLoopHandle handle) => _loops.StopLoop(handle);

        public bool IsLoopActive(AudioLoopHandle handle) => _loops.IsLoopActive(handle);
    }
}
