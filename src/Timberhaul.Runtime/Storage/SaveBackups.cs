using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Rotating backups of the save in "&lt;data&gt;/backups/": "save-&lt;yyyyMMdd-HHmmss&gt;.db" (UTC). A backup is
/// SQLite's own consistent copy (VACUUM INTO on a connection of its own, which WAL lets read beside the
/// game's writer), written under a temporary name, synced, checked with quick_check and only then
/// renamed into place; a copy that fails the check is dropped and no kept backup is touched. Kept are the
/// newest <see cref="KeepNewest"/> and the newest of each of the last <see cref="KeepDays"/> local days.
/// Safe to call from a worker thread; one backup runs at a time.
/// </summary>
public sealed partial class SaveBackups
{
    public const string FolderName = "backups";
    public const int KeepNewest = 5;
    public const int KeepDays = 7;

    private const string StampFormat = "yyyyMMdd-HHmmss";
    private const string TempSuffix = ".tmp";

    private readonly object _gate = new();
    private readonly IDeviceClock _clock;

    public SaveBackups(string savePath, IDeviceClock? clock = null, string? folder = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(savePath);
        SavePath = System.IO.Path.GetFullPath(savePath);
        Folder = System.IO.Path.GetFullPath(folder ?? System.IO.Path.Combine(System.IO.Path.GetDirectoryName(SavePath)!, FolderName));
        _clock = clock ?? SystemDeviceClock.Instance;
    }

    public string SavePath { get; }

    public string Folder { get; }

    /// <summary>The kept backups, newest first (temporary files and foreign names are left out).</summary>
    public IReadOnlyList<BackupFile> List()
    {
        if (!Directory.Exists(Folder))
        {
            return Array.Empty<BackupFile>();
        }

        var found = new List<(BackupFile File, int Number)>();
        foreach (string path in Directory.EnumerateFiles(Folder, "save-*.db"))
        {
            var match = BackupName().Match(System.IO.Path.GetFileName(path));
            if (match.Success && DateTime.TryParseExact(match.Groups[1].Value, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var taken))
            {
                // Backups taken within one second are numbered -2, -3 … after the first.
                int number = match.Groups[2].Success ? int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) : 1;
                found.Add((new BackupFile(path, DateTime.SpecifyKind(taken, DateTimeKind.Utc)), number));
            }
        }

        return found.OrderByDescending(b => b.File.TakenUtc).ThenByDescending(b => b.Number).Select(b => b.File).ToList();
    }

    /// <summary>Takes a backup of the committed save now, then rotates. Never throws for file or SQLite faults.</summary>
    public BackupResult Create()
    {
        lock (_gate)
        {
            var watch = Stopwatch.StartNew();
            string? temp = null;
            try
            {
                Directory.CreateDirectory(Folder);
                RemoveLeftOverCopies();
                string target = FreeName(_clock.UtcNow);
                temp = target + TempSuffix;
                File.Delete(temp);
                using (var connection = SqliteFiles.Open(SavePath))
                using (var command = connection.CreateCommand())
                {
                    // The target is bound, never spliced into the statement.
                    command.CommandText = "VACUUM INTO $target;";
                    command.Parameters.AddWithValue("$target", temp);
                    command.ExecuteNonQuery();
                }

                SyncFile(temp);
                string check = SqliteFiles.QuickCheck(temp);
                if (check != "ok")
                {
                    File.Delete(temp);
                    return new BackupResult(null, "the copy failed its check: " + check, watch.Elapsed, 0);
                }

                File.Move(temp, target);
                temp = null;
                int removed = Rotate();
                return new BackupResult(target, null, watch.Elapsed, removed);
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                return new BackupResult(null, ex.Message, watch.Elapsed, 0);
            }
        }
    }

    /// <summary>
    /// Copies what the WAL holds into the save file without blocking the game's writer (a passive
    /// checkpoint on a connection of its own), so the file alone is complete up to now. Returns false
    /// with the reason when SQLite refused.
    /// </summary>
    public bool CheckpointSave(out string? error)
    {
        try
        {
            using var connection = SqliteFiles.Open(SavePath);
            SqliteFiles.Scalar(connection, "PRAGMA wal_checkpoint(PASSIVE);");
            error = null;
            return true;
        }
        catch (SqliteException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Removes the backups the rotation no longer keeps; returns how many went.</summary>
    public int Rotate()
    {
        int removed = 0;
        foreach (var backup in ToRemove(List(), _clock.UtcNow, _clock.TimeZone))
        {
            if (TryDelete(backup.Path))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>Of the backups (newest first), those beyond the newest five that are not the newest of one of the last seven local days.</summary>
    public static IReadOnlyList<BackupFile> ToRemove(IReadOnlyList<BackupFile> newestFirst, DateTime nowUtc, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        ArgumentNullException.ThrowIfNull(zone);
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(nowUtc, zone));
        var daysKept = new HashSet<DateOnly>();
        var remove = new List<BackupFile>();
        for (int i = 0; i < newestFirst.Count; i++)
        {
            var backup = newestFirst[i];
            var day = DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(backup.TakenUtc, zone));
            bool recentDay = day.DayNumber > today.DayNumber - KeepDays && daysKept.Add(day);
            if (i >= KeepNewest && !recentDay)
            {
                remove.Add(backup);
            }
        }

        return remove;
    }

    private string FreeName(DateTime utc)
    {
        string stamp = utc.ToString(StampFormat, CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(Folder, $"save-{stamp}.db");
        for (int n = 2; File.Exists(path); n++)
        {
            path = System.IO.Path.Combine(Folder, $"save-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.db");
        }

        return path;
    }

    // A copy cut short by a kill is never a backup; one game at a time holds the save, so no copy is under way.
    private void RemoveLeftOverCopies()
    {
        foreach (string path in Directory.EnumerateFiles(Folder, "save-*.db" + TempSuffix))
        {
            TryDelete(path);
        }
    }

    private static void SyncFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        stream.Flush(flushToDisk: true);
    }

    private static bool TryDelete(string? path)
    {
        if (path == null)
        {
            return false;
        }

        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^save-(\d{8}-\d{6})(?:-(\d{1,9}))?\.db$", RegexOptions.CultureInvariant)]
    private static partial Regex BackupName();
}
