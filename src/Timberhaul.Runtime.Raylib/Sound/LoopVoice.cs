using Raylib_cs;
using Timberhaul.Runtime.Audio;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Sound;

/// <summary>
/// A clip looping without a gap: an audio stream the frame loop keeps fed with the clip's samples, wrapping
/// around at its end. Each sub-buffer holds about a tenth of a second, so a slow frame does not starve it.
/// </summary>
internal sealed unsafe class LoopVoice : IDisposable
{
    public const int ChunkFrames = 4096;

    private readonly AudioClip _clip;
    private readonly float[] _chunk = new float[ChunkFrames];
    private AudioStream _stream;
    private int _cursor;

    public LoopVoice(AudioClip clip, float volume, float pitch)
    {
        _clip = clip;
        RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        RL.SetAudioStreamBufferSizeDefault(0);
        RL.SetAudioStreamVolume(_stream, volume);
        RL.SetAudioStreamPitch(_stream, pitch);
        Feed();
    }

    public bool IsValid => RL.IsAudioStreamValid(_stream);

    public void Play() => RL.PlayAudioStream(_stream);

    public void Pause() => RL.PauseAudioStream(_stream);

    public void Resume() => RL.ResumeAudioStream(_stream);

    public void SetVolume(float volume) => RL.SetAudioStreamVolume(_stream, volume);

    public void SetPitch(float pitch) => RL.SetAudioStreamPitch(_stream, pitch);

    /// <summary>Refills every sub-buffer the device has finished with.</summary>
    public void Feed()
    {
        var samples = _clip.Samples;
        if (samples.Length == 0)
        {
            return;
        }

        for (int guard = 0; guard < 2 && RL.IsAudioStreamProcessed(_stream); guard++)
        {
            for (int i = 0; i < ChunkFrames; i++)
            {
                float s = samples[_cursor];
                _chunk[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
                if (++_cursor >= samples.Length)
                {
                    _cursor = 0;
                }
            }

            fixed (float* p = _chunk)
            {
                RL.UpdateAudioStream(_stream, p, ChunkFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_stream.Buffer != IntPtr.Zero)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _stream = default;
        }
    }
}
