using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Audio;

/// <summary>
/// Records what a <see cref="SoftwareMixer"/> plays into a WAV file, in step with the engine's real-time
/// clock: at the end of every frame it mixes the samples that frame's time covers and appends them, so
/// the file is as long as the run and each sound sits where the game played it. A disk fault stops the
/// recording with one error line; the game goes on.
/// </summary>
public sealed class AudioRecorder : IFrameSystem, IDisposable
{
    private readonly SoftwareMixer _mixer;
    private readonly WavFileWriter _writer;
    private readonly float[] _chunk = new float[2048];
    private double? _origin;
    private long _mixed;
    private bool _stopped;

    public AudioRecorder(SoftwareMixer mixer, WavFileWriter writer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(writer);
        if (mixer.SampleRate != writer.SampleRate)
        {
            throw new ArgumentException("The mixer and the file must have one sample rate.", nameof(writer));
        }

        _mixer = mixer;
        _writer = writer;
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>Seconds of sound in the file.</summary>
    public double Seconds => _writer.Seconds;

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_stopped)
        {
            return;
        }

        // The first recorded frame covers its own time step, so the file starts with the run.
        double now = engine.Clock.UnscaledTimeExact;
        _origin ??= now - engine.Clock.UnscaledDeltaTime;
        long due = (long)((now - _origin.Value) * _mixer.SampleRate);
        Record(due - _mixed);
    }

    /// <summary>Mixes and appends <paramref name="samples"/> samples now (tests; the frame step calls it with what is due).</summary>
    public void Record(long samples)
    {
        try
        {
            while (samples > 0 && !_stopped)
            {
                int count = (int)Math.Min(samples, _chunk.Length);
                var span = _chunk.AsSpan(0, count);
                _mixer.Mix(span);
                _writer.Write(span);
                _mixed += count;
                samples -= count;
                if (_writer.Full)
                {
                    _stopped = true;
                    Log.Warning("[Audio] The sound recording has reached the size limit of a WAV file; the rest is not recorded.");
                }
            }
        }
        catch (IOException ex)
        {
            _stopped = true;
            Log.Error($"[Audio] The sound recording stopped: {ex.Message}");
        }
    }

    /// <summary>Finishes the file (its header then gives the full length).</summary>
    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException ex)
        {
            Log.Error($"[Audio] The sound recording could not be finished: {ex.Message}");
        }
    }
}
