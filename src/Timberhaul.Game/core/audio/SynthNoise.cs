namespace Timberhaul.Game.Core.Audio;

/// <summary>
/// White noise for the synthesiser (xorshift32). A value type with its own tiny state, so clips made from
/// the same seed come out sample for sample the same and drawing costs no call through an interface.
/// </summary>
public struct SynthNoise
{
    private uint _state;

    public SynthNoise(int seed)
    {
        // Mix the seed so neighbouring seeds start far apart; xorshift must never hold zero.
        uint s = unchecked((uint)seed * 0x9E3779B9u) ^ 0xA511E9B3u;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    /// <summary>A sample in [-1, 1).</summary>
    public float NextSigned()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return ((x >> 8) * (2f / (1 << 24))) - 1f;
    }

    /// <summary>A number in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * (NextSigned() + 1f) * 0.5f);
}
