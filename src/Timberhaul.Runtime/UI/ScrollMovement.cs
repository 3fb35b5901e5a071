namespace Timberhaul.Runtime.UI;

/// <summary>What a scroll list does at the ends of its content.</summary>
public enum ScrollMovement
{
    /// <summary>Pulls past the ends with growing resistance and springs back on release.</summary>
    Elastic = 0,

    /// <summary>Stops hard at the ends.</summary>
    Clamped = 1,

    /// <summary>No ends.</summary>
    Unrestricted = 2,
}
