using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Rotating backups of the save in "&lt;data&gt;/backups/": "&lt;name&gt;-&lt;yyyyMMdd-HHmmss&gt;.db" (UTC), named
/// "save" for the regular ones and otherwise for what they were taken before ("before-import"). A backup is
/// SQLite's own consistent copy (VACUUM INTO on a connection of its own, which WAL lets read beside the
/// game's writer), written under a temporary name, synced, checked with quick_check and only then
/// renamed into place; a copy that fails the check is dropped and no kept backup is touched. Of each name
/// kept are the newest <see cref="KeepNewest"/> and the newest of each of the last <see cref="KeepDays"/>
/// local days. Safe to call from a worker thread; one copy runs at a time.
/// </summary>
public sealed partial class SaveBackups
{
    public const string FolderName = "backups";
    public const int KeepNewest = 5;
    public const int KeepDays = 7;

    /// <summary>Name of the regular backups, the ones recovery restores from.</summary>
    public const string DefaultName = "save";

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

    /// <summary>The kept regular backups, newest first (temporary files and foreign names are left out).</summary>
    public IReadOnlyList<BackupFile> List() => List(DefaultName);

    /// <summary>The kept backups of one name, newest first.</summary>
    public IReadOnlyList<BackupFile> List(string name)
    {
        CheckName(name);
        if (!Directory.Exists(Folder))
        {
            return Array.Empty<BackupFile>();
        }

        var found = new List<(BackupFile File, int Number)>();
        foreach (string path in Directory.EnumerateFiles(Folder, name + "-*.db"))
        {
            var match = BackupName().Match(System.IO.Path.GetFileName(path));
            if (match.Success && match.Groups[1].Value == name && DateTime.TryParseExact(match.Groups[2].Value, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var taken))
            {
                // Backups taken within one second are numbered -2, -3 … after the first.
                int number = match.Groups[3].Success ? int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture) : 1;
                found.Add((new BackupFile(path, DateTime.SpecifyKind(taken, DateTimeKind.Utc)), number));
            }
        }

        return found.OrderByDescending(b => b.File.TakenUtc).ThenByDescending(b => b.Number).Select(b => b.File).ToList();
    }

    /// <summary>Takes a regular backup of the committed save now, then rotates. Never throws for file or SQLite faults.</summary>
    public BackupResult Create() => Create(DefaultName);

    /// <summary>Takes a backup of the given name (lower-case words joined by hyphens), then rotates that name's backups.</summary>
    public BackupResult Create(string name)
    {
        CheckName(name);
        lock (_gate)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                Directory.CreateDirectory(Folder);
                RemoveLeftOverCopies(name);
                string target = FreeName(name, _clock.UtcNow);
                string? error = WriteCheckedCopy(target);
                if (error != null)
                {
                    return new BackupResult(null, error, watch.Elapsed, 0);
                }

                int removed = Rotate(name);
                return new BackupResult(target, null, watch.Elapsed, removed);
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                return new BackupResult(null, ex.Message, watch.Elapsed, 0);
            }
        }
    }

    /// <summary>
    /// A checked copy of the committed save at <paramref name="target"/>, a path of the caller's that must
    /// not exist yet and that no rotation touches. Never throws for file or SQLite faults.
    /// </summary>
    public BackupResult CopyTo(string target)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(target);
        lock (_gate)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                string? error = WriteCheckedCopy(target);
                return new BackupResult(error == null ? target : null, error, watch.Elapsed, 0);
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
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

    /// <summary>Removes the regular backups the rotation no longer keeps; returns how many went.</summary>
    public int Rotate() => Rotate(DefaultName);

    /// <summary>Removes the backups of one name the rotation no longer keeps; returns how many went.</summary>
    public int Rotate(string name)
    {
        int removed = 0;
        foreach (var backup in ToRemove(List(name), _clock.UtcNow, _clock.TimeZone))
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

    private static void CheckName(string name)
    {
        if (!NameRule().IsMatch(name ?? string.Empty))
        {
            throw new ArgumentException("A backup name is lower-case words joined by hyphens: " + name, nameof(name));
        }
    }

    // The copy goes to a temporary name and becomes the target only once synced and checked; returns why not.
    private string? WriteCheckedCopy(string target)
    {
        string temp = target + TempSuffix;
        try
        {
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
                return "the copy failed its check: " + check;
            }

            File.Move(temp, target);
            return null;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private string FreeName(string name, DateTime utc)
    {
        string stamp = utc.ToString(StampFormat, CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(Folder, $"{name}-{stamp}.db");
        for (int n = 2; File.Exists(path); n++)
        {
            path = System.IO.Path.Combine(Folder, $"{name}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.db");
        }

        return path;
    }

    // A copy cut short by a kill is never a backup; one game at a time holds the save, so no copy is under way.
    private void RemoveLeftOverCopies(string name)
    {
        foreach (string path in Directory.EnumerateFiles(Folder, name + "-*.db" + TempSuffix))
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

    [GeneratedRegex(@"^([a-z]+(?:-[a-z]+)*)-(\d{8}-\d{6})(?:-(\d{1,9}))?\.db$", RegexOptions.CultureInvariant)]
    private static partial Regex BackupName();

    [GeneratedRegex(@"^[a-z]+(?:-[a-z]+)*$", RegexOptions.CultureInvariant)]
    private static partial Regex NameRule();
}
