namespace Timberhaul.Game.DevTools.Autoplay;

/// <summary>How the autoplay bot plays: its seed and what it may do.</summary>
public sealed class AutoplaySettings
{
    /// <summary>Seed of the bot's own choices (which of two close trees, which way out when stuck).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Presses the developer key N once the next island is unlocked; off keeps it on its island (benchmarks).</summary>
    public bool TravelOn { get; init; } = true;

    /// <summary>The star of the current island after which the bot travels on: 1 (the star that opens the next island) to 3.</summary>
    public int TravelAtStar { get; init; } = 1;

    /// <summary>Sells once the load holds at least this share of its capacity.</summary>
    public float SellAtLoadShare { get; init; } = 1f;

    /// <summary>How far around the truck (ground units) a standing tree is looked for.</summary>
    public float SearchRadius { get; init; } = 60f;
}
