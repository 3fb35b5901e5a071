/*
 * Uploads one clip to the sound device and plays it on up to four voices. Load copies the samples
 * into a sound held in slot 0, and Play adds aliases of it only when the existing voices are all
 * busy. The voice list and the two arrays share slot numbers, so a voice's stamp and pause mark
 * sit at its own index. Callers pass a growing stamp to Play and call Dispose while the audio
 * device is still open.
 */
using Raylib_cs;
using Timberhaul.Runtime.Audio;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Sound;

/// <summary>
/// One clip uploaded as a sound plus a few aliases sharing its samples, so the same effect can overlap
/// itself (rapid saw hits) without reloading. When every voice is busy the oldest one restarts.
/// </summary>
internal sealed unsafe class ClipVoices : IDisposable
{
    public const int MaxVoices = 4;

    private readonly List<Raylib_cs.Sound> _voices = new(MaxVoices);
    private readonly long[] _started = new long[MaxVoices];
    /// <summary>
    /// Marks the voices that Pause stopped, so Resume leaves finished ones alone.
    /// </summary>
    private readonly bool[] _pausedByUs = new bool[MaxVoices];

    private ClipVoices(Raylib_cs.Sound sound)
    {
        _voices.Add(sound);
    }

    /// <summary>Uploads a clip as 32-bit float mono samples.</summary>
    public static ClipVoices? Load(AudioClip clip)
    {
        if (clip.SampleCount == 0)
        {
            return null;
        }

        var samples = clip.Samples;
        var data = (float*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)samples.Length, sizeof(float));
        try
        {
            for (int i = 0; i < samples.Length; i++)
            {
                float s = samples[i];
                // Math.Clamp passes NaN through, so NaN is turned into silence first; a sample of
                // 1.7 is cut to 1.
                data[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            }

            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; one sample per frame in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };

            // The sound copies (and converts) the samples, so our buffer can go straight away.
            var sound = RL.LoadSoundFromWave(wave);
            return RL.IsSoundValid(sound) ? new ClipVoices(sound) : null;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    public void Play(float volume, float pitch, long stamp)
    {
        int slot = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (!RL.IsSoundPlaying(_voices[i]))
            {
                slot = i;
                break;
            }
        }

        if (slot < 0 && _voices.Count < MaxVoices)
        {
            _voices.Add(RL.LoadSoundAlias(_voices[0]));
            slot = _voices.Count - 1;
        }

        if (slot < 0)
        {
            // With stamps 5, 3, 8 and 4 the search moves from slot 0 to slot 1 and stays there, so
            // the voice stamped 3 is cut off and restarted.
            slot = 0;
            for (int i = 1; i < _voices.Count; i++)
            {
                if (_started[i] < _started[slot])
                {
                    slot = i;
                }
            }
        }

        var voice = _voices[slot];
        _started[slot] = stamp;
        // A reused slot drops its old pause mark, or a later Resume would act on it.
        _pausedByUs[slot] = false;
        RL.SetSoundVolume(voice, volume);
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
    }

    public void Pause()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (RL.IsSoundPlaying(_voices[i]))
            {
                RL.PauseSound(_voices[i]);
                _pausedByUs[i] = true;
            }
        }
    }

    public void Resume()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_pausedByUs[i])
            {
                RL.ResumeSound(_voices[i]);
                _pausedByUs[i] = false;
            }
        }
    }

    public void Dispose()
    {
        // Aliases go first because they use the samples that slot 0 owns; that sound is unloaded
        // last.
        for (int i = _voices.Count - 1; i >= 1; i--)
        {
            RL.StopSound(_voices[i]);
            RL.UnloadSoundAlias(_voices[i]);
        }

        if (_voices.Count > 0)
        {
            RL.StopSound(_voices[0]);
            RL.UnloadSound(_voices[0]);
        }

        // With the list empty, a second Dispose finds nothing to unload.
        _voices.Clear();
    }
}
