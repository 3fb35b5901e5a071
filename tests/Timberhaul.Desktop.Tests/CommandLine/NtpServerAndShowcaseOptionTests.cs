/*
 * Checks which values --ntp-server and --showcase take and whether the options record that a
 * window side was given. Two lists of server names feed one test for acceptance and one for
 * refusal, and both also ask HostNameRule.IsValid directly, so the command line and the rule must
 * agree on each entry. The remaining tests cover the state without these options, the saw scene,
 * and showcase requests that are unknown or clash with another tool.
 */
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.CommandLine;

/// <summary>--ntp-server takes nothing but a server name or address; --showcase names a developer scene; --width/--height say whether they were given.</summary>
public sealed class NtpServerAndShowcaseOptionTests
{
    /// <summary>
    /// The last entry sits on the length limit. Four labels of 63 characters joined by dots make
    /// 255, cut to 253, which leaves a final label of 61.
    /// </summary>
    public static TheoryData<string> AcceptedServers => new()
    {
        "pool.ntp.org",
        "time-a.example.com",
        "localhost",
        "ntp1",
        "3.pool.ntp.org",
        "192.168.1.10",
        "0.0.0.0",
        "::1",
        "2001:db8::123",
        "::ffff:192.0.2.1",
        string.Join('.', Enumerable.Repeat(new string('a', 63), 4))[..253],
    };

    public static TheoryData<string> RefusedServers => new()
    {
        "",
        " ",
        "pool.ntp.org:123",
        "ntp.example.com/path",
        "time example.org",
        "host;reboot",
        "host\nname",
        "$(id)",
        "ntp_1.example.org",
        "-leading.example.org",
        "trailing-.example.org",
        "a..b",
        ".example.org",
        "ümlaut.example.org",
        "127.1",
        "2130706433",
        "010.0.0.1",
        "256.1.1.1",
        "1.2.3.4.5",
        "[::1]",
        "fe80::1%eth0",
        "2001:db8::zz",
        "1:2:3",
        new string('a', 64) + ".example.org",
        string.Join('.', Enumerable.Repeat(new string('a', 63), 4))[..254],
    };

    [Theory]
    [MemberData(nameof(AcceptedServers))]
    public void A_host_name_or_address_is_taken_as_the_network_time_server(string server)
    {
        var (code, options, error) = CommandLineRun.Invoke("--headless", "--ntp-server", server);

        Assert.True(code == 0, error);
        // The server is kept exactly as typed, with no rewriting of addresses such as "::1".
        Assert.Equal(server, options!.NtpServer);
        Assert.True(HostNameRule.IsValid(server));
    }

    [Theory]
    [MemberData(nameof(RefusedServers))]
    public void Anything_else_as_the_network_time_server_is_refused_with_the_usage_code(string server)
    {
        // Joining with "=" keeps the value in the option's own argument, so an empty server or one
        // that starts with a dash cannot be read as a missing value or another option.
        var (code, options, error) = CommandLineRun.Invoke("--headless", "--ntp-server=" + server);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        // For an empty value the test asks just for the option's name in the error; the other
        // entries must get the full host name message.
        Assert.Contains(server.Length == 0 ? "--ntp-server" : "--ntp-server must be a host name or address", error, StringComparison.Ordinal);
        Assert.False(HostNameRule.IsValid(server));
    }

    [Fact]
    public void Without_the_option_the_server_comes_from_the_settings_and_no_showcase_is_shown()
    {
        var (_, options, _) = CommandLineRun.Invoke("--headless");

        // Null means that the option was not given, which leaves the choice of server to the
        // settings.
        Assert.Null(options!.NtpServer);
        Assert.Null(options.Showcase);
        Assert.False(options.WidthGiven || options.HeightGiven);
    }

    [Fact]
    public void The_saw_showcase_is_named_and_each_window_side_says_whether_it_was_given()
    {
        var (code, options, error) = CommandLineRun.Invoke("--showcase", "saws", "--frames", "30", "--screenshot", "s.png", "--width", "1280");

        Assert.True(code == 0, error);
        Assert.Equal(DesktopOptions.SawShowcase, options!.Showcase);
        // 1280 is also the default width, so comparing the value with the default could not show
        // that it was given. The flag has to come from the option's presence.
        Assert.True(options.WidthGiven);
        Assert.False(options.HeightGiven);
    }

    [Theory]
    [InlineData("--showcase must be one of: saws", "--showcase", "widgets")]
    [InlineData("--showcase must be one of: saws", "--showcase", "Saws")]
    [InlineData("--showcase shows a scene of its own", "--showcase", "saws", "--autoplay")]
    [InlineData("--showcase shows a scene of its own", "--showcase", "saws", "--bench-frames", "10")]
    [InlineData("--showcase shows a scene of its own", "--showcase", "saws", "--headless", "--report", "out")]
    public void A_showcase_that_does_not_exist_or_does_not_fit_the_run_is_refused(string message, params string[] args)
    {
        // "Saws" is refused although "saws" is accepted, so the name is case-sensitive. The other
        // clashing rows use a valid scene name, so it is the second tool that refuses them.
        var (code, options, error) = CommandLineRun.Invoke(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
