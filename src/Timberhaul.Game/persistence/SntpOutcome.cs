namespace Timberhaul.Game.Persistence;

/// <summary>How one SNTP query ended.</summary>
public enum SntpOutcome
{
    /// <summary>A well-formed answer from the server.</summary>
    Success = 0,

    /// <summary>Name resolution, the socket or the wait for the answer failed (no answer in time included).</summary>
    SocketFailure = 1,

    /// <summary>The server answered with something that is not a usable time.</summary>
    BadAnswer = 2,

    /// <summary>The query was stopped from outside.</summary>
    Cancelled = 3,
}
