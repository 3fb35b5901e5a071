/*
 * Takes saves through export, check and import, and feeds the reader texts it must refuse. An
 * export has four parts joined by dots: a marker, a format number, a checksum and the packed
 * content in Base64. SaveTransfer writes and reads that text; SaveImport checks it against a
 * target store, collects warnings, and applies it after an optional backup. Two tests run whole
 * games through GameHarness, the others use bare in-memory stores. Pack builds texts with a valid
 * checksum around chosen bytes, so the checks behind the checksum can be reached too.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

/// <summary>The copyable save text: a played save comes back whole in another store; damaged or hostile texts are refused with a reason.</summary>
public sealed class SaveTransferTests
{
    private static readonly DateTime Now = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_played_save_imported_into_a_fresh_game_gives_the_same_coins_island_stars_and_trees()
    {
        string text;
        BigFloat coins;
        List<int> stars;
        string trees;
        int felled;
        // The first game is closed before the second opens, because PlayerPrefsManager is static
        // and serves one store at a time. What is compared later is therefore read into locals
        // inside this block.
        using (var played = new GameHarness())
        {
            played.Start();
            played.Level.SetLevelStar(2);
            PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(12.5f, 2));
            played.Level.OnTreeDeath(0);
            played.Level.OnTreeDeath(1);
            played.Step(1f);
            // The relaunch makes the game load its own save once, so the values noted below are
            // ones that have already survived a restart.
            played.Relaunch();
            played.Step(1f);
            coins = PlayerPrefsManager.CoinValue;
            // A copy, so the comparison does not depend on the list inside the closed game.
            stars = played.Level.loadedGameData.levelStarNumList.ToList();
            felled = played.Level.killTreeCount;
            trees = PlayerPrefsManager.TreeData;
            played.Store.Flush();
            text = SaveTransfer.Export(played.Store, "1.0.0", Now);
        }

        using var other = new GameHarness();
        var import = new SaveImport(other.Store, "1.0.0", backup: null);
        var check = import.Check(text);
        Assert.Empty(check.Warnings);
        // Applied before the game starts, so the first load already reads the imported save. No
        // force is needed, as the check gave no warnings.
        Assert.True(import.Apply(check, force: false, out _, out string error), error);
        other.Start();

        Assert.Equal(coins, PlayerPrefsManager.CoinValue);
        Assert.Equal(0, other.Level.CurrentLevel);
        Assert.Equal(stars, other.Level.loadedGameData.levelStarNumList);
        Assert.Equal(2, other.Level.GetLevelStar(0));
        Assert.Equal(felled, other.Level.killTreeCount);
        // Guards the comparison above: without it, two games that both counted 0 trees would pass.
        Assert.Equal(2, felled);
        Assert.Equal(trees, PlayerPrefsManager.TreeData);
    }

    [Fact]
    public void The_running_game_imports_a_pasted_text_and_plays_on_from_it_without_saving_its_old_state_over_it()
    {
        string text;
        using (var first = new GameHarness())
        {
            first.Start();
            first.Step(1f);
            first.Level.SetLevelStar(3);
            PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(7f, 3));
            text = GameSaveTransfer.ExportText();
        }

        using var second = new GameHarness();
        second.Start();
        second.Step(1f);
        var check = GameSaveTransfer.CheckImport(text);
        Assert.Empty(check.Warnings);
        // The old level object is kept so that the harness can tell when a new one has taken its
        // place.
        var before = second.Level;

        Assert.True(GameSaveTransfer.ImportAndReload(check, accepted: false, out string error), error);
        Assert.True(second.StepUntilReloaded(before));

        Assert.Equal(3, second.Level.GetLevelStar(0));
        // The second game never earned these coins. Had it saved its old state during the reload,
        // both this value and the three stars would be lost.
        Assert.Equal(new BigFloat(7f, 3), PlayerPrefsManager.CoinValue);
    }

    [Fact]
    public void Import_replaces_the_whole_state_and_never_merges()
    {
        var source = new InMemoryKeyValueStore();
        source.SetInt(UserData.GEM_VALUE, 5);
        var target = new InMemoryKeyValueStore();
        target.SetInt("ONLY_HERE", 1);
        target.SetInt(UserData.GEM_VALUE, 1);

        var import = new SaveImport(target, "1.0.0", backup: null);
        Assert.True(import.Apply(import.Check(SaveTransfer.Export(source, "1.0.0", Now)), force: false, out _, out _));

        // A key that only the target had must be gone: keeping it would mix two saves.
        Assert.False(target.HasKey("ONLY_HERE"));
        Assert.Equal(5, target.GetInt(UserData.GEM_VALUE));
    }

    [Fact]
    public void Older_progress_or_a_newer_game_is_only_taken_with_force_and_a_failed_backup_stops_the_import()
    {
        var older = new InMemoryKeyValueStore();
        older.SetInt(UserData.MAX_REACHED_LEVEL, 1);
        var current = new InMemoryKeyValueStore();
        current.SetInt(UserData.MAX_REACHED_LEVEL, 3);
        current.SetInt(UserData.LAUNCH_TIMES, 2);
        string text = SaveTransfer.Export(older, "2.0.0", Now);

        var check = new SaveImport(current, "1.0.0", backup: null).Check(text);
        // Levels are stored from 0 but shown from 1, so the stored 3 and 1 read as islands 4 and
        // 2. Both warnings come from one check, the version first.
        Assert.Equal(["the save was exported by a newer game version (2.0.0; this one is 1.0.0)", "highest island 4 → 2"], check.Warnings);
        Assert.False(new SaveImport(current, "1.0.0", null).Apply(check, force: false, out _, out _));

        // Force overrides warnings but not a failed backup. The exception becomes a false result
        // with its message, and the store still holds 3 afterwards.
        var failing = new SaveImport(current, "1.0.0", () => throw new IOException("disk full"));
        Assert.False(failing.Apply(check, force: true, out _, out string error));
        Assert.Contains("disk full", error, StringComparison.Ordinal);
        Assert.Equal(3, current.GetInt(UserData.MAX_REACHED_LEVEL));

        // With a working backup the same check goes through, and Apply hands back the path the
        // backup returned.
        Assert.True(new SaveImport(current, "1.0.0", () => "/backups/x.db").Apply(check, force: true, out string? backup, out _));
        Assert.Equal("/backups/x.db", backup);
        Assert.Equal(1, current.GetInt(UserData.MAX_REACHED_LEVEL));
    }

    public static TheoryData<string, string> BadTexts
    {
        // Rows run from the outside in: marker, format number, checksum, characters, unpacking,
        // then the entries. Each text is sound up to the layer it tests, otherwise an earlier
        // check would refuse it with another reason. Cutting four Base64 characters removes one
        // whole group, so the text still decodes and only the checksum can notice. The last row is
        // all zero bytes, which pack very small, so the limit has to apply to the unpacked size.
        get
        {
            string good = SaveTransfer.Export(new InMemoryKeyValueStore(), "1.0.0", Now);
            string[] parts = good.Split('.');
            return new TheoryData<string, string>
            {
                { "", "empty" },
                { "hello", "not an exported save" },
                { "THSAVE.1.abc", "not an exported save" },
                { "THSAVE.x." + parts[2] + "." + parts[3], "no valid format number" },
                { "THSAVE.2." + parts[2] + "." + parts[3], "newer game" },
                { "THSAVE.1." + parts[2] + "." + parts[3][..^4], "checksum does not match" },
                { "THSAVE.1." + parts[2] + ".!!!!", "characters an export never has" },
                { Pack(Encoding.UTF8.GetBytes("plain, not gzip"), gzip: false), "does not unpack" },
                { Pack(Encoding.UTF8.GetBytes("{not json")), "does not hold a save" },
                { Pack(Encoding.UTF8.GetBytes("{\"format\":1}")), "does not hold a save" },
                { Pack(Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":[{\"key\":\"\",\"kind\":\"i\"}]}")), "a value without a key" },
                { Pack(Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":[{\"key\":\"A\",\"kind\":\"q\"}]}")), "kind of \"A\" is unknown" },
                { Pack(Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":[{\"key\":\"A\",\"kind\":\"s\",\"s\":null}]}")), "text of \"A\" is missing" },
                { Pack(Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":[{\"key\":\"A\",\"kind\":\"i\"},{\"key\":\"A\",\"kind\":\"i\"}]}")), "comes twice" },
                { Pack(Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":[null]}")), "an empty entry" },
                { Pack(new byte[SaveTransfer.MaxContentBytes + 1]), "unpacks to more than any save holds" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_is_not_a_whole_export_is_refused_with_its_reason(string text, string reason)
    {
        Assert.False(SaveTransfer.TryRead(text, out _, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_broken_over_lines_and_wrapped_in_spaces_still_reads()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(UserData.COIN_VALUE, "1.5E+6");
        string text = SaveTransfer.Export(store, "1.0.0", Now);
        // Mimics a text that was mailed or pasted: line breaks every 60 characters, leading spaces
        // and a trailing line end, which must be dropped before the checksum is compared.
        string wrapped = "  " + string.Join("\n", text.Chunk(60).Select(c => new string(c))) + "\r\n";

        Assert.True(SaveTransfer.TryRead(wrapped, out var content, out _));
        Assert.Equal("1.5E+6", Assert.Single(content.entries).s);
    }

    /// <summary>A text with a correct checksum around any bytes, to reach the checks behind the checksum.</summary>
    internal static string Pack(byte[] payload, bool gzip = true)
    {
        byte[] bytes = payload;
        if (gzip)
        {
            using var packed = new MemoryStream();
            // The inner block closes the GZip stream before the bytes are taken, since its last
            // data and trailer are written on closing. leaveOpen keeps the memory stream usable
            // afterwards.
            using (var stream = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                stream.Write(payload);
            }

            bytes = packed.ToArray();
        }

        // The checksum covers the packed bytes, not the payload, and keeps the first 16 hex
        // digits, which is 8 bytes of the SHA-256 hash.
        string checksum = Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
        return "THSAVE.1." + checksum + "." + Convert.ToBase64String(bytes);
    }
}
