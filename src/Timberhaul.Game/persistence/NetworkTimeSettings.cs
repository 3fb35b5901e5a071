using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Where network time comes from. The desktop host sets <see cref="ServerHost"/> from its
/// "--ntp-server" option or its settings file before the game scene loads; time checkers created
/// after that use it.
/// </summary>
public static class NetworkTimeSettings
{
    public const string DefaultServerHost = "pool.ntp.org";
    public const int DefaultServerPort = 123;

    private static string s_serverHost = DefaultServerHost;
    private static int s_serverPort = DefaultServerPort;

    /// <summary>Host name or IPv4 address of the SNTP server; an empty value means the default.</summary>
    public static string ServerHost
    {
        get => s_serverHost;
        set => s_serverHost = string.IsNullOrWhiteSpace(value) ? DefaultServerHost : value.Trim();
    }

    /// <summary>UDP port of the server (123 for SNTP).</summary>
    public static int ServerPort
    {
        get => s_serverPort;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 65535);
            s_serverPort = value;
        }
    }

    /// <summary>How long one query waits for the answer.</summary>
    public static TimeSpan ReceiveTimeout { get; set; } = TimeSpan.FromMilliseconds(3000);

    /// <summary>Pause between a failed query and the next one.</summary>
    public static TimeSpan RetryPause { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Shortest time between two warnings about failing queries; the retries between them are debug lines.</summary>
    public static TimeSpan FailureReportInterval => TimeSpan.FromMinutes(5);

    /// <summary>
    /// Decides which failures are warnings, shared by the time checkers of every scene the game loads, so
    /// travelling to the next island does not warn again about a network that is still missing.
    /// </summary>
    public static ReportThrottle FailureReports { get; } = new(FailureReportInterval);
}
