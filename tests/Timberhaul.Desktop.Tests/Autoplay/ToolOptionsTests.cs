/*
 * Feeds argument lists for the autoplay, benchmark, stick and save-check tools to
 * CommandLineRun.Invoke, which returns an exit code, the parsed options and the error text. The
 * first test follows accepted values into the options, along with the defaults of options left
 * out. The second gives refused values and combinations and expects the usage code, no options and
 * a message naming the problem.
 */
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.Autoplay;

/// <summary>The command line of the measuring tools: what reaches the run, and the combinations that make no sense.</summary>
public sealed class ToolOptionsTests
{
    [Fact]
    public void Tool_options_reach_the_run()
    {
        var (code, options, _) = CommandLineRun.Invoke("--headless", "--autoplay", "--report", "out", "--seconds", "60", "--autoplay-travel-star", "3");
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.True(options.Autoplay);
        Assert.Equal(3, options.AutoplayTravelStar);
        Assert.Equal("out", options.ReportDir);
        // Null stands for a benchmark that was not asked for, which no accepted frame count can be
        // confused with, as those start at 1.
        Assert.Null(options.BenchFrames);

        var (_, bench, _) = CommandLineRun.Invoke("--bench-frames", "300", "--bench-baseline");
        Assert.NotNull(bench);
        Assert.Equal(300, bench.BenchFrames);
        Assert.True(bench.BenchBaseline);
        Assert.False(bench.Autoplay);
        // Without the option the travel star falls back to 1, the lowest value it accepts.
        Assert.Equal(1, bench.AutoplayTravelStar);

        var (_, held, _) = CommandLineRun.Invoke("--hold-stick", "0.5,-1", "--frames", "900", "--screenshot", "shore.png");
        // The text splits at the comma into X 0.5 and Y -1. A full deflection of -1 is accepted,
        // while the 2 in "0,2" is refused in the next test.
        Assert.Equal(new System.Numerics.Vector2(0.5f, -1f), held!.HoldStick);
        Assert.Null(bench.HoldStick);

        var (_, check, _) = CommandLineRun.Invoke("--check-save", "--save-dir", "/tmp/s");
        Assert.NotNull(check);
        Assert.True(check.CheckSave);
    }

    [Theory]
    [InlineData("--bench-frames measures the window", "--headless", "--bench-frames", "10")]
    [InlineData("--bench-baseline needs --bench-frames", "--bench-baseline")]
    [InlineData("--bench-frames must be a whole number of frames from 1 to 1000000", "--bench-frames", "0")]
    [InlineData("--check-save only reads the save", "--check-save", "--autoplay")]
    [InlineData("--report must be a folder", "--report", " ")]
    [InlineData("--autoplay-travel-star must be 1, 2 or 3", "--autoplay", "--autoplay-travel-star", "4")]
    [InlineData("--hold-stick must be X,Y", "--hold-stick", "0,2")]
    [InlineData("--hold-stick must be X,Y", "--hold-stick", "up")]
    [InlineData("--hold-stick drives by itself", "--hold-stick", "0,1", "--autoplay")]
    public void Tool_options_that_cannot_work_together_are_refused(string message, params string[] args)
    {
        // The first string of a row is the expected piece of the message, and the params array
        // collects the rest as arguments. The error may say more than that piece.
        var (code, options, error) = CommandLineRun.Invoke(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
