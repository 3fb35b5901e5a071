using Microsoft.Data.Sqlite;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Reads back what is still readable from a damaged save, row by row: a scan of the table that steps
/// over pages SQLite cannot read, then every key the key index still names looked up one by one. It
/// works on a copy of the file (and its WAL) in a scratch folder, so the damaged file is never changed.
/// </summary>
internal static class SaveSalvage
{
    private const int MaxFailures = 64;
    private const string WorkPrefix = "salvage-";
    private const string Columns = "rowid, key, kind, int_value, real_value, text_value";

    /// <summary>The readable rows of <paramref name="damagedPath"/>; an empty snapshot when nothing could be read.</summary>
    public static SaveSnapshot Read(string damagedPath, string scratchFolder, string sequenceName)
    {
        var entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        DateTime written = LastWrite(damagedPath);
        string work = Path.Combine(scratchFolder, WorkPrefix + Guid.NewGuid().ToString("N"));
        int unreadable = 0;
        long? sequence = null;
        bool clean = false;
        try
        {
            Directory.CreateDirectory(work);
            string copy = Path.Combine(work, "save.db");
            File.Copy(damagedPath, copy);
            if (File.Exists(damagedPath + "-wal"))
            {
                File.Copy(damagedPath + "-wal", copy + "-wal");
            }

            using var connection = SqliteFiles.Open(copy);

            // Lets SQLite read a file shorter than its header says (a truncated save); only the copy is open.
            SqliteFiles.Scalar(connection, "PRAGMA writable_schema=ON;");
            sequence = SqliteFiles.ReadSequence(connection, sequenceName);
            bool scanClean = ScanRows(connection, entries, ref unreadable);
            bool keysClean = LookUpIndexedKeys(connection, entries, ref unreadable);
            clean = scanClean && keysClean && sequence != null;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Whatever was read before the file gave up is kept.
            clean = false;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A scratch copy left behind costs only space.
            }
        }

        return new SaveSnapshot(entries, sequence, written, unreadable, clean && unreadable == 0);
    }

    /// <summary>Deletes the scratch copies a salvage killed half way left in <paramref name="scratchFolder"/>.</summary>
    public static void DeleteLeftovers(string scratchFolder)
    {
        if (!Directory.Exists(scratchFolder))
        {
            return;
        }

        foreach (string folder in Directory.EnumerateDirectories(scratchFolder, WorkPrefix + "*"))
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Tried again at the next start.
            }
        }
    }

    /// <summary>When the file (or its WAL, if newer) was last written, UTC.</summary>
    public static DateTime LastWrite(string path)
    {
        DateTime written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        if (File.Exists(path + "-wal"))
        {
            var wal = File.GetLastWriteTimeUtc(path + "-wal");
            written = wal > written ? wal : written;
        }

        return DateTime.SpecifyKind(written, DateTimeKind.Utc);
    }

    // Scans in rowid order; where a read fails, seeks on past it in growing steps. True when nothing failed.
    private static bool ScanRows(SqliteConnection connection, Dictionary<string, StoreValue> entries, ref int unreadable)
    {
        long after = 0;
        long step = 1;
        int failures = 0;
        while (failures < MaxFailures)
        {
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = $"SELECT {Columns} FROM kv WHERE rowid > $after ORDER BY rowid;";
                command.Parameters.AddWithValue("$after", after);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    after = reader.GetInt64(0);
                    step = 1;
                    Add(reader, entries, ref unreadable);
                }

                return failures == 0;
            }
            catch (SqliteException)
            {
                failures++;
                if (after > long.MaxValue - step)
                {
                    break;
                }

                after += step;
                step *= 2;
            }
        }

        return false;
    }

    // Keys the index still names that the scan did not reach, each read on its own.
    private static bool LookUpIndexedKeys(SqliteConnection connection, Dictionary<string, StoreValue> entries, ref int unreadable)
    {
        var keys = new List<string>();
        bool clean = true;
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key FROM kv INDEXED BY sqlite_autoindex_kv_1 ORDER BY key;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // A damaged page can hand back a row whose key reads as NULL: there is nothing to look up.
                if (!reader.IsDBNull(0))
                {
                    keys.Add(reader.GetString(0));
                }
            }
        }
        catch (SqliteException)
        {
            clean = false;
        }

        foreach (string key in keys)
        {
            if (entries.ContainsKey(key))
            {
                continue;
            }

            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = $"SELECT {Columns} FROM kv WHERE key = $key;";
                command.Parameters.AddWithValue("$key", key);
                using var reader = command.ExecuteReader();
                if (reader.Read())
                {
                    Add(reader, entries, ref unreadable);
                }
                else
                {
                    unreadable++;
                }
            }
            catch (SqliteException)
            {
                unreadable++;
                clean = false;
            }
        }

        return clean;
    }

    private static void Add(SqliteDataReader reader, Dictionary<string, StoreValue> entries, ref int unreadable)
    {
        try
        {
            string key = reader.GetString(1);
            if (StoreRows.Decode(reader, 2) is { } value)
            {
                entries[key] = value;
            }
            else
            {
                unreadable++;
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or InvalidOperationException or SqliteException or FormatException)
        {
            // InvalidOperationException: a damaged row whose key or kind reads as NULL.
            unreadable++;
        }
    }
}
