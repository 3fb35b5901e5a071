using System.Globalization;
using Microsoft.Data.Sqlite;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Looks at the save before the store opens it and repairs what it can. A save that fails SQLite's check,
/// holds no save table (a 0-byte file too), or whose rows cannot be read is moved aside, never deleted,
/// and replaced by the better of the newest good backup and the rows still readable from it; with
/// neither a new game starts. A save whose WAL was deleted after the game was killed gives way to a
/// backup that holds newer progress. The restored file is written beside the save and renamed into
/// place, and an interrupted repair is finished at the next start, so a kill at any moment loses nothing.
/// </summary>
internal static class SaveRecovery
{
    private const string RestoringSuffix = ".restoring";
    private const string RestoredSuffix = ".restored";
    private static readonly string[] Companions = { "-wal", "-shm" };

    /// <summary>Runs before the store opens <paramref name="savePath"/>; null when the save could be used as it was.</summary>
    public static SaveRecoveryReport? Run(string savePath, SaveBackups? backups, IDeviceClock clock, string sequenceName)
    {
        FinishInterrupted(savePath, clock);
        if (!File.Exists(savePath))
        {
            return null;
        }

        bool walLost = File.Exists(savePath + "-shm") && !File.Exists(savePath + "-wal");
        var (problem, detail) = Inspect(savePath);
        if (problem == null && !walLost)
        {
            return null;
        }

        SaveSnapshot? backup = NewestGoodBackup(backups, sequenceName);
        if (problem == null)
        {
            // The file alone is sound but holds only what was checkpointed; a newer backup wins.
            var alone = ReadWhole(savePath, sequenceName);
            if (backup == null || alone == null || (backup.Sequence ?? 0) <= (alone.Sequence ?? 0))
            {
                Log.Warning($"[Store] The WAL of {savePath} is missing (the game did not close and it was deleted); the file is used as it is, at flush #{(alone?.Sequence ?? 0).ToString(CultureInfo.InvariantCulture)}.");
                return alone == null
                    ? null
                    : new SaveRecoveryReport(SaveProblem.WalLost, "the WAL is missing", null, RecoverySource.DamagedFile, null, alone.Count, 0, alone.WrittenUtc);
            }

            problem = SaveProblem.WalLost;
            detail = $"the WAL is missing and the file alone is at flush #{(alone.Sequence ?? 0).ToString(CultureInfo.InvariantCulture)}, the backup at #{(backup.Sequence ?? 0).ToString(CultureInfo.InvariantCulture)}";
        }

        SaveSnapshot? salvaged = problem == SaveProblem.Damaged
            ? SaveSalvage.Read(savePath, Path.GetDirectoryName(savePath)!, sequenceName)
            : null;
        var (source, chosen) = Choose(salvaged, backup);

        string restored = savePath + RestoredSuffix;
        if (chosen != null)
        {
            WriteRestored(savePath, chosen, sequenceName);
        }

        string label = problem switch
        {
            SaveProblem.Empty => "empty",
            SaveProblem.WalLost => "stale",
            _ => "corrupt",
        };
        string aside = MoveAside(savePath, label, clock);
        if (chosen != null)
        {
            File.Move(restored, savePath);
        }

        var report = new SaveRecoveryReport(
            problem.Value,
            detail ?? string.Empty,
            aside,
            source,
            source == RecoverySource.Backup ? backup!.SourcePath : null,
            chosen?.Count ?? 0,
            source == RecoverySource.DamagedFile ? chosen!.UnreadableKeys : 0,
            chosen?.WrittenUtc);
        Log.Warning(Describe(savePath, report));
        return report;
    }

