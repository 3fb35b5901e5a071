/*
 * Runs the executable with --export-save and --import-save on temporary data folders and compares
 * the SQLite records before and after. WriteSave builds a save with known progress, a child
 * process exports or imports it, and Read turns a store into lines that can be compared. The
 * stores opened by both helpers are closed before they return, because a save that is still open
 * makes the tool exit with SaveLocked, as the last test shows. A refused import of older or
 * damaged progress must leave the target's records as they were.
 */
using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Desktop.Tools;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.Saves;

/// <summary>Export and import through the executable: the same records come back, and bad or older saves are refused with exit code 2.</summary>
public sealed class SaveTransferToolTests : IDisposable
{
    /// <summary>
    /// The save to export, the save to import into, and the exported text each have their own
    /// folder. xUnit creates a new instance of the class for each test case, so no case sees
    /// another's files.
    /// </summary>
    private readonly TempFolder _from = new();
    private readonly TempFolder _to = new();
    private readonly TempFolder _files = new();

    public void Dispose()
    {
        _from.Dispose();
        _to.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void Export_then_import_into_another_data_folder_gives_the_same_records_back()
    {
        WriteSave(_from, highestLevel: 4, coins: "1.25E+7", stars: [3, 3, 2, 1], felled: 17);
        string file = _files.File("save.txt");

        var export = GameProcess.Run(["--export-save", file, "--save-dir", _from.Path]);
        Assert.True(export.ExitCode == 0, export.ToString());
        var import = GameProcess.Run(["--import-save", file, "--save-dir", _to.Path]);
        Assert.True(import.ExitCode == 0, import.ToString());

        // The stars add up as 3 + 3 + 2 + 1 = 9. Levels are stored from zero and islands shown
        // from one, so level 4 prints as island 5.
        Assert.Contains("stars: 9", import.StdoutLines);
        Assert.Contains("highest island: 5", import.StdoutLines);
        // Compares the full set of records, so a key that is lost, added or changed in kind fails
        // here even when the printed summary is right.
        Assert.Equal(Read(_from), Read(_to));
    }

    [Fact]
    public void Older_progress_is_refused_with_what_it_would_lose_and_taken_with_force_after_a_backup()
    {
        WriteSave(_from, highestLevel: 1, coins: "3E+2", stars: [1], felled: 2);
        WriteSave(_to, highestLevel: 5, coins: "4E+6", stars: [3, 3, 3, 3, 3], felled: 30);
        string file = _files.File("old.txt");
        Assert.Equal(0, GameProcess.Run(["--export-save", file, "--save-dir", _from.Path]).ExitCode);
        var before = Read(_to);

        var refused = GameProcess.Run(["--import-save", file, "--save-dir", _to.Path]);

        Assert.Equal(ExitCodes.Usage, refused.ExitCode);
        // Levels 5 and 1 are shown as islands 6 and 2, the stars are 5 × 3 = 15 against 1, and the
        // stored "4E+6" and "3E+2" are shown as 4 M and 300.
        Assert.Contains("highest island 6 → 2", refused.Stderr, StringComparison.Ordinal);
        Assert.Contains("stars 15 → 1", refused.Stderr, StringComparison.Ordinal);
        Assert.Contains("coins 4 M → 300", refused.Stderr, StringComparison.Ordinal);
        Assert.Equal(before, Read(_to));

        var forced = GameProcess.Run(["--import-save", file, "--save-dir", _to.Path, "--force"]);

        Assert.True(forced.ExitCode == 0, forced.ToString());
        Assert.Equal(Read(_from), Read(_to));
        string backup = Assert.Single(Directory.GetFiles(Path.Combine(_to.Path, "backups"), SaveTransferTool.BackupName + "-*.db"));
        // The backup must hold the target as it was before the forced import: level 5 and 4E+6
        // coins, not the imported level 1 and 3E+2.
        using var kept = new SqliteKeyValueStore(backup);
        Assert.Equal(5, kept.GetInt(UserData.MAX_REACHED_LEVEL));
        Assert.Equal("4E+6", kept.GetString(UserData.COIN_VALUE));
    }

    /// <summary>
    /// The first text lacks the THSAVE form, the second has it but fails the checksum, and the
    /// third is refused for the 9 in the place where the second has a 1.
    /// </summary>
    [Theory]
    [InlineData("not a save", "This is not an exported save")]
    [InlineData("THSAVE.1.0000000000000000.H4sIAAAAAAAAAwMAAAAAAAAAAAA=", "checksum does not match")]
    [InlineData("THSAVE.9.0000000000000000.AAAA", "newer game")]
    public void A_damaged_or_foreign_file_changes_nothing_and_exits_with_the_usage_code(string text, string message)
    {
        WriteSave(_to, highestLevel: 2, coins: "1E+3", stars: [2], felled: 1);
        var before = Read(_to);
        string file = _files.File("bad.txt");
        File.WriteAllText(file, text);

        var run = GameProcess.Run(["--import-save", file, "--save-dir", _to.Path]);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
        Assert.Equal(before, Read(_to));
        // No backup folder appears either, so a file that cannot be imported is turned down before
        // the backup step.
        Assert.False(Directory.Exists(Path.Combine(_to.Path, "backups")));
    }

    [Fact]
    public void A_missing_import_file_or_export_folder_exits_with_the_usage_code()
    {
        // The export needs a save to read; without one, its failure could come from the missing
        // save and not from the missing folder.
        WriteSave(_from, highestLevel: 0, coins: "0", stars: [], felled: 0);

        Assert.Equal(ExitCodes.Usage, GameProcess.Run(["--import-save", _files.File("none.txt"), "--save-dir", _to.Path]).ExitCode);
        Assert.Equal(ExitCodes.Usage, GameProcess.Run(["--export-save", Path.Combine(_files.Path, "no", "such", "x.txt"), "--save-dir", _from.Path]).ExitCode);
    }

    [Fact]
    public void A_save_held_by_a_running_game_is_neither_exported_nor_replaced()
    {
        WriteSave(_to, highestLevel: 1, coins: "5E+2", stars: [1], felled: 0);
        string file = _files.File("held.txt");
        File.WriteAllText(file, "THSAVE.1.0000000000000000.AAAA");
        // Stands for the running game. The store stays open until the test method ends, so both
        // child processes meet it, and it is closed before Dispose removes the folders.
        using var running = new SqliteKeyValueStore(_to.File(DataFolder.DefaultSaveFileName));

        Assert.Equal(ExitCodes.SaveLocked, GameProcess.Run(["--export-save", _files.File("out.txt"), "--save-dir", _to.Path]).ExitCode);
        Assert.Equal(ExitCodes.SaveLocked, GameProcess.Run(["--import-save", file, "--save-dir", _to.Path]).ExitCode);
    }

    /// <summary>
    /// Writes the level both as plain records and inside the game's JSON, and closes the store on
    /// return so that a child process can open the file.
    /// </summary>
    private static void WriteSave(TempFolder folder, int highestLevel, string coins, int[] stars, int felled)
    {
        var game = new SavedGameData { currentLevel = highestLevel };
        game.levelStarNumList.AddRange(stars);
        var trees = new SavedTreeData { killTreeCount = felled };
        for (int i = 0; i < 20; i++)
        {
            // The two cycles of 3 and 4 meet in all 12 pairs within 20 trees. For i = 5 the tree
            // gets 2 as its first argument, position (5, 0, -5) and state 1.
            trees.maxTreeList.Add(new SavedTree(i % 3, new Vector3(i, 0f, -i)) { State = (SavedTreeState)(i % 4) });
        }

        using var store = new SqliteKeyValueStore(folder.File(DataFolder.DefaultSaveFileName));
        store.SetString(UserData.VERSION, "1.0.0");
        store.SetInt(UserData.LAUNCH_TIMES, 3);
        store.SetInt(UserData.MAX_REACHED_LEVEL, highestLevel);
        store.SetInt(UserData.CURRENT_LEVEL, highestLevel);
        store.SetString(UserData.COIN_VALUE, coins);
        // Adds a float beside the integer and text records, so the round trip covers all three.
        store.SetFloat(UserData.insert_ad, 42.5f);
        store.SetString(UserData.GAME_DATA, JsonRecords.ToJson(game));
        store.SetString(UserData.TREE_DATA, JsonRecords.ToJson(trees));
        store.Flush();
    }

    /// <summary>
    /// Turns each record into a line of key, kind and values, so that two saves compare as plain
    /// lists. The comparison depends on order too, so Snapshot has to list equal saves in the same
    /// order.
    /// </summary>
    private static List<string> Read(TempFolder folder)
    {
        using var store = new SqliteKeyValueStore(folder.File(DataFolder.DefaultSaveFileName));
        return store.Snapshot().Select(e => $"{e.Key}={e.Value.Kind}:{e.Value.IntValue}:{e.Value.FloatValue}:{e.Value.Text}").ToList();
    }
}
