namespace Timberhaul.Game.Persistence;

/// <summary>State of the network time check.</summary>
public enum TimeStatus
{
    /// <summary>A query is wanted (at start and whenever the app gains focus).</summary>
    Checking = 0,

    /// <summary>The last query failed; it is repeated after a short pause.</summary>
    Connecting = 1,

    /// <summary>The server answered and the device clock is off by 5 s or more.</summary>
    Invalid = 2,

    /// <summary>The server answered and the device clock agrees with it.</summary>
    Valid = 3,
}
