namespace Timberhaul.Runtime.Platform;

/// <summary>A source of random numbers. Game code draws from this, so a seed replays a run exactly.</summary>
public interface IRandomSource
{
    /// <summary>The seed the sequence started from.</summary>
    int Seed { get; }

    /// <summary>A whole number in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A number in [0, 1).</summary>
    float NextFloat();

    /// <summary>A number in [min, max); min when the range is empty.</summary>
    float Range(float min, float max);
}