    /// <summary>The log line: what was wrong, which file went where, what came back.</summary>
    private static string Describe(string savePath, SaveRecoveryReport report)
    {
        var inv = CultureInfo.InvariantCulture;
        string from = report.Source switch
        {
            RecoverySource.Backup => $"restored {report.RestoredKeys.ToString(inv)} keys from the backup {report.BackupPath} (taken {report.ProgressUtc?.ToString("u", inv)})",
            RecoverySource.DamagedFile => $"restored the {report.RestoredKeys.ToString(inv)} keys still readable from it ({report.UnreadableKeys.ToString(inv)} unreadable, written {report.ProgressUtc?.ToString("u", inv)})",
            _ => "nothing could be recovered, a new game starts",
        };
        return $"[Store] The save file {savePath} was {report.Problem.ToString().ToLowerInvariant()} ({report.Detail}). It was moved to {report.MovedAsidePath}; {from}.";
    }

    private static (RecoverySource, SaveSnapshot?) Choose(SaveSnapshot? salvaged, SaveSnapshot? backup)
    {
        // A whole state from one source, never a mix: the damaged file's rows when they lack nothing the
        // backup has and are not older than it (a file whose WAL was lost holds only what was checkpointed),
        // else the backup, else whatever rows could be read.
        if (salvaged is { Count: > 0 } rows)
        {
            bool coversBackup = backup == null || (rows.UnreadableKeys == 0 && backup.Entries.Keys.All(rows.Entries.ContainsKey));
            bool olderThanBackup = backup != null && (backup.Sequence ?? 0) > (rows.Sequence ?? 0);
            if (!olderThanBackup && (rows.Complete || coversBackup))
            {
                return (RecoverySource.DamagedFile, rows);
            }
        }

        if (backup != null)
        {
            return (RecoverySource.Backup, backup);
        }

        return salvaged is { Count: > 0 } ? (RecoverySource.DamagedFile, salvaged) : (RecoverySource.None, null);
    }

    /// <summary>Null when the file is a usable save; else the problem and SQLite's words for it.</summary>
    private static (SaveProblem? Problem, string? Detail) Inspect(string savePath)
    {
        if (new FileInfo(savePath).Length == 0)
        {
            return (SaveProblem.Empty, "0 bytes");
        }

        try
        {
            using var connection = SqliteFiles.Open(savePath, SqliteOpenMode.ReadOnly);
            string check = SqliteFiles.Scalar(connection, "PRAGMA integrity_check;");
            if (check != "ok")
            {
                return (SaveProblem.Damaged, "integrity check: " + check);
            }

            if (SqliteFiles.Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv';") != "1")
            {
                return (SaveProblem.Empty, "no save table");
            }

            // Every row must come back; a row that holds no valid value is skipped later, not a damaged file.
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM kv;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                _ = reader.GetString(0);
            }

            return (null, null);
        }
        catch (SqliteException ex)
        {
            return (SaveProblem.Damaged, ex.Message);
        }
    }

    private static SaveSnapshot? NewestGoodBackup(SaveBackups? backups, string sequenceName)
    {
        if (backups == null)
        {
            return null;
        }

        foreach (var file in backups.List())
        {
            string check = SqliteFiles.QuickCheck(file.Path);
            if (check == "ok" && ReadWhole(file.Path, sequenceName, file.TakenUtc) is { } snapshot)
            {
                return snapshot;
            }

            Log.Warning($"[Store] The backup {file.Path} is not usable ({check}); it is left as it is.");
        }

        return null;
    }

    /// <summary>Every row of a sound file, read-only; null when any read fails.</summary>
    private static SaveSnapshot? ReadWhole(string path, string sequenceName, DateTime? written = null)
    {
        try
        {
            using var connection = SqliteFiles.Open(path, SqliteOpenMode.ReadOnly);
            var entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM kv;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    if (StoreRows.Decode(reader, 1) is { } value)
                    {
                        entries[reader.GetString(0)] = value;
                    }
                }
            }

