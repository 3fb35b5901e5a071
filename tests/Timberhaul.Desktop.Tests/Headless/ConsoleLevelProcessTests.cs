using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.Headless;

/// <summary>What a normal start prints on the console: real warnings and errors only; the traces go to the log file.</summary>
public sealed class ConsoleLevelProcessTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Development_traces_reach_the_log_file_and_the_console_only_with_verbose(bool verbose)
    {
        using var folder = new TempFolder();
        var args = new List<string> { "--headless", "--seconds", "2", "--seed", "3", "--save-dir", folder.Path, "--ntp-server", "127.0.0.1" };
        if (verbose)
        {
            args.Add("--verbose");
        }

        var run = GameProcess.Run(args);

        Assert.True(run.ExitCode == 0, run.ToString());
        string log = File.ReadAllText(Path.Combine(folder.Path, "logs", "timberhaul.log"));
        Assert.Contains(" DEBUG [LevelManager] Start()", log, StringComparison.Ordinal);
        Assert.Contains(" DEBUG [TimeBankManager] isNewDay: True", log, StringComparison.Ordinal);
        var consoleLines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (verbose)
        {
            Assert.Contains("DEBUG [LevelManager] Start()", consoleLines);
        }
        else
        {
            // Nothing but a real warning may show; with no time server here the clock check may report that once.
            Assert.All(consoleLines, line => Assert.StartsWith("WARN  SocketException ", line, StringComparison.Ordinal));
            Assert.True(consoleLines.Length <= 1, run.Stderr);
        }
    }
}
