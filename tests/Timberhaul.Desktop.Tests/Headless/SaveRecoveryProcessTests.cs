/*
 * Starts the game executable on a temporary data folder, harms something there, and judges the run
 * by its exit code, its console output and the files it leaves. In one test a first run earns
 * coins and leaves a backup, the save is then cut in half, and a second run on the same folder
 * must report the same coins. The other test passes a plain file as the data folder and expects a
 * refusal.
 */
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.Headless;

/// <summary>The save's safety through the real game start: backups, a damaged save, a folder that cannot be written.</summary>
public sealed class SaveRecoveryProcessTests
{
    [Fact]
    public void A_save_truncated_to_half_comes_back_from_the_backup_taken_at_quit_and_the_player_sees_the_popup()
    {
        using var folder = new TempFolder();
        var first = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "60", "--seed", "3", "--save-dir", folder.Path });
        Assert.True(first.ExitCode == 0, first.ToString());
        string coins = first.StdoutLines.Single(l => l.StartsWith("coins: ", StringComparison.Ordinal));
        // With zero coins the comparison after the second run would also pass on a fresh, empty
        // save.
        Assert.NotEqual("coins: 0", coins);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder.Path, "backups"), "save-*.db"));

        string save = folder.File("save.db");
        using (var file = new FileStream(save, FileMode.Open))
        {
            // The start of the database file stays and its later pages are lost, so the next run
            // finds a save that exists but is damaged.
            file.SetLength(file.Length / 2);
        }

        var second = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--save-dir", folder.Path });

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains(coins, second.StdoutLines);
        // SQLite's -wal and -shm companions may be moved under the same prefix, so they are left
        // out of the count of one.
        Assert.Single(Directory.GetFiles(folder.Path, "save.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        string log = File.ReadAllText(Path.Combine(folder.Path, "logs", "timberhaul.log"));
        Assert.Contains("[SaveNoticePresenter] Showing \"Save restored from a backup\"", log, StringComparison.Ordinal);
        Assert.Contains("It was moved to " + save + ".corrupt-", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_a_clear_message_and_exit_code_5()
    {
        using var folder = new TempFolder();
        string blocked = folder.File("a-file-not-a-folder");
        File.WriteAllText(blocked, "x");

        var run = GameProcess.Run(new[] { "--headless", "--seconds", "1", "--save-dir", blocked });

        Assert.True(run.ExitCode == 5, run.ToString());
        Assert.Contains("cannot be used", run.Stderr, StringComparison.Ordinal);
        // A .NET stack trace line begins this way, so its absence shows a message and not an
        // exception dump.
        Assert.DoesNotContain("   at ", run.Stderr, StringComparison.Ordinal);
        Assert.Empty(run.Stdout);
    }
}
