using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.CommandLine;

public sealed class DesktopCommandLineTests
{
    [Fact]
    public void Options_reach_the_run_with_their_values_and_defaults()
    {
        var (code, options, _) = CommandLineRun.Invoke("--headless", "--seconds", "12.5", "--fixed-dt", "0.02", "--seed", "42", "--save-dir", "/tmp/x", "--frames", "9");

        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(12.5, options.Seconds);
        Assert.Equal(0.02f, options.FixedDeltaTime, 5);
        Assert.Equal(42, options.Seed);
        Assert.Equal("/tmp/x", options.SaveDir);
        Assert.Equal(9, options.Frames);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.False(options.Dev);
        Assert.True(CommandLineRun.Invoke("--headless", "--dev").Options!.Dev);

        var (_, window, _) = CommandLineRun.Invoke("--screenshot", "a.png", "--width", "800", "--height", "600");
        Assert.NotNull(window);
        Assert.False(window.Headless);
        Assert.Null(window.Seconds);
        Assert.Null(window.Seed);
        Assert.Equal(1f / 60f, window.FixedDeltaTime, 5);
        Assert.Equal("a.png", window.Screenshot);
        Assert.Equal((800, 600), (window.Width, window.Height));
    }

    [Theory]
    [InlineData("--seconds must be a positive number", "--seconds", "0")]
    [InlineData("--seconds must be a positive number", "--seconds", "-2")]
    [InlineData("--fixed-dt must be above 0", "--fixed-dt", "0")]
    [InlineData("--fixed-dt must be above 0", "--fixed-dt", "2")]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--width must be between", "--width", "10")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--seed", "--seed", "many")]
    [InlineData("--bogus", "--bogus")]
    public void A_bad_command_line_exits_with_the_usage_code_and_names_the_problem(string message, params string[] args)
    {
        var (code, options, error) = CommandLineRun.Invoke(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
