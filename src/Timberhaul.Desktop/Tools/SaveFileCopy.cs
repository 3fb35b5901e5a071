using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// A consistent copy of the save file made by SQLite itself (VACUUM INTO, never a file copy of a live
/// WAL database), written under a temporary name and moved into place only after it passes quick_check.
/// </summary>
public static class SaveFileCopy
{
    /// <summary>Name of the folder of backups in the data folder.</summary>
    public const string BackupFolderName = "backups";

    /// <summary>Copies the save into "&lt;data&gt;/backups/&lt;name&gt;-&lt;yyyyMMdd-HHmmss&gt;.db" and returns the path.</summary>
    /// <exception cref="IOException">The copy could not be made or did not check out.</exception>
    public static string Backup(string savePath, string name, DateTime localNow)
    {
        string folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath))!, BackupFolderName);
        Directory.CreateDirectory(folder);
        string stamp = localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{name}-{stamp}.db");
        for (int n = 2; File.Exists(target); n++)
        {
            target = Path.Combine(folder, $"{name}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.db");
        }

        CopyTo(savePath, target);
        return target;
    }

    /// <summary>Writes a checked copy of the save at <paramref name="savePath"/> to <paramref name="target"/> (which must not exist).</summary>
    public static void CopyTo(string savePath, string target)
    {
        string temporary = target + ".partial";
        File.Delete(temporary);
        try
        {
            using (var source = Open(savePath, SqliteOpenMode.ReadWrite))
            using (var vacuum = source.CreateCommand())
            {
                // The target is bound, never spliced into the statement.
                vacuum.CommandText = "VACUUM INTO $target";
                vacuum.Parameters.AddWithValue("$target", temporary);
                vacuum.ExecuteNonQuery();
            }

            using (var copy = Open(temporary, SqliteOpenMode.ReadOnly))
            using (var check = copy.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not string verdict || verdict != "ok")
                {
                    throw new IOException($"The copy of {savePath} did not pass SQLite's check.");
                }
            }

            File.Move(temporary, target);
        }
        catch (SqliteException ex)
        {
            throw new IOException($"SQLite could not copy {savePath}: {ex.Message}", ex);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    // Without pooling, so closing really lets go of the file before it is moved.
    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ConnectionString);
        connection.Open();
        return connection;
    }
}
