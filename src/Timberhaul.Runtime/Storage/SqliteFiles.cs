using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Timberhaul.Runtime.Storage;

/// <summary>Small helpers for the save's side connections (backups, checks, salvage), each used once and closed.</summary>
internal static class SqliteFiles
{
    /// <summary>
    /// An open connection without pooling, so closing really lets go of the file. Read-write opens never
    /// create a missing file.
    /// </summary>
    public static SqliteConnection Open(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWrite)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        };

        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>SQLite's quick check of a closed file: "ok", or what it found.</summary>
    public static string QuickCheck(string path)
    {
        try
        {
            using var connection = Open(path, SqliteOpenMode.ReadOnly);
            string result = Scalar(connection, "PRAGMA quick_check;");
            if (result != "ok")
            {
                return result;
            }

            return Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv';") == "1" ? "ok" : "no kv table";
        }
        catch (SqliteException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>The flush sequence stored in a save's meta table; null when it cannot be read.</summary>
    public static long? ReadSequence(SqliteConnection connection, string sequenceName)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM meta WHERE name = $name;";
            command.Parameters.AddWithValue("$name", sequenceName);
            return command.ExecuteScalar() is long sequence ? sequence : 0;
        }
        catch (SqliteException)
        {
            return null;
        }
    }
}
