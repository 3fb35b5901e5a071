using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Core;

/// <summary>One configured sound: the clips to choose from, a delay before playing and an optional own source.</summary>
public sealed class AudioData
{
    public AudioType type;

    /// <summary>Seconds between the request and the sound.</summary>
    public float delay;

    /// <summary>Plays on this source when set, else on the manager's world or interface source.</summary>
    public AudioSource? audioSource;

    /// <summary>The clips one is picked from at random; an empty slot is a content error.</summary>
    public List<AudioClip?> clipList = new();

    private WaitForSeconds? _delayWait;

    /// <summary>The wait for <see cref="delay"/>, made once and reused by every play.</summary>
    internal WaitForSeconds DelayWait
    {
        get
        {
            if (_delayWait == null || _delayWait.Seconds != delay)
            {
                _delayWait = new WaitForSeconds(delay);
            }

            return _delayWait;
        }
    }
}
