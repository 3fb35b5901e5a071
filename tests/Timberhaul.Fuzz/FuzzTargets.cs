/*
 * Defines the fuzz targets, each pairing a function that makes an input text with one that parses
 * it and uses the result. Build fills All once; a runner then calls Next with its mutator and
 * passes the text to Consume. A refused text is a normal outcome and returns quietly, while a
 * broken promise makes Require throw, and any escaping exception counts as a crash. Inputs travel
 * as strings, so packets are carried as hex and argument lists as one joined text.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Timberhaul.Desktop;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tables;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Fuzz;

/// <summary>
/// Every parser of outside text, each with valid seeds to mutate and the code its result feeds:
/// big-number texts into arithmetic and the display and storage forms, the network time answer into the
/// time it gives, each saved record into the range checks (the tree record also into the field's grid),
/// the CSV tables into the big numbers they hold, settings.json into the settings, save texts into a
/// replaced store and its checks, and the command line into the options.
/// </summary>
public static class FuzzTargets
{
    /// <summary>
    /// Planted in the seed answer and passed to the packet check, so an answer whose copy of it
    /// survives mutation can get past that comparison.
    /// </summary>
    private const ulong Nonce = 0x0123456789ABCDEFUL;

    /// <summary>
    /// Mixes exponent forms, plain digits, outer spaces, a negative and an odd "E+-3". A seed need
    /// not be readable, since the consumer accepts a refusal.
    /// </summary>
    private static readonly string[] BigNumberSeeds =
        ["1.5E+6", "0", "1500", " 1500 ", "123456789012", "-1.1111112E+16", "2.5E+-3", "116415321826935000000000", "9.999001E+14", "0.6", "1e+3"];

    /// <summary>
    /// Options and values lie in one list, so an option often gets a value of the wrong kind or
    /// none. Some values sit past type limits: 2147483648 is one above the largest int, and 1e39 is
    /// too large for a float.
    /// </summary>
    private static readonly string[] CommandWords =
    [
        "--headless", "--seconds", "--fixed-dt", "--seed", "--save-dir", "--frames", "--screenshot", "--width", "--height",
        "--autoplay", "--autoplay-travel-star", "--report", "--bench-frames", "--bench-no-hud", "--bench-baseline",
        "--check-save", "--ntp-server", "--verbose", "--showcase", "--export-save", "--import-save", "--force", "--audio-out",
        "30", "0", "-1", "1e-300", "abc", "1e39", "NaN", "2147483648", "saws", "/tmp/x", "a.png", "pool.ntp.org", "::1", "--help",
    ];

    /// <summary>
    /// The last row quotes its reward, so mutations also reach the reader's handling of quotes.
    /// </summary>
    private static readonly string LevelTable =
        "level,rewardCoin,rewardGem,gameGem,gameMerge,spawnTime1,spawnTime2,spawnTime3,spawnTime4,spawnTime5,coinFactor1,coinFactor2\n"
        + "0,2.5E+3,10,5,20,45,60,90,75,120,1.0,1.2\n1,5.5E+3,12,6,25,49,65,97,81,130,1.6,1.92\n2,\"1.21E+4\",14,7,30,52,70,105,87,140,2.56,3.07\n";

    private static readonly string TreeTable =
        "name,maxHealth,trunkValue,trunkAmount,coinValue,coinAmount,coinProp\nPine_01,100,10,4,10,1,0.2\nBirch_01,120,12,4,12,1,0.2\n";

    private static readonly string SettingsSeed =
        "{\"ntpServer\":\"pool.ntp.org\",\"fullscreen\":false,\"windowWidth\":1280,\"windowHeight\":720,\"reduceMotion\":false,\"fullscreenMode\":\"exclusive\",\"frameRateCap\":30}";

    /// <summary>
    /// The callback stands where the game would start and returns 0, so a valid command line is
    /// only parsed.
    /// </summary>
    private static readonly DesktopCommandLine CommandLine = new(_ => 0);

    /// <summary>All targets, in the order the runs print them.</summary>
    public static IReadOnlyList<FuzzTarget> All { get; } = Build();

    /// <summary>A realistic game record text.</summary>
    public static string GameRecordSeed()
    {
        // The lists hold five levels each and one transport is in progress, so mutations have
        // filled fields to damage and not just defaults.
        var game = new SavedGameData { currentLevel = 2, packedTrunkAmount = 6, playerPos = new Vector3(1.5f, 0f, -3.25f) };
        game.levelStarNumList.AddRange([3, 2, 1, 0, 0]);
        game.levelTimerList.AddRange([0, 10, 0, 0, 0]);
        game.levelEnterCountList.AddRange([1, 0, 0, 0, 0]);
        game.maxMapData.transportDataList[0].state = 1;
        game.maxMapData.transportDataList[0].timer = 250;
        return JsonRecords.ToJson(game);
    }

    /// <summary>A realistic tree record text.</summary>
    public static string TreeRecordSeed()
    {
        var trees = new SavedTreeData { killTreeCount = 3 };
        for (int i = 0; i < 12; i++)
        {
            // Cycles through three types and four states over spread positions: tree 5 has type 2,
            // state 1 and lies at (0, 0, 5).
            trees.maxTreeList.Add(new SavedTree(i % 3, new Vector3((i * 4) - 20, 0f, (i * 3) - 10)) { State = (SavedTreeState)(i % 4) });
        }

        return JsonRecords.ToJson(trees);
    }

    /// <summary>A text with a correct checksum around <paramref name="payload"/> (compressed unless told not to), to reach what lies behind the checksum.</summary>
    public static string PackSaveText(byte[] payload, bool compress = true)
    {
        byte[] bytes = payload;
        if (compress)
        {
            using var packed = new MemoryStream();
            // The gzip stream has to be closed before ToArray, because closing writes the final
            // block and trailer. leaveOpen keeps the memory stream usable afterwards.
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                gzip.Write(payload);
            }

            bytes = packed.ToArray();
        }

        // The checksum is the first 16 hex digits of the SHA-256 over the bytes as stored, so
        // after compression, not over the payload.
        return SaveTransfer.Prefix + ".1." + Convert.ToHexStringLower(SHA256.HashData(bytes))[..16] + "." + Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Runs while the class's static fields are being set, in the order they are written. A field
    /// that Build reads directly must therefore stand above All; the lambdas read theirs later,
    /// when a target runs. The save-text target mutates the finished text, which mostly tests the
    /// outer checks, while save-content mutates the JSON and packs it again with a matching
    /// checksum to reach the code behind them.
    /// </summary>
    private static List<FuzzTarget> Build()
    {
        string saveText = SaveTextSeed(out string saveJson);
        return
        [
            new("big-number", m => m.Mutate(BigNumberSeeds[m.Random.Next(BigNumberSeeds.Length)]), ConsumeBigNumber),
            new("network-time", m => Convert.ToHexString(m.Mutate(SntpAnswer())), ConsumeSntp),
            new("game-record", m => m.Mutate(GameRecordSeed()), ConsumeGameRecord),
            new("tree-record", m => m.Mutate(TreeRecordSeed()), ConsumeTreeRecord),
            new("item-record", m => m.Mutate("{\"itemList\":[{\"type\":3,\"value\":5,\"bigValue\":\"\"},{\"type\":1,\"value\":0,\"bigValue\":\"1.5E+3\"}]}"), ConsumeItemRecord),
            new("buff-record", m => m.Mutate("{\"levelBuffIdList\":[1,2],\"levelBuffIdListAd\":[0],\"levelBuffCountList\":[3,4],\"currSelectBuffIds\":[2]}"), ConsumeBuffRecord),
            new("shop-record", m => m.Mutate("{\"giftPackDataList\":[{\"startTime\":1700000000,\"showCount\":2,\"buyCount\":0}]}"), ConsumeShopRecord),
            new("csv-table", m => m.Mutate(m.Random.Next(2) == 0 ? LevelTable : TreeTable), ConsumeCsv, ShortRun: 300),
            new("settings-json", m => m.Mutate(SettingsSeed), ConsumeSettings, ShortRun: 300),
            new("save-text", m => m.Mutate(saveText), ConsumeSaveText),
            new("save-content", m => PackSaveText(Encoding.UTF8.GetBytes(m.Mutate(saveJson))), ConsumeSaveText),
            new("command-line", NextCommandLine, ConsumeCommandLine),
        ];
    }

    /// <summary>
    /// Holds the two parsers to each other: a text that TryParse reads must give the same value
    /// from Parse and must not make it throw. Only FormatException is caught, so any other
    /// exception, including the one from Require, counts as a crash.
    /// </summary>
    private static void ConsumeBigNumber(string text)
    {
        bool parsed = BigFloat.TryParse(text, out var value);
        try
        {
            var strict = BigFloat.Parse(text);
            Require(!parsed || strict == value, "Parse and TryParse disagree");
        }
        catch (FormatException)
        {
            Require(!parsed, "Parse threw on a text TryParse read");
        }

        if (!parsed)
        {
            return;
        }

        Require(value.IsSane, "TryParse gave a value that is not sane: " + value.ToString(0));
        // The results are thrown away; these lines only show that arithmetic, display forms and
        // the int cast don't throw for extreme values.
        var sum = value + value;
        var product = value * new BigFloat(1.5f, 1);
        _ = (value / new BigFloat(3f, 0)).ToString(4);
        _ = sum.ToString(4) + product.ToString(3) + value.ToString(1);
        _ = (int)value;
        // The stored text must read back as a sane number; equality with the first value is not
        // asked for.
        Require(BigFloat.TryParse(value.ToString(), out var back) && back.IsSane, "the storage form does not read back: " + value.ToString());
    }

    private static void ConsumeSntp(string hex)
    {
        byte[] answer = Convert.FromHexString(hex);
        // Check returns null when it accepts the answer. The time it gives must then survive
        // conversion to Unix seconds.
        if (SntpPacket.Check(answer, Nonce, out var time, out _) == null)
        {
            _ = (long)(time - DateTime.UnixEpoch).TotalSeconds;
        }
    }

    private static void ConsumeGameRecord(string text)
    {
        if (!JsonRecords.TryFromJson(text, out SavedGameData? game, out _) || game == null)
        {
            return;
        }

        // Fills in what the text left out before the check and the lines below walk the lists
        // without null tests. The check then has to bring every value into range, whatever the
        // record held.
        game.EnsureComplete();
        SavedValueCheck.CheckGameRecord(game, 120, 10);
        Require(game.levelStarNumList.Count <= 120 && game.levelStarNumList.All(s => s is >= 0 and <= SavedValueCheck.MaxStars), "stars out of range after the check");
        Require(game.maxMapData.transportDataList.All(t => t.timer >= 0 && Enum.IsDefined(t.State)), "a transport out of range after the check");
        _ = game.maxMapData.transportDataList.Sum(t => (double)t.Timer);
    }

    private static void ConsumeTreeRecord(string text)
    {
        if (!JsonRecords.TryFromJson(text, out SavedTreeData? trees, out _) || trees == null)
        {
            return;
        }

        trees.EnsureComplete();
        // Both arrays keep the list's order, so a slot number from the grid is also an index into
        // maxTreeList.
        var xs = trees.maxTreeList.Select(t => t.Position.X).ToArray();
        var zs = trees.maxTreeList.Select(t => t.Position.Z).ToArray();
        var grid = new TreeSlotGrid();
        grid.Build(xs, zs);
        Require(grid.CellsX <= TreeSlotGrid.MaxCellsPerAxis && grid.CellsZ <= TreeSlotGrid.MaxCellsPerAxis, "the grid grew past its cap");
        // Walks the cells of a fixed area, bounds included, as a user of the grid would. A slot
        // outside the list would throw at the lookup and show up as a crash.
        if (grid.GetCellRange(-15f, 15f, -20f, 40f, out int cx0, out int cx1, out int cz0, out int cz1))
        {
            for (int cz = cz0; cz <= cz1; cz++)
            {
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    foreach (int slot in grid.CellSlots(cx, cz))
                    {
                        _ = trees.maxTreeList[slot].State;
                    }
                }
            }
        }

        Require(SavedValueCheck.CheckKillCount(trees.killTreeCount, trees.maxTreeList.Count) <= trees.maxTreeList.Count, "the felled count passed the field");
    }

    private static void ConsumeItemRecord(string text)
    {
        // The reader has to drop bad entries itself and cope with unreadable text, as nothing is
        // caught here.
        foreach (var item in SavedItemReader.Read(text, out _))
        {
            Require(item.value >= 0 && Enum.IsDefined((ItemType)item.type), "the item reader let a bad entry through");
        }
    }

    private static void ConsumeBuffRecord(string text)
    {
        if (JsonRecords.TryFromJson(text, out SavedBuffData? buffs, out _) && buffs != null)
        {
            // The lists are tested for null because a record can parse and still lack them or hold
            // null.
            _ = (buffs.levelBuffIdList?.Count ?? 0) + (buffs.currSelectBuffIds?.Count ?? 0);
        }
    }

    private static void ConsumeShopRecord(string text)
    {
        if (JsonRecords.TryFromJson(text, out SavedShopData? shop, out _) && shop?.giftPackDataList != null)
        {
            _ = shop.giftPackDataList.Count(p => p != null && p.buyCount > 0);
        }
    }

    private static void ConsumeCsv(string text)
    {
        // Every text is read as both row types, whichever table it came from, so whole columns are
        // often missing. Each pass needs a new StringReader, since the first one reads its text to
        // the end.
        foreach (var row in DataTables.Parse<LevelDataEntity>(new StringReader(text), "fuzz.csv"))
        {
            BigFloat.TryParse(row.rewardCoin, out _);
        }

        foreach (var row in DataTables.Parse<TreeEntity>(new StringReader(text), "fuzz.csv"))
        {
            BigFloat.TryParse(row.maxHealth, out _);
            BigFloat.TryParse(row.trunkValue, out _);
        }
    }

    /// <summary>
    /// One folder per thread keeps parallel runs from overwriting each other's settings file. It
    /// has no initialiser because one would run on the first thread only; each thread creates its
    /// folder on first use.
    /// </summary>
    [ThreadStatic]
    private static string? _settingsFolder;

    private static void ConsumeSettings(string text)
    {
        if (_settingsFolder == null)
        {
            // The exit handler captures this local and not the field, which could be null on the
            // thread that runs the handler.
            string folder = _settingsFolder = Directory.CreateTempSubdirectory("timberhaul-fuzz-").FullName;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        }

        // Clears what the previous input left, so a crash depends on the current text alone.
        foreach (string file in Directory.EnumerateFiles(_settingsFolder))
        {
            File.Delete(file);
        }

        File.WriteAllText(Path.Combine(_settingsFolder, SettingsFile.FileName), text);
        // The early read comes before the full load, so it sees the file just as it was written.
        // Both must agree on the window size, full screen, its mode and the frame rate cap, or the
        // window would open differently from the loaded settings.
        var (window, windowPlayer) = WindowStartSettings.Read(_settingsFolder);
        var settingsFile = new SettingsFile(_settingsFolder);
        var settings = settingsFile.Load();
        Require(settings.NtpServer != null, "no time server after loading");
        Require(
            (window.WindowWidth, window.WindowHeight, window.Fullscreen, windowPlayer.FullscreenMode, windowPlayer.FrameRateCap)
                == (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, settingsFile.Player.FullscreenMode, settingsFile.Player.FrameRateCap),
            "the window's early read differs from the full settings");
    }

    private static void ConsumeSaveText(string text)
    {
        if (!SaveTransfer.TryRead(text, out var content, out _))
        {
            return;
        }

        var store = new InMemoryKeyValueStore();
        // A text that passed reading must also be accepted by an empty store. The checks and the
        // progress comparison then run on the stored values.
        Require(SaveTransfer.Replace(store, content).Succeeded, "the store refused an import that read");
        SavedValueCheck.CheckStore(store, 120);
        _ = SaveProgress.Of(store).LossesTo(content.Progress);
    }

    private static string NextCommandLine(Mutator m)
    {
        // The upper bound is exclusive, so a line has 0 to 6 words, and about one word in four is
        // mutated.
        int count = m.Random.Next(0, 7);
        var args = new string[count];
        for (int i = 0; i < count; i++)
        {
            string word = CommandWords[m.Random.Next(CommandWords.Length)];
            args[i] = m.Random.Next(4) == 0 ? m.Mutate(word) : word;
        }

        return string.Join('\u001F', args);
    }

    private static void ConsumeCommandLine(string joined)
    {
        // Splitting an empty text would give one empty argument, so the empty line is handled
        // apart and becomes no arguments.
        string[] args = joined.Length == 0 ? [] : joined.Split('\u001F');

        // Help and version go to the console; a run of thousands of inputs keeps it quiet.
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        int code;
        try
        {
            code = CommandLine.Invoke(args, TextWriter.Null);
        }
        finally
        {
            // The console writer belongs to the whole process, so it is put back even when Invoke
            // throws.
            Console.SetOut(console);
        }

        Require(code is 0 or ExitCodes.Usage, "an exit code other than 0 or 2: " + code);
    }

    private static byte[] SntpAnswer()
    {
        // Builds an answer that mutations start from: a version 4 server reply with stratum 2, the
        // nonce at offset 24 where the request's timestamp is echoed, and the transmit seconds at
        // offset 40. SNTP fields are big-endian.
        var answer = new byte[SntpPacket.Length];
        answer[0] = 0x24;
        answer[1] = 2;
        BinaryPrimitives.WriteUInt64BigEndian(answer.AsSpan(24), Nonce);
        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), 0xE9000000u);
        return answer;
    }

    private static string SaveTextSeed(out string json)
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(UserData.COIN_VALUE, "1.5E+6");
        store.SetInt(UserData.MAX_REACHED_LEVEL, 3);
        store.SetInt(UserData.GEM_VALUE, 40);
        store.SetFloat(UserData.insert_ad, 30f);
        store.SetString(UserData.GAME_DATA, GameRecordSeed());
        store.SetString(UserData.TREE_DATA, TreeRecordSeed());
        // Version and time are fixed values instead of the running ones, so the seed does not
        // follow the clock.
        string text = SaveTransfer.Export(store, "1.0.0", new DateTime(2026, 12, 25, 0, 0, 0, DateTimeKind.Utc));
        SaveTransfer.TryRead(text, out var content, out _);
        // Serialises the content that was read back with the transfer's own options, so the JSON
        // has the form the reader expects once it is packed again.
        json = System.Text.Json.JsonSerializer.Serialize(content, SaveTransferContent.JsonOptions);
        return text;
    }

    /// <summary>
    /// Turns a broken promise into an exception, which the runner counts as a crash and reports
    /// with its input.
    /// </summary>
    private static void Require(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException(what);
        }
    }
}
