/*
 * Writes one StoreCommit to the kv and meta tables through statements that live as long as this
 * object. The constructor prepares them and looks up their parameter positions; Commit then runs
 * begin, the optional clear, the changes, the sequence and commit, each through Run, which also
 * leaves the statement ready for its next use. Bindings are state shared between calls, so commits
 * must run one at a time. Dispose frees the statements but leaves the connection open.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// The statements of a flush, prepared once on the save's connection: begin, upsert, delete, delete-all,
/// the flush sequence, commit and rollback. A commit binds keys and texts straight from their strings
/// (SQLite copies them), so flushing makes no garbage. Any failed step rolls the whole flush back.
/// </summary>
internal sealed class CommitStatements : IDisposable
{
    /// <summary>
    /// Overwrites all the value columns on a conflict, so a key that changes kind keeps nothing of
    /// its former value.
    /// </summary>
    private const string UpsertSql =
        "INSERT INTO kv (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) "
        + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, "
        + "real_value = excluded.real_value, text_value = excluded.text_value;";

    private const string SequenceSql =
        "INSERT INTO meta (name, value) VALUES ($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value;";

    private readonly sqlite3 _db;
    private readonly string _sequenceName;
    /// <summary>
    /// Each statement enters here as soon as it is prepared, so Dispose also works on a half-built
    /// object.
    /// </summary>
    private readonly List<sqlite3_stmt> _all = new();
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    private readonly sqlite3_stmt _clear;
    private readonly sqlite3_stmt _setSequence;
    private readonly int _upsertKey;
    private readonly int _upsertKind;
    private readonly int _upsertInt;
    private readonly int _upsertReal;
    private readonly int _upsertText;
    private readonly int _deleteKey;
    private readonly int _sequenceNameIndex;
    private readonly int _sequenceValue;

    /// <exception cref="SqliteException">A statement could not be prepared.</exception>
    public CommitStatements(sqlite3 db, string sequenceName)
    {
        _db = db;
        _sequenceName = sequenceName;
        try
        {
            _begin = Prepare("BEGIN;");
            _commit = Prepare("COMMIT;");
            _rollback = Prepare("ROLLBACK;");
            _upsert = Prepare(UpsertSql);
            _delete = Prepare("DELETE FROM kv WHERE key = $key;");
            _clear = Prepare("DELETE FROM kv;");
            _setSequence = Prepare(SequenceSql);
            _upsertKey = Index(_upsert, "$key");
            _upsertKind = Index(_upsert, "$kind");
            _upsertInt = Index(_upsert, "$int");
            _upsertReal = Index(_upsert, "$real");
            _upsertText = Index(_upsert, "$text");
            _deleteKey = Index(_delete, "$key");
            _sequenceNameIndex = Index(_setSequence, "$name");
            _sequenceValue = Index(_setSequence, "$value");
        }
        catch
        {
            // The caller gets no object to dispose when a constructor throws, so the statements
            // prepared so far are freed here.
            Dispose();
            throw;
        }
    }

    /// <summary>Writes the commit in one transaction; false with SQLite's reason when nothing was stored.</summary>
    public bool Commit(StoreCommit commit, out string? error)
    {
        // A failed begin opened no transaction, so there is nothing to roll back.
        if (!Run(_begin, out error))
        {
            return false;
        }

        // The order matters and the first failure skips the rest. The clear precedes the changes,
        // or it would delete the rows just written: a clear with one set key must leave exactly
        // that row. The sequence shares the transaction, so its number moves only together with
        // the data.
        if ((commit.ClearAll && !Run(_clear, out error)) || !WriteChanges(commit.Changes, out error) || !WriteSequence(commit.Sequence, out error) || !Run(_commit, out error))
        {
            // Drops the rollback's own outcome, so error still names the step that failed.
            Run(_rollback, out _);
            return false;
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var statement in _all)
        {
            statement.Dispose();
        }

        _all.Clear();
    }

    private bool WriteChanges(IReadOnlyList<StoreChange> changes, out string? error)
    {
        for (int i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            // A change without a value is a deletion; deleting a key that has no row also
            // succeeds.
            if (change.Value is { } value)
            {
                raw.sqlite3_bind_text16(_upsert, _upsertKey, change.Key.AsSpan());
                raw.sqlite3_bind_int(_upsert, _upsertKind, (int)value.Kind);
                // Just one of the three value columns is filled and the others are NULL: an Int of
                // 7 gives 7, NULL, NULL.
                if (value.Kind == StoreValueKind.Int)
                {
                    raw.sqlite3_bind_int64(_upsert, _upsertInt, value.IntValue);
                }
                else
                {
                    raw.sqlite3_bind_null(_upsert, _upsertInt);
                }

                if (value.Kind == StoreValueKind.Float)
                {
                    // Widening to double is exact, so casting back yields the same float, though
                    // 0.1f appears in the table as about 0.100000001.
                    raw.sqlite3_bind_double(_upsert, _upsertReal, value.FloatValue);
                }
                else
                {
                    raw.sqlite3_bind_null(_upsert, _upsertReal);
                }

                if (value.Kind == StoreValueKind.String)
                {
                    raw.sqlite3_bind_text16(_upsert, _upsertText, (value.Text ?? string.Empty).AsSpan());
                }
                else
                {
                    raw.sqlite3_bind_null(_upsert, _upsertText);
                }

                // Stops at the first failure; rows already written are undone by the rollback in
                // Commit.
                if (!Run(_upsert, out error))
                {
                    return false;
                }
            }
            else
            {
                raw.sqlite3_bind_text16(_delete, _deleteKey, change.Key.AsSpan());
                if (!Run(_delete, out error))
                {
                    return false;
                }
            }
        }

        // Also reached with an empty list, as for a commit that only clears.
        error = null;
        return true;
    }

    private bool WriteSequence(long sequence, out string? error)
    {
        // The name never changes but must be bound each time, because Run clears the bindings.
        raw.sqlite3_bind_text16(_setSequence, _sequenceNameIndex, _sequenceName.AsSpan());
        raw.sqlite3_bind_int64(_setSequence, _sequenceValue, sequence);
        return Run(_setSequence, out error);
    }

    // Steps a statement to its end, then resets it and drops its bindings for the next use.
    private bool Run(sqlite3_stmt statement, out string? error)
    {
        // One step is enough because none of these statements returns rows; a result other than
        // SQLITE_DONE is a failure.
        int rc = raw.sqlite3_step(statement);
        // Read before the reset below, since the message belongs to the connection's latest call
        // and later calls may replace it.
        error = rc == raw.SQLITE_DONE
            ? null
            : raw.sqlite3_errmsg(_db).utf8_to_string() ?? "SQLite error " + rc.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Needed after a failure too: SQLite refuses new bindings on a statement that has been
        // stepped and not reset.
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return error == null;
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_db, sql, out sqlite3_stmt statement);
        // Throws before the list is touched, so only prepared statements are kept.
        SqliteException.ThrowExceptionForRC(rc, _db);
        _all.Add(statement);
        return statement;
    }

    private static int Index(sqlite3_stmt statement, string name)
    {
        int index = raw.sqlite3_bind_parameter_index(statement, name);
        // SQLite numbers parameters from 1 and answers 0 for an unknown name, so a mismatch
        // between SQL and name surfaces at construction, not during a flush.
        if (index <= 0)
        {
            throw new InvalidOperationException($"The statement has no parameter {name}.");
        }

        return index;
    }
}