            long? sequence = SqliteFiles.ReadSequence(connection, sequenceName);
            return new SaveSnapshot(entries, sequence, written ?? SaveSalvage.LastWrite(path), 0, sequence != null, path);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>Writes the chosen state as a fresh save beside the old one, synced, under ".restored".</summary>
    private static void WriteRestored(string savePath, SaveSnapshot snapshot, string sequenceName)
    {
        string restoring = savePath + RestoringSuffix;
        File.Delete(restoring);
        using (var connection = SqliteFiles.Open(restoring, SqliteOpenMode.ReadWriteCreate))
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT);");
            Execute(connection, "CREATE TABLE meta (name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL);");
            using (var insert = connection.CreateCommand())
            {
                insert.CommandText = "INSERT INTO kv (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text);";
                var key = insert.Parameters.Add("$key", SqliteType.Text);
                var kind = insert.Parameters.Add("$kind", SqliteType.Integer);
                var ints = insert.Parameters.Add("$int", SqliteType.Integer);
                var reals = insert.Parameters.Add("$real", SqliteType.Real);
                var texts = insert.Parameters.Add("$text", SqliteType.Text);
                foreach (var (name, value) in snapshot.Entries)
                {
                    key.Value = name;
                    kind.Value = (int)value.Kind;
                    ints.Value = value.Kind == StoreValueKind.Int ? value.IntValue : DBNull.Value;
                    reals.Value = value.Kind == StoreValueKind.Float ? (double)value.FloatValue : DBNull.Value;
                    texts.Value = value.Kind == StoreValueKind.String ? value.Text ?? string.Empty : DBNull.Value;
                    insert.ExecuteNonQuery();
                }
            }

            using (var meta = connection.CreateCommand())
            {
                meta.CommandText = "INSERT INTO meta (name, value) VALUES ($name, $value);";
                meta.Parameters.AddWithValue("$name", sequenceName);
                meta.Parameters.AddWithValue("$value", snapshot.Sequence ?? 0);
                meta.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        using (var stream = new FileStream(restoring, FileMode.Open, FileAccess.ReadWrite, FileShare.Read))
        {
            stream.Flush(flushToDisk: true);
        }

        File.Move(restoring, savePath + RestoredSuffix, overwrite: true);
    }

    /// <summary>
    /// A start after a kill in the middle of a repair: a half-written restore is dropped; with the save
    /// already moved aside, its left-over WAL files go aside too and the finished restore moves in; the
    /// scratch copies of an interrupted salvage are deleted.
    /// </summary>
    private static void FinishInterrupted(string savePath, IDeviceClock clock)
    {
        File.Delete(savePath + RestoringSuffix);
        SaveSalvage.DeleteLeftovers(Path.GetDirectoryName(Path.GetFullPath(savePath))!);
        string restored = savePath + RestoredSuffix;
        if (File.Exists(savePath))
        {
            File.Delete(restored);
            return;
        }

        string stamp = Stamp(clock);
        foreach (string suffix in Companions)
        {
            if (File.Exists(savePath + suffix))
            {
                string target = $"{savePath}{suffix}.orphan-{stamp}";
                File.Move(savePath + suffix, target, overwrite: true);
                Log.Warning($"[Store] Moved the left-over {savePath}{suffix} (its save was gone) to {target}.");
            }
        }

        if (File.Exists(restored))
        {
            File.Move(restored, savePath);
            Log.Warning($"[Store] Finished an interrupted repair: {restored} is now {savePath}.");
        }
    }

    /// <summary>Moves the file and its WAL files aside as "&lt;save&gt;.&lt;label&gt;-&lt;local time&gt;"; returns the new path.</summary>
    internal static string MoveAside(string savePath, string label, IDeviceClock clock)
    {
        string stamp = Stamp(clock);
        string target = $"{savePath}.{label}-{stamp}";
        for (int n = 2; File.Exists(target) || Companions.Any(s => File.Exists(target + s)); n++)
        {
            target = $"{savePath}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(savePath, target);
        foreach (string suffix in Companions)
        {
            if (File.Exists(savePath + suffix))
            {
                File.Move(savePath + suffix, target + suffix);
            }
        }

        return target;
    }

    private static string Stamp(IDeviceClock clock) => clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
