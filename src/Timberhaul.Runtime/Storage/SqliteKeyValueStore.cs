using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// The store in one SQLite file. Everything is read into memory at open; writes collect in memory and
/// a flush commits them in one transaction (WAL journal, synchronous=FULL), so a flush that returned
/// survives a crash or power loss and a crash never leaves half a flush behind. The flush sequence
/// lives in a meta table beside the values. A lock file next to the save keeps a second game out.
/// Before opening, a save SQLite cannot use (damaged, empty, or with its WAL lost) is repaired from the
/// better of its readable rows and the newest good backup (see <see cref="Recovery"/>); the player's file
/// is moved aside, never deleted. At close the WAL is checkpointed into the file, so the file alone is complete.
/// A flush runs on statements prepared once at open and binds its texts straight from the strings, so
/// the periodic saves make no garbage beyond the texts the game already made.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStoreBase
{
    private const string SequenceName = "flush_sequence";

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SaveLock _lock;
    private SqliteConnection? _connection;
    private CommitStatements? _statements;

    /// <summary>Opens (or creates) the save file at <paramref name="savePath"/>.</summary>
    /// <exception cref="SaveLockedException">Another running game holds this save.</exception>
    public SqliteKeyValueStore(string savePath, IDeviceClock? clock = null, SaveBackups? backups = null)
        : this(SaveLock.Claim(savePath), clock, backups)
    {
    }

    /// <summary>Opens (or creates) the save guarded by <paramref name="claimed"/>, which the store then owns (released at dispose, or at once when the open fails).</summary>
    public SqliteKeyValueStore(SaveLock claimed, IDeviceClock? clock = null, SaveBackups? backups = null)
    {
        ArgumentNullException.ThrowIfNull(claimed);
        _lock = claimed;
        SavePath = claimed.SavePath;
        LockPath = claimed.Path;
        clock ??= SystemDeviceClock.Instance;
        try
        {
            Recovery = SaveRecovery.Run(SavePath, backups, clock, SequenceName);
            MovedAsidePath = Recovery?.MovedAsidePath;
            var entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            if (!TryOpen(entries, out long sequence, out string? problem))
            {
                MovedAsidePath = SaveRecovery.MoveAside(SavePath, "corrupt", clock);
                Log.Error($"[Store] The save file {SavePath} could not be read ({problem}). It was moved to {MovedAsidePath} and a new empty save was started.");
                entries.Clear();
                if (!TryOpen(entries, out sequence, out problem))
                {
                    throw new IOException($"A new save file could not be created at {SavePath}: {problem}");
                }
            }

            LoadCommitted(entries, sequence);
            Log.Info($"[Store] Opened {SavePath}: {entries.Count.ToString(CultureInfo.InvariantCulture)} keys, last flush #{sequence.ToString(CultureInfo.InvariantCulture)}");
        }
        catch
        {
            CloseConnection();
            _lock.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the save file.</summary>
    public string SavePath { get; }

    /// <summary>Full path of the lock file held while the store is open.</summary>
    public string LockPath { get; }

    /// <summary>Where an unusable save file found at open was moved; null when the file was fine.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>What the repair at open did; null when the save was used as it was.</summary>
    public SaveRecoveryReport? Recovery { get; }

    /// <summary>Opens the default save ("save.db") in the resolved data folder (see <see cref="DataFolder"/>).</summary>
    public static SqliteKeyValueStore OpenInDataFolder(string? folderOverride = null, IDeviceClock? clock = null) =>
        new(DataFolder.SavePath(folderOverride), clock);

    /// <summary>Periodic flushes commit and digest on the store's writer thread, which the connection then serves.</summary>
    protected override bool UsesWriterThread => true;

    protected override bool TryCommit(StoreCommit commit, out string? error)
    {
        if (_connection is null || _statements is null)
        {
            error = "the save file is closed";
            return false;
        }

        return _statements.Commit(commit, out error);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            CheckpointTruncate();
            CloseConnection();
            _lock.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>
    /// Opens the file, checks it and reads every row. Returns false with the reason when the file is not
    /// a usable save (not a database, corrupt, foreign schema); other failures, such as a folder that
    /// cannot be written, are thrown since moving the file would not help.
    /// </summary>
    private bool TryOpen(Dictionary<string, StoreValue> entries, out long sequence, out string? problem)
    {
        sequence = 0;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = SavePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // Without pooling, closing really closes the file, so it can be moved and the lock means what it says.
            Pooling = false,
        };

        bool schemaStep = false;
        try
        {
            _connection = new SqliteConnection(builder.ConnectionString);
            _connection.Open();

            // Opening never reads the file; the first statement is where garbage shows up. Check before writing anything.
            string check = Scalar("PRAGMA integrity_check;");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                problem = "integrity check: " + check;
                CloseConnection();
                return false;
            }

            string journal = Scalar("PRAGMA journal_mode=WAL;");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"[Store] The save file {SavePath} runs in journal mode {journal} instead of WAL.");
            }

            Execute("PRAGMA synchronous=FULL;");

            // Once the checkpoints have emptied it, the WAL file shrinks back to at most 1 MB.
            Execute("PRAGMA journal_size_limit=1048576;");

            schemaStep = true;
            Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT);");
            Execute("CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL);");
            ReadEntries(entries);
            sequence = ReadSequence();
            PrepareCommands();
            problem = null;
            return true;
        }
        catch (SqliteException ex) when (IsUnusableFile(ex, schemaStep))
        {
            problem = ex.Message;
            CloseConnection();
            return false;
        }
        catch
        {
            CloseConnection();
            throw;
        }
    }

    private static bool IsUnusableFile(SqliteException ex, bool schemaStep) =>
        ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
        || (schemaStep && ex.SqliteErrorCode == SqliteError);

    private void ReadEntries(Dictionary<string, StoreValue> entries)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM kv;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            StoreValue? value = StoreRows.Decode(reader, 1);

            if (value is { } stored)
            {
                entries[key] = stored;
            }
            else
            {
                Log.Error($"[Store] Skipped the unreadable value of \"{key}\" (kind {kind.ToString(CultureInfo.InvariantCulture)}) in {SavePath}.");
            }
        }
    }

    private long ReadSequence()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT value FROM meta WHERE name = $name;";
        command.Parameters.AddWithValue("$name", SequenceName);
        return command.ExecuteScalar() is long sequence ? sequence : 0;
    }

    private void PrepareCommands() => _statements = new CommitStatements(_connection!.Handle!, SequenceName);

    private string Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Everything in the WAL goes into the file and the WAL is emptied: the file alone is the whole save.
    private void CheckpointTruncate()
    {
        if (_connection is null)
        {
            return;
        }

        try
        {
            Scalar("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException ex)
        {
            Log.Warning($"[Store] The WAL of {SavePath} could not be checkpointed at close: {ex.Message}");
        }
    }

    private void CloseConnection()
    {
        // Statements first: a connection with live statements would stay open and keep the file.
        _statements?.Dispose();
        _statements = null;
        _connection?.Dispose();
        _connection = null;
    }
}
