namespace Timberhaul.Runtime.Audio;

/// <summary>
/// A backend that mixes in software: one-shots and loops are resampled (linear) to one mono output rate,
/// weighted by their volumes and the master volume, and summed into whatever buffer <see cref="Mix"/> is
/// given. Nothing reaches a device by itself; a recorder pulls the mix into a file. A fixed set of voices
/// is kept, so playing and mixing allocate nothing; when all are busy, the oldest one-shot makes room.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Voices sounding at once (loops and one-shots together).</summary>
    public const int MaxVoices = 48;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private float _masterVolume = 1f;
    private int _nextLoopId;
    private long _playStamp;

    public SoftwareMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000 || sampleRate > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be between 8000 and 192000 Hz.");
        }

        SampleRate = sampleRate;
    }

    /// <summary>Samples per second of the mix.</summary>
    public int SampleRate { get; }

    public bool IsAvailable => true;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioMath.Clamp01(value);
    }

    /// <summary>While paused the mix is silence and no voice moves on.</summary>
    public bool Paused { get; set; }

    /// <summary>Voices sounding now (loops and unfinished one-shots).</summary>
    public int ActiveVoices
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Clip != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = AudioMath.Clamp01(volume);
        if (Paused || volume <= 0f || clip.SampleCount == 0)
        {
            return;
        }

        int slot = FreeSlot();
        if (slot >= 0)
        {
            _voices[slot] = new Voice(clip, volume, AudioMath.ClampPitch(pitch), 0, ++_playStamp);
        }
    }

    public AudioLoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int slot = clip.SampleCount == 0 ? -1 : FreeSlot();
        if (slot < 0)
        {
            return AudioLoopHandle.None;
        }

        int id = ++_nextLoopId;
        _voices[slot] = new Voice(clip, AudioMath.Clamp01(volume), AudioMath.ClampPitch(pitch), id, ++_playStamp);
        return new AudioLoopHandle(id);
    }

    public void SetLoopVolume(AudioLoopHandle handle, float volume)
    {
        int slot = LoopSlot(handle);
        if (slot >= 0)
        {
            _voices[slot].Volume = AudioMath.Clamp01(volume);
        }
    }

    public void SetLoopPitch(AudioLoopHandle handle, float pitch)
    {
        int slot = LoopSlot(handle);
        if (slot >= 0)
        {
            _voices[slot].Pitch = AudioMath.ClampPitch(pitch);
        }
    }

    public void StopLoop(AudioLoopHandle handle)
    {
        int slot = LoopSlot(handle);
        if (slot >= 0)
        {
            _voices[slot] = default;
        }
    }

    public bool IsLoopActive(AudioLoopHandle handle) => LoopSlot(handle) >= 0;

    /// <summary>Writes the next <c>output.Length</c> samples of the mix (mono, in [-1, 1]) and moves every voice on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (Paused)
        {
            return;
        }

        for (int v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Clip != null)
            {
                MixVoice(ref _voices[v], output);
            }
        }

        float master = _masterVolume;
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i] * master;

            // Several loud sounds at once are clipped rather than wrapped; NaN never reaches the file.
            output[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
    }

    private void MixVoice(ref Voice voice, Span<float> output)
    {
        var samples = voice.Clip!.Samples;
        int length = samples.Length;
        double step = (double)voice.Clip.SampleRate * voice.Pitch / SampleRate;
        double position = voice.Position;
        bool loop = voice.LoopId > 0;
        float volume = voice.Volume;
        if (volume <= 0f)
        {
            // A muted voice still moves on, so it comes back in time when turned up.
            position += step * output.Length;
            if (loop)
            {
                position %= length;
            }
            else if (position >= length)
            {
                voice = default;
                return;
            }

            voice.Position = position;
            return;
        }

        for (int i = 0; i < output.Length; i++)
        {
            int index = (int)position;
            float frac = (float)(position - index);
            float s0 = samples[index];
            float s1 = index + 1 < length ? samples[index + 1] : loop ? samples[0] : 0f;
            output[i] += (s0 + ((s1 - s0) * frac)) * volume;
            position += step;
            if (position >= length)
            {
                if (!loop)
                {
                    voice = default;
                    return;
                }

                position -= length;
                if (position >= length)
                {
                    position %= length;
                }
            }
        }

        voice.Position = position;
    }

    // A free voice, else the oldest one-shot (loops are never cut for a one-shot); -1 when every voice loops.
    private int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip == null)
            {
                return i;
            }

            if (_voices[i].LoopId == 0 && (oldest < 0 || _voices[i].Stamp < _voices[oldest].Stamp))
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private int LoopSlot(AudioLoopHandle handle)
    {
        if (!handle.IsValid)
        {
            return -1;
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].LoopId == handle.Id && _voices[i].Clip != null)
            {
                return i;
            }
        }

        return -1;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public float Volume;
        public float Pitch;

        /// <summary>Above 0 for loops: the id their handle names.</summary>
        public int LoopId;
        public long Stamp;

        /// <summary>Read position in the clip's samples, fractional.</summary>
        public double Position;

        public Voice(AudioClip clip, float volume, float pitch, int loopId, long stamp)
        {
            Clip = clip;
            Volume = volume;
            Pitch = pitch;
            LoopId = loopId;
            Stamp = stamp;
            Position = 0;
        }
    }
}
