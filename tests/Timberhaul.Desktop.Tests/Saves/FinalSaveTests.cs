using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.Saves;

/// <summary>The save as the game closes: a failure (a full disk) ends the run with its own code and a clear line, the last good save untouched.</summary>
public sealed class FinalSaveTests
{
    [Theory]
    [InlineData(null, ExitCodes.Success)]
    [InlineData("database or disk is full", ExitCodes.SaveFailedAtQuit)]
    [InlineData("attempt to write a readonly database", ExitCodes.SaveFailedAtQuit)]
    public void A_failed_last_save_has_its_own_exit_code_and_says_why_and_what_is_kept(string? refusal, int exitCode)
    {
        using var store = new InMemoryKeyValueStore();
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        store.RefuseCommits = refusal;
        using var cap = Log.Capture();

        Assert.Equal(exitCode, FinalSave.Flush(store));

        if (refusal == null)
        {
            Assert.Empty(cap.Errors);
            return;
        }

        string line = Assert.Single(cap.Errors, e => e.StartsWith("[Desktop] The game could not save as it closed", StringComparison.Ordinal));
        Assert.Contains(refusal, line, StringComparison.Ordinal);
        Assert.Contains("last save that worked", line, StringComparison.Ordinal);
        store.DiscardPendingChanges();
        Assert.Equal(1, store.GetInt("coins"));
    }
}
