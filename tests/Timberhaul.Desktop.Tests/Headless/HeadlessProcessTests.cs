/*
 * Runs the built game as a child process and checks its exit code, both output streams and what it
 * leaves in the save folder. One test covers a normal headless run, and the others cover starts
 * that must fail: a save held by another game, a save that cannot be opened, and a window run
 * without a display. Where a save is held, the test process itself holds it while the child runs.
 * The folder's contents afterwards show how far a refused start got.
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.Headless;

/// <summary>The built executable run as the player or CI would run it, without a window.</summary>
public sealed class HeadlessProcessTests
{
    [Fact]
    public void A_headless_run_prints_its_summary_one_figure_per_line_and_exits_cleanly()
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--seed", "7", "--save-dir", folder.Path });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Five game seconds at the default step of 1/60 second make 300 frames.
        Assert.Contains("frames: 300", run.StdoutLines);
        Assert.All(run.StdoutLines, line => Assert.Matches("^[a-z][a-z ]*: \\S", line));
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.db")), "the save was written");
        string log = File.ReadAllText(Path.Combine(folder.Path, "logs", "timberhaul.log"));
        Assert.Contains("[Store] Opened", log, StringComparison.Ordinal);
        Assert.Contains("headless run", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_game_on_a_held_save_is_refused_with_code_3_and_touches_nothing()
    {
        using var folder = new TempFolder();
        // The store stays open in this process until the block ends, so the child finds the save
        // in use. The last run has to come after the block.
        using (var first = new SqliteKeyValueStore(Path.Combine(folder.Path, "save.db")))
        {
            var run = GameProcess.Run(new[] { "--headless", "--seconds", "1", "--save-dir", folder.Path });

            Assert.True(run.ExitCode == 3, run.ToString());
            Assert.Contains("already running", run.Stderr, StringComparison.Ordinal);
            Assert.Empty(run.Stdout);
            // A missing logs folder shows that the refusal comes before the log file is opened.
            Assert.False(Directory.Exists(Path.Combine(folder.Path, "logs")), "the refused game wrote no log");
        }

        // Once the first game lets go, the same folder works again.
        var again = GameProcess.Run(new[] { "--headless", "--frames", "3", "--save-dir", folder.Path });
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("frames: 3", again.StdoutLines);
    }

    [Fact]
    public void A_save_that_cannot_be_opened_ends_the_run_with_its_code_and_message_and_no_summary()
    {
        // The store opens on a worker after the lock is taken; its failure still ends the run as before.
        using var folder = new TempFolder();
        // A folder named save.db takes the place of the database file, so opening it fails without
        // any change to file permissions.
        Directory.CreateDirectory(Path.Combine(folder.Path, "save.db"));
        var run = GameProcess.Run(new[] { "--headless", "--frames", "3", "--save-dir", folder.Path });

        Assert.True(run.ExitCode == ExitCodes.SaveUnavailable, run.ToString());
        // The text after the colon is the cause of the failure and is left open here. The absent
        // stack trace and the empty standard output show that the failure ends the run in an
        // orderly way, before any summary.
        Assert.Contains($"The save in {folder.Path} cannot be opened: ", run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Stderr, StringComparison.Ordinal);
        Assert.Empty(run.Stdout);
    }

    [Fact]
    public void A_second_window_game_on_a_held_save_is_refused_with_code_3_before_it_tries_a_window_and_leaves_no_trace()
    {
        // Without a display a run that reached for its window first would end with code 4 instead.
        using var folder = new TempFolder();
        // The settings file is there as a witness: a start that loaded and saved settings before
        // checking the lock could change it.
        File.WriteAllText(folder.File("settings.json"), """{"windowWidth": 1600}""");
        // Claiming just the lock, without a store, keeps save.db out of the folder. If the list
        // below had that file, the refused game would have created it.
        using var held = SaveLock.Claim(folder.File("save.db"));
        var run = GameProcess.Run(
            new[] { "--frames", "5", "--save-dir", folder.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == ExitCodes.SaveLocked, run.ToString());
        Assert.Contains("already running with this save folder", run.Stderr, StringComparison.Ordinal);
        // The file system promises no order for the entries, so the names are sorted ordinally
        // before the comparison. A logs folder or a database would show up as an extra name.
        Assert.Equal(new[] { "save.db.lock", "settings.json" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("""{"windowWidth": 1600}""", File.ReadAllText(folder.File("settings.json")));
    }

    [Fact]
    public void Without_a_display_the_window_run_ends_with_code_4_and_says_why()
    {
        using var folder = new TempFolder();
        // Both variables are set to null so that neither X11 nor Wayland offers a display, even
        // when the tests run on a desktop.
        var run = GameProcess.Run(
            new[] { "--frames", "5", "--save-dir", folder.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        // Nobody holds this save, so the start gets past the lock that gives code 3 and fails at
        // the window instead.
        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("no display", run.Stderr, StringComparison.Ordinal);
    }
}
