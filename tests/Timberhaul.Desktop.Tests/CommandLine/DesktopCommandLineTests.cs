/*
 * Checks the general options of the desktop command line through CommandLineRun.Invoke. The first
 * test reads back given values and the defaults of those left out, for a headless run and for a
 * window run. The second sends one bad command line per row and looks for the matching part of the
 * error text. Rows that need a real path use a placeholder, which the test swaps for a path in its
 * temporary folder before the call.
 */
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.CommandLine;

/// <summary>
/// Both tests hold the same contract from two sides: code 0 comes with options, and the usage code
/// comes with null options and a message.
/// </summary>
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
        // The step is a float, so it is compared to 5 decimal places instead of exactly.
        Assert.Equal(0.02f, options.FixedDeltaTime, 5);
        Assert.Equal(42, options.Seed);
        Assert.Equal("/tmp/x", options.SaveDir);
        Assert.Equal(9, options.Frames);
        // Neither side was given, so these are the default window measures.
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.False(options.Dev);
        Assert.True(CommandLineRun.Invoke("--headless", "--dev").Options!.Dev);
        Assert.Empty(options.DebugSwitches);
        Assert.Null(options.Quality);
        // --debug may be repeated. The values are kept in the order given and as raw KEY=VALUE
        // text, so "startLevel=3" arrives unsplit.
        var dev = CommandLineRun.Invoke("--headless", "--debug", "oneChopMan=true", "--debug", "startLevel=3", "--quality", "low").Options!;
        Assert.Equal(new[] { "oneChopMan=true", "startLevel=3" }, dev.DebugSwitches);
        Assert.Equal("low", dev.Quality);

        var (_, window, _) = CommandLineRun.Invoke("--screenshot", "a.png", "--width", "800", "--height", "600");
        Assert.NotNull(window);
        Assert.False(window.Headless);
        // Null tells a run without a time limit or seed option apart from one that was given a
        // number; 0 would be a valid seed value but is refused as a duration.
        Assert.Null(window.Seconds);
        Assert.Null(window.Seed);
        // The default step is a sixtieth of a second, about 0.01667.
        Assert.Equal(1f / 60f, window.FixedDeltaTime, 5);
        Assert.Equal("a.png", window.Screenshot);
        Assert.Equal((800, 600), (window.Width, window.Height));
    }

    // {file} and {folder} stand for an existing file and folder.
    [Theory]
    [InlineData("--seconds must be a positive number of seconds", "--seconds", "abc")]
    [InlineData("--seconds must be a positive number of seconds", "--seconds", "0")]
    [InlineData("--seconds must be a positive number of seconds", "--seconds", "-2")]
    [InlineData("--seconds must be a positive number of seconds", "--seconds", "NaN")]
    [InlineData("--seconds must be a positive number of seconds", "--seconds", "Infinity")]
    [InlineData("--seconds must be a positive number of seconds", "--seconds", "1e300")]
    [InlineData("--fixed-dt must be a time step from 0.0001 to 1 second", "--fixed-dt", "abc")]
    [InlineData("--fixed-dt must be a time step from 0.0001 to 1 second", "--fixed-dt", "0")]
    [InlineData("--fixed-dt must be a time step from 0.0001 to 1 second", "--fixed-dt", "2")]
    [InlineData("--fixed-dt must be a time step from 0.0001 to 1 second", "--fixed-dt", "1e-300")]
    [InlineData("--frames must be a whole number of frames", "--frames", "abc")]
    [InlineData("--frames must be a whole number of frames", "--frames", "0")]
    [InlineData("--frames must be a whole number of frames", "--frames", "1.5")]
    [InlineData("--width must be a whole number of pixels from 360 to 16384", "--width", "abc")]
    [InlineData("--width must be a whole number of pixels from 360 to 16384", "--width", "10")]
    [InlineData("--width must be a whole number of pixels from 360 to 16384", "--width", "99999999999")]
    [InlineData("--height must be a whole number of pixels from 360 to 16384", "--height", "abc")]
    [InlineData("--height must be a whole number of pixels from 360 to 16384", "--height", "20000")]
    [InlineData("--autoplay-travel-star must be 1, 2 or 3", "--autoplay-travel-star", "abc")]
    [InlineData("--autoplay-travel-star must be 1, 2 or 3", "--autoplay-travel-star", "4")]
    [InlineData("--bench-frames must be a whole number of frames", "--bench-frames", "abc")]
    [InlineData("--bench-frames must be a whole number of frames", "--bench-frames", "0")]
    [InlineData("--bench-quality-ab needs --bench-frames N.", "--bench-quality-ab")]
    [InlineData("--seed must be a whole number; 'many' is not.", "--seed", "many")]
    [InlineData("--backup-interval must be a number of seconds from 0.1", "--backup-interval", "abc")]
    [InlineData("--backup-interval must be a number of seconds from 0.1", "--backup-interval", "0")]
    [InlineData("--report must be a folder (not a file)", "--report", "{file}")]
    [InlineData("--save-dir must be a folder", "--save-dir", " ")]
    [InlineData("--screenshot must be a file (not a folder)", "--screenshot", "{folder}")]
    [InlineData("--ntp-server must be", "--ntp-server", "a b")]
    [InlineData("--showcase must be one of: saws", "--showcase", "trucks")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--quality must be low or high; 'medium' is not.", "--quality", "medium")]
    [InlineData("--debug has no switch 'noSuch'. Known switches: addCashValue", "--debug", "noSuch=1")]
    [InlineData("--debug oneChopMan must be true or false; 'yes' is not. Known switches:", "--debug", "oneChopMan=yes")]
    [InlineData("--debug timeScale must be a number from 0 to 100", "--debug", "oneChopMan=1", "--debug", "timeScale=NaN")]
    [InlineData("--debug must be KEY=VALUE", "--debug", "oneChopMan")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--bogus", "--bogus")]
    public void A_bad_command_line_exits_with_the_usage_code_and_names_the_problem(string message, params string[] args)
    {
        // The folder and the file in it must exist before the call, because the rows with
        // placeholders are refused for what is found at the path.
        using var folder = new TempFolder();
        string file = folder.File("taken.txt");
        File.WriteAllText(file, "a file");
        // Attribute arguments must be constants, so a row cannot hold a temporary path. "--report
        // {file}" becomes the path of taken.txt, a file where a folder is wanted; arguments
        // without a placeholder pass through unchanged.
        args = args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", folder.Path, StringComparison.Ordinal)).ToArray();

        // Several rows hold text that a number parser accepts but the option must not. NaN and
        // Infinity are valid doubles, 1e300 is finite but far too long, and 1e-300 turns into 0 as
        // a float. 99999999999 is beyond the 32-bit limit of 2147483647 and must still get the
        // normal range message. In the row with two --debug values, the error has to reach the
        // second one.
        var (code, options, error) = CommandLineRun.Invoke(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        // The match is on a part of the text. The last two rows expect just the option's name,
        // which leaves the wording around a missing value or an unknown option open.
        Assert.Contains(message, error, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the user
        // gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }
}
