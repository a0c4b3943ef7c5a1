using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BallSiege.Engine.Storage;

/// <summary>One SQL statement prepared once for the life of the store's connection and run through SQLite's own calls:
/// binding an integer or UTF-8 text, stepping and resetting allocate nothing.</summary>
/// <remarks>A step that meets another process's lock is tried again until the connection's timeout has passed, as
/// the connection's own commands do; any other failure is left to the caller (<see cref="Failure"/>).</remarks>
internal sealed class SqliteStatement : IDisposable
{
    private const uint PreparePersistent = 0x01; // SQLITE_PREPARE_PERSISTENT: kept for a long time

    /// <summary>Milliseconds between two tries of a step that found the database locked.</summary>
    private const int BusyRetryMilliseconds = 10;

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    private readonly long _timeoutTicks;

    public SqliteStatement(sqlite3 db, string sql, int timeoutSeconds)
    {
        _db = db;
        _timeoutTicks = timeoutSeconds * Stopwatch.Frequency;
        int rc = raw.sqlite3_prepare_v3(db, sql, PreparePersistent, out _stmt);
        if (rc != raw.SQLITE_OK)
        {
            var error = Failure(db, rc);
            _stmt?.Dispose();
            throw error;
        }
    }

    /// <summary>Binds zero-terminated UTF-8 text to parameter <paramref name="index"/> (from 1); SQLite keeps a copy.</summary>
    public void BindText(int index, utf8z text) => Check(raw.sqlite3_bind_text(_stmt, index, text));

    /// <summary>Binds text to parameter <paramref name="index"/> (from 1); converts it, so it allocates.</summary>
    public void BindText(int index, string text) => Check(raw.sqlite3_bind_text(_stmt, index, text));

    public void BindInt64(int index, long value) => Check(raw.sqlite3_bind_int64(_stmt, index, value));

    /// <summary>Runs the statement to its next row; returns SQLite's result (<c>SQLITE_ROW</c>, <c>SQLITE_DONE</c> or
    /// an error), after waiting out a lock held elsewhere for at most the timeout.</summary>
    public int Step()
    {
        long start = 0;
        while (true)
        {
            int rc = raw.sqlite3_step(_stmt);
            if ((rc & 0xFF) is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED)) return rc;
            long now = Stopwatch.GetTimestamp();
            if (start == 0) start = now;
            else if (_timeoutTicks > 0 && now - start >= _timeoutTicks) return rc; // a timeout of 0 waits for ever
            raw.sqlite3_reset(_stmt);
            Thread.Sleep(BusyRetryMilliseconds);
        }
    }

    /// <summary>Makes the statement ready to run again and forgets its bound values.</summary>
    public void Reset()
    {
        raw.sqlite3_reset(_stmt);
        raw.sqlite3_clear_bindings(_stmt);
    }

    /// <summary>SQLite's storage class of column <paramref name="index"/> of the current row (<c>SQLITE_INTEGER</c>, ...).</summary>
    public int ColumnType(int index) => raw.sqlite3_column_type(_stmt, index);

    public long ColumnInt64(int index) => raw.sqlite3_column_int64(_stmt, index);

    /// <summary>The bytes of column <paramref name="index"/> of the current row (text as UTF-8), valid until the next
    /// step or reset.</summary>
    public ReadOnlySpan<byte> ColumnBytes(int index) => raw.sqlite3_column_blob(_stmt, index);

    public string ColumnText(int index) => raw.sqlite3_column_text(_stmt, index).utf8_to_string();

    /// <summary>The error SQLite reported for <paramref name="rc"/> on <paramref name="db"/>, as the exception the
    /// connection's own commands throw.</summary>
    public static SqliteException Failure(sqlite3 db, int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(db));

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Failure(_db, rc);
    }

    /// <summary>Finalizes the statement; do it before the connection closes.</summary>
    public void Dispose() => _stmt.Dispose();
}
