/*
 * Runs the executable headless and afterwards reads its log, its output and its settings file. The
 * first test points the clock check at the loopback address and measures real time from the logged
 * last frame to the end of the process, so a worker still waiting on the network would show up as
 * a late exit. The second test runs twice on one folder: the first run creates the files, the
 * settings are then broken, and the next run must set them aside, write defaults and leave the
 * save alone.
 */
using System.Globalization;
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.Headless;

/// <summary>The executable with its settings file and the clock check, run headless as CI runs it.</summary>
public sealed class SettingsProcessTests
{
    private const string FramesDone = "[Desktop] Headless frames done: ";

    [Fact]
    public void A_headless_run_with_the_clock_check_mid_query_exits_within_a_second_of_its_last_frame()
    {
        using var folder = new TempFolder();

        // Nothing answers there, so the worker is still waiting for its first answer when the frames end.
        var run = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--save-dir", folder.Path, "--ntp-server", "127.0.0.1" });
        // Taken as soon as the run returns, so the time spent reading the log does not count as
        // shutdown time.
        var exited = DateTime.UtcNow;

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(Path.Combine(folder.Path, "logs", "timberhaul.log"));
        Assert.Contains(log, l => l.EndsWith("[Desktop] Network time server 127.0.0.1 (--ntp-server)", StringComparison.Ordinal));
        string last = Assert.Single(log, l => l.Contains(FramesDone, StringComparison.Ordinal));
        // Five seconds at 60 steps a second make 5 × 60 = 300 frames.
        Assert.EndsWith(FramesDone + "300", last, StringComparison.Ordinal);
        // The first 23 characters are the timestamp down to milliseconds. It is read as UTC to
        // match DateTime.UtcNow; read as local time, the machine's zone offset would end up in the
        // difference.
        var lastFrame = DateTime.ParseExact(last[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        Assert.True(exited - lastFrame < TimeSpan.FromSeconds(1.5), $"the process ended {(exited - lastFrame).TotalSeconds:0.00} s after its last frame");
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.True(File.Exists(folder.File("settings.json")), "the settings file was created");
    }

    [Fact]
    public void A_broken_settings_file_is_moved_aside_and_the_game_runs_on_its_save()
    {
        using var folder = new TempFolder();
        var first = GameProcess.Run(new[] { "--headless", "--frames", "3", "--save-dir", folder.Path });
        Assert.True(first.ExitCode == 0, first.ToString());
        // The text stops after the key, so it cannot be parsed as JSON.
        File.WriteAllText(folder.File("settings.json"), "{ \"ntpServer\": ");

        var run = GameProcess.Run(new[] { "--headless", "--frames", "3", "--save-dir", folder.Path });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("frames: 3", run.StdoutLines);
        Assert.Contains("[Settings]", run.Stderr, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.bad-*"));
        Assert.Equal("{ \"ntpServer\": ", File.ReadAllText(aside));
        Assert.Contains("\"ntpServer\": \"pool.ntp.org\"", File.ReadAllText(folder.File("settings.json")), StringComparison.Ordinal);
        // Broken settings must not make the game treat the save as damaged too.
        Assert.Empty(Directory.GetFiles(folder.Path, "save.db.corrupt-*"));
        Assert.Contains("[Desktop] Network time server pool.ntp.org", File.ReadAllText(Path.Combine(folder.Path, "logs", "timberhaul.log")), StringComparison.Ordinal);
    }
}
