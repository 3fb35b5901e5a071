using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// <c>--check-save</c>: opens the save the way the game does (taking its lock), reads every record the
/// game keeps as JSON or big-number text, and reports the last flush with the digest of the reopened
/// state. The crash run compares that digest with the last "[Store] Flush" line of the killed game.
/// Opening writes nothing unless SQLite finds the file unusable, in which case the store moves it aside
/// exactly as the game would (restoring what it can), and this check reports that. It also prints the
/// progress the save holds (the highest reached island, coins, the trees felled there), so the crash run can see a progress reset.
/// </summary>
public static class SaveCheck
{
    /// <summary>Keys whose string value must parse as the record type the game reads from it.</summary>
    private static readonly (string Key, Func<string, string?> Parse)[] Records =
    {
        (UserData.GAME_DATA, Json<SavedGameData>),
        (UserData.TREE_DATA, Json<SavedTreeData>),
        (UserData.ITEM_DATA, Json<SavedItemData>),
        (UserData.BUFF_DATA, Json<SavedBuffData>),
        (UserData.SHOP_DATA, Json<SavedShopData>),
        (UserData.COIN_VALUE, BigNumber),
        (UserData.WOOD_VALUE, BigNumber),
    };

    /// <summary>Checks the save in the options' data folder, prints one figure per line; exit 0 when everything parsed.</summary>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!SaveToolAccess.TryResolveSave(options, error, out string path))
        {
            return ExitCodes.Failure;
        }

        if (!File.Exists(path))
        {
            error.WriteLine($"There is no save at {path}.");
            return ExitCodes.Failure;
        }

        if (!SaveToolAccess.TryOnSave(path, error, () => Check(path), out var result, out int failed))
        {
            return failed;
        }

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"keys: {result.Keys.ToString(inv)}");
        output.WriteLine($"last flush: {result.Sequence.ToString(inv)}");
        output.WriteLine($"digest: {result.Digest}");
        output.WriteLine($"records parsed: {result.RecordsParsed.ToString(inv)}");
        output.WriteLine($"records failed: {result.Failures.Count.ToString(inv)}");
        output.WriteLine($"moved aside: {(result.MovedAsidePath == null ? "no" : "yes")}");
        output.WriteLine($"level: {result.Progress.Level.ToString(inv)}");
        output.WriteLine($"coins: {result.Progress.Coins}");
        output.WriteLine($"trees felled: {result.Progress.TreesFelled.ToString(inv)}");
        foreach (var failure in result.Failures)
        {
            error.WriteLine($"Unreadable record: {failure}");
        }

        if (result.MovedAsidePath != null)
        {
            error.WriteLine($"The save could not be read and was moved to {result.MovedAsidePath}.");
        }

        output.Flush();
        return result.Healthy ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>Opens the store at <paramref name="savePath"/> and checks it.</summary>
    /// <exception cref="SaveLockedException">A running game holds the save.</exception>
    public static SaveCheckResult Check(string savePath)
    {
        // As the game opens it: a damaged save is repaired from its backups here too.
        using var store = new SqliteKeyValueStore(savePath, backups: new SaveBackups(savePath));
        var failures = new List<string>();
        int parsed = 0;
        foreach (var (key, parse) in Records)
        {
            if (!store.HasKey(key))
            {
                continue;
            }

            // A key written as another kind reads as the default text, which is a fault of its own.
            const string WrongKind = "\u0000";
            string text = store.GetString(key, WrongKind);
            string? problem = text == WrongKind ? "stored as a number, not as text" : parse(text);
            if (problem == null)
            {
                parsed++;
            }
            else
            {
                failures.Add($"{key}: {problem}");
            }
        }

        JsonRecords.TryFromJson(store.GetString(UserData.TREE_DATA), out SavedTreeData? trees, out _);

        // A large tree field keeps its slots in parts of their own: each must be there and parse.
        for (int i = 0; trees != null && i < trees.slotParts; i++)
        {
            string key = SavedTreeRecord.PartKey(i);
            string? problem = store.HasKey(key) ? Json<SavedTreePart>(store.GetString(key)) : "missing";
            if (problem == null)
            {
                parsed++;
            }
            else
            {
                failures.Add($"{key}: {problem}");
            }
        }

        var progress = SaveProgress.Of(store);
        return new SaveCheckResult(store.Count, store.LastFlushSequence, store.ComputeDigest(), parsed, failures, store.MovedAsidePath)
        {
            // The highest reached island, whose field the felled count is (the current island differs from it
            // after sailing back, and for a moment during a trip to a new island), as the game weighs progress.
            Progress = (progress.HighestLevel, store.GetString(UserData.COIN_VALUE, "0"), progress.FelledTrees),
        };
    }

    private static string? Json<T>(string text)
        where T : class
    {
        // The game writes "" for a record it has not made yet; that reads as absent, not as damage.
        if (text.Length == 0)
        {
            return null;
        }

        return JsonRecords.TryFromJson(text, out T? record, out string? problem) && record != null ? null : problem ?? "empty record";
    }

    private static string? BigNumber(string text) =>
        BigFloat.TryParse(text, out var value) && value.IsFinite ? null : $"\"{text}\" is not a number";
}
