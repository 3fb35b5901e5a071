namespace Timberhaul.Game.Persistence;

/// <summary>
/// The end of one SNTP query: the server's transmit time on success; otherwise why it failed, with the
/// socket error code for socket failures.
/// </summary>
public readonly record struct SntpResult(SntpOutcome Outcome, DateTime ServerTimeUtc, int SocketErrorCode, string Message)
{
    public bool IsSuccess => Outcome == SntpOutcome.Success;

    public static SntpResult Ok(DateTime serverTimeUtc) => new(SntpOutcome.Success, serverTimeUtc, 0, string.Empty);

    public static SntpResult SocketFailed(int errorCode, string message) => new(SntpOutcome.SocketFailure, default, errorCode, message);

    public static SntpResult Bad(string message) => new(SntpOutcome.BadAnswer, default, 0, message);

    public static SntpResult Cancelled() => new(SntpOutcome.Cancelled, default, 0, "cancelled");
}
