using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BallSiege.Engine.Storage;

/// <summary>Integers and strings by key in one SQLite file; every set is committed before it returns.</summary>
/// <remarks>
/// Values keep the kind they were set with: <see cref="SetInt"/> stores an SQLite integer, <see cref="SetString"/>
/// text. <see cref="GetInt"/> of a text value reads it as an integer only when the whole text is one (invariant
/// digits, optional leading minus, within 32 bits), otherwise it reads the fallback; <see cref="GetString"/> of an
/// integer reads its decimal text. The file is in WAL mode with full sync: each set is one autocommit statement that
/// is on disk when the call returns, so killing the process at any moment loses nothing that was set.
/// Keys that change together change in one <see cref="BeginTransaction"/>: committed together or not at all.
/// The statements are prepared once for the life of the store, so <see cref="GetInt"/>, <see cref="SetInt"/> and
/// <see cref="Add"/> of a key allocate nothing (a key longer than any before grows one buffer once).
/// <see cref="Open(string)"/> takes an exclusive lock on the companion file <c>&lt;store&gt;-lock</c> for as long as
/// the store is open, so a second copy of the game on the same folder is refused at once
/// (<see cref="StoreInUseException"/>); <see cref="OpenReadOnly"/> reads a store that another copy holds.
/// Use the store from one thread (the main thread).
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    /// <summary>Marks our files (PRAGMA application_id), so another program's database is not taken for a store.</summary>
    internal const int ApplicationId = 0x42534731; // "BSG1"

    /// <summary>Layout version of the file (PRAGMA user_version).</summary>
    internal const int SchemaVersion = 1;

    /// <summary>Pages of write-ahead log after which a commit folds the log back into the file.</summary>
    internal const int AutoCheckpointPages = 64;

    /// <summary>Size the write-ahead log is cut back to after a checkpoint.</summary>
    internal const int LogSizeLimitBytes = 64 * 1024;

    /// <summary>Seconds a statement waits for another process's lock before it fails.</summary>
    internal const int BusyTimeoutSeconds = 5;

    private const string CreateTable =
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID";

    private readonly SqliteConnection _connection;
    private readonly sqlite3 _db;
    // Every statement the store runs after opening, prepared once and run on SQLite's own calls; the transaction
    // is begun and ended by statements too, so the connection object never holds a transaction of its own.
    private readonly SqliteStatement _select;
    private readonly SqliteStatement _upsert;
    private readonly SqliteStatement _delete;
    private readonly SqliteStatement _deleteAll;
    private readonly SqliteStatement _all;
    private readonly SqliteStatement _begin;
    private readonly SqliteStatement _commit;
    private readonly SqliteStatement _rollback;
    private readonly SqliteStatement[] _statements;
    private readonly FileStream? _lock;
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    // A key as zero-terminated UTF-8, made again in place for every call.
    private byte[] _keyBytes = new byte[128];
    private bool _inTransaction;
    // SQLite rolled the open transaction back itself after a failed change: nothing more runs until it is ended.
    private bool _transactionLost;
    private bool _disposed;

    private StoredSettings(SqliteConnection connection, string? path, string? recoveryMessage, FileStream? lockFile = null,
        bool readOnly = false)
    {
        _connection = connection;
        _lock = lockFile;
        IsReadOnly = readOnly;
        Path = path;
        RecoveryMessage = recoveryMessage;
        _db = connection.Handle ?? throw new InvalidOperationException("The store's connection is not open.");
        int timeout = connection.DefaultTimeout;
        var made = new List<SqliteStatement>();
        SqliteStatement Prepare(string sql)
        {
            var statement = new SqliteStatement(_db, sql, timeout);
            made.Add(statement);
            return statement;
        }
        try
        {
            _select = Prepare("SELECT value FROM settings WHERE key = ?1");
            _upsert = Prepare("INSERT OR REPLACE INTO settings (key, value) VALUES (?1, ?2)");
            _delete = Prepare("DELETE FROM settings WHERE key = ?1");
            _deleteAll = Prepare("DELETE FROM settings");
            _all = Prepare("SELECT key, value FROM settings ORDER BY key");
            // IMMEDIATE takes the write lock at once, so reads in the transaction see what its commit will change.
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
        }
        catch
        {
            foreach (var statement in made) statement.Dispose();
            throw;
        }
        _statements = [.. made];
    }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. A file that is not a readable store is moved
    /// aside under a timestamped name and a fresh store is made; <see cref="RecoveryMessage"/> then says so.</summary>
    /// <remarks>Missing directories are created. A file that another process keeps locked is not touched: after
    /// <see cref="BusyTimeoutSeconds"/> this throws <see cref="IOException"/>.</remarks>
    public static StoredSettings Open(string path) => Open(path, DateTime.Now);

    /// <summary>A store in memory, for tests.</summary>
    public static StoredSettings InMemory()
    {
        var connection = OpenMemory();
        MakeTable(connection);
        return new StoredSettings(connection, null, null);
    }

    /// <summary>A store in memory holding every key and value of this one as it is now (an SQLite backup); changes to
    /// either one never reach the other, and the copy touches no file.</summary>
    public StoredSettings CopyInMemory()
    {
        ThrowIfDisposed();
        var connection = OpenMemory();
        _connection.BackupDatabase(connection);
        return new StoredSettings(connection, null, null) { UnreadableNoticeGiven = UnreadableNoticeGiven };
    }

    // A new, empty database in memory, open (unpooled: it goes when its connection closes).
    private static SqliteConnection OpenMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>Null, or a message for the player when the old file had to be set aside.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>The file of the store, or null in memory.</summary>
    public string? Path { get; }

    /// <summary>Where the unreadable file was moved, or null when nothing was set aside.</summary>
    public string? SetAsidePath { get; private init; }

    /// <summary>True for a store opened with <see cref="OpenReadOnly"/>: every change throws.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Keys whose stored value was asked for as an integer but is not one (text that is no 32-bit integer,
    /// a real, a blob, a number outside 32 bits). Such a key reads as its fallback and is left as it is until it
    /// is set again.</summary>
    public IReadOnlyCollection<string> UnreadableKeys => _unreadable;

    /// <summary>Raised the first time a key's value turns out unreadable as an integer (see
    /// <see cref="UnreadableKeys"/>), with the key.</summary>
    public event Action<string>? ValueUnreadable;

    /// <summary>Set by the game once it has told the player about <see cref="UnreadableKeys"/>, so that it tells once
    /// per run however often the scene is loaded.</summary>
    public bool UnreadableNoticeGiven { get; set; }

    /// <summary>The lock file beside a store file: held exclusively while a copy of the game has the store open.</summary>
    public static string LockPathOf(string storePath) => storePath + "-lock";

    /// <summary>The files that belong to a store file besides itself (its write-ahead log, shared memory, journal and
    /// lock), so that callers never write over them.</summary>
    public static IReadOnlyList<string> CompanionPathsOf(string storePath) =>
        [storePath + "-wal", storePath + "-shm", storePath + "-journal", LockPathOf(storePath)];

    /// <summary>Opens an existing store only to read it, without taking its lock, so it works while another copy of the
    /// game has the store open. A missing file reads as an empty store.</summary>
    /// <exception cref="IOException">The file is not a readable store.</exception>
    public static StoredSettings OpenReadOnly(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = System.IO.Path.GetFullPath(path);
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            var empty = OpenMemory();
            MakeTable(empty);
            return new StoredSettings(empty, path, null, readOnly: true);
        }
        try
        {
            if (Inspect(path, BusyTimeoutSeconds) is { } fault)
                throw new IOException($"the progress file {path} cannot be read: {fault}");
            var connection = Connect(path, SqliteOpenMode.ReadOnly, BusyTimeoutSeconds);
            return new StoredSettings(connection, path, null, readOnly: true);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 or 14) // SQLITE_READONLY, SQLITE_CANTOPEN
        {
            // A store in a folder this user cannot write: SQLite cannot make the log's shared-memory file beside it
            // even to read. A copy of the file and its log, read in a temporary folder, holds the same values.
            return ReadCopy(path);
        }
    }

    private static StoredSettings ReadCopy(string path)
    {
        var dir = Directory.CreateTempSubdirectory("ballsiege-read-");
        try
        {
            var copy = System.IO.Path.Combine(dir.FullName, "progress.db");
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            if (Inspect(copy, BusyTimeoutSeconds) is { } fault)
                throw new IOException($"the progress file {path} cannot be read: {fault}");
            var memory = OpenMemory();
            using (var source = Connect(copy, SqliteOpenMode.ReadOnly, BusyTimeoutSeconds)) source.BackupDatabase(memory);
            return new StoredSettings(memory, path, null, readOnly: true);
        }
        catch (SqliteException e)
        {
            throw new IOException($"the progress file {path} cannot be read: {e.Message}", e);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts a transaction: the sets, deletes and <see cref="StoredTransaction.Add"/>s made through it (and
    /// through this store while it is open) are committed together by <see cref="StoredTransaction.Commit"/>, or not
    /// at all when it is disposed uncommitted or the process dies first.</summary>
    /// <remarks>
    /// The write lock is taken at once, so reads inside the transaction see the value that the commit will change:
    /// <code>
    /// using (var tx = settings.BeginTransaction())
    /// {
    ///     if (!tx.TryAdd(balanceKey, -price, min: 0)) return;   // refused: balance below the price, nothing changed
    ///     tx.SetInt(levelKey, level + 1);
    ///     tx.Commit();                                          // both or neither
    /// }
    /// </code>
    /// Balances are changed with <see cref="StoredTransaction.Add"/> or <see cref="StoredTransaction.TryAdd"/>, which
    /// apply the change to the stored value, never with a set of a copy kept in memory. One transaction at a time.
    /// </remarks>
    public StoredTransaction BeginTransaction()
    {
        Begin();
        return new StoredTransaction(this);
    }

    private void Begin()
    {
        ThrowIfWritable();
        if (_inTransaction) throw new InvalidOperationException("A stored-settings transaction is already open.");
        Run(_begin);
        _inTransaction = true;
        _transactionLost = false;
    }

    /// <summary>Runs <paramref name="change"/> in one transaction and commits it when it returns normally; an exception
    /// rolls every change back.</summary>
    public void InTransaction(Action<StoredTransaction> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        using var tx = BeginTransaction();
        change(tx);
        tx.Commit();
    }

    /// <summary>Commits or rolls back the open transaction, if any. Whatever happens, none is open afterwards: a
    /// commit that fails rolls everything back before it throws.</summary>
    internal void EndTransaction(bool commit)
    {
        if (!_inTransaction) return;
        _inTransaction = false;
        bool lost = _transactionLost;
        _transactionLost = false;
        bool open = raw.sqlite3_get_autocommit(_db) == 0;
        if (!commit)
        {
            if (open) Run(_rollback);
            return;
        }
        if (lost || !open) throw LostTransaction();
        int rc = _commit.Step();
        if (rc == raw.SQLITE_DONE)
        {
            _commit.Reset();
            return;
        }
        var error = SqliteStatement.Failure(_db, rc);
        _commit.Reset();
        if (raw.sqlite3_get_autocommit(_db) == 0) Run(_rollback);
        throw error;
    }

    private static InvalidOperationException LostTransaction() =>
        new("The stored-settings transaction was rolled back after a failed change; nothing of it was kept.");

    /// <summary>Adds <paramref name="delta"/> to the integer stored under <paramref name="key"/> (absent or unreadable
    /// counts as 0, a value outside the range as its nearest bound), keeping the result within [<paramref name="min"/>,
    /// <paramref name="max"/>]; returns the stored result. The change is made to the value in the store, in the open transaction when there is one, else in a
    /// transaction of its own that is durable when this returns.</summary>
    public int Add(string key, int delta, int min = int.MinValue, int max = int.MaxValue)
    {
        if (_inTransaction) return AddInt(key, delta, min, max);
        Begin();
        int result;
        try
        {
            result = AddInt(key, delta, min, max);
        }
        catch
        {
            EndTransaction(commit: false);
            throw;
        }
        EndTransaction(commit: true);
        return result;
    }

    /// <summary>True while a transaction of <see cref="BeginTransaction"/> is open.</summary>
    public bool InTransactionNow => _inTransaction;

    internal int AddInt(string key, int delta, int min, int max)
    {
        // A stored value outside the range plays as its nearest bound (a negative balance as 0), so the change starts there.
        long current = Math.Clamp(GetInt(key), min, max);
        int result = (int)Math.Clamp(current + delta, (long)min, max);
        SetInt(key, result);
        return result;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> (0) when absent or not an integer.</summary>
    /// <remarks>A value stored as text counts when the whole text is a 32-bit integer ("42", "-7"); any other
    /// text ("", " 42", "4.0", "x") reads the fallback.</remarks>
    public int GetInt(string key, int fallback = 0)
    {
        if (!Find(key)) return fallback;
        bool readable = false;
        int value = 0;
        switch (_select.ColumnType(0))
        {
            case raw.SQLITE_INTEGER:
                long v = _select.ColumnInt64(0);
                readable = v is >= int.MinValue and <= int.MaxValue;
                value = (int)v;
                break;
            case raw.SQLITE_TEXT:
                readable = int.TryParse(_select.ColumnBytes(0), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
                break;
        }
        _select.Reset();
        if (readable) return value;
        MarkUnreadable(key);
        return fallback;
    }

    private void MarkUnreadable(string key)
    {
        if (_unreadable.Add(key)) ValueUnreadable?.Invoke(key);
    }

    /// <summary>Stores an integer; durable when this returns.</summary>
    public void SetInt(string key, int value)
    {
        BindKeyToWrite(_upsert, key);
        _upsert.BindInt64(2, value);
        Run(_upsert);
        _unreadable.Remove(key);
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> ("") when absent.</summary>
    /// <remarks>An integer value reads as its decimal text.</remarks>
    public string GetString(string key, string fallback = "")
    {
        if (!Find(key)) return fallback;
        var text = TextOf(_select, 0);
        _select.Reset();
        return text;
    }

    /// <summary>Stores a string; durable when this returns.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        BindKeyToWrite(_upsert, key);
        _upsert.BindText(2, value);
        Run(_upsert);
        _unreadable.Remove(key);
    }

    /// <summary>True when the key is present.</summary>
    public bool HasKey(string key)
    {
        bool found = Find(key);
        _select.Reset();
        return found;
    }

    /// <summary>Removes a key; durable when this returns.</summary>
    public void DeleteKey(string key)
    {
        BindKeyToWrite(_delete, key);
        Run(_delete);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        ThrowIfWritable();
        Run(_deleteAll);
    }

    /// <summary>Every key with its stored value as text, sorted by key.</summary>
    /// <remarks>Keys are in ordinal order (SQLite's binary collation).</remarks>
    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        ThrowIfDisposed();
        var list = new List<KeyValuePair<string, string>>();
        try
        {
            while (Step(_all)) list.Add(new KeyValuePair<string, string>(_all.ColumnText(0), TextOf(_all, 1)));
        }
        finally
        {
            _all.Reset();
        }
        return list;
    }

    /// <summary>Folds the write-ahead log back into the store file and empties it (a point such as a level's end, where
    /// the next while writes little). Does nothing in memory or read-only.</summary>
    public void Checkpoint()
    {
        ThrowIfDisposed();
        if (Path is null || IsReadOnly || _inTransaction) return;
        Scalar(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            EndTransaction(commit: false);
        }
        finally
        {
            _disposed = true;
            // The statements go before the connection, which then closes at once.
            foreach (var statement in _statements) statement.Dispose();
            _connection.Dispose();
            _lock?.Dispose();
        }
    }

    // ---- Opening and recovery ----

    /// <summary>Opens the store at <paramref name="path"/>, stamping any set-aside file with <paramref name="now"/>.</summary>
    internal static StoredSettings Open(string path, DateTime now, int busyTimeoutSeconds = BusyTimeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        switch (SafeFile.KindOf(path))
        {
            case SafeFile.Kind.Folder: throw new IOException($"the progress file {path} is a folder");
            case SafeFile.Kind.DanglingLink: throw new IOException($"the progress file {path} is a link to nothing");
            case SafeFile.Kind.Special: throw new IOException($"the progress file {path} is not a regular file");
        }

        // The lock comes first: nothing is inspected, moved or created while another copy holds the store.
        var lockFile = TakeLock(path);
        SqliteConnection? connection = null;
        try
        {
            string? aside = null;
            if (Inspect(path, busyTimeoutSeconds) is not null) aside = MoveAside(path, now);
            // A store file that cannot be written is found now, at open, rather than at the player's first purchase.
            if (File.Exists(path))
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }

            connection = Connect(path, SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds);
            MakeReady(connection);
            var message = aside is null
                ? null
                : $"Saved progress could not be read and was set aside as {System.IO.Path.GetFileName(aside)}; starting fresh.";
            return new StoredSettings(connection, path, message, lockFile) { SetAsidePath = aside };
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw Locked(path, e);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            lockFile.Dispose();
            // Read-only files or folders, a full disk and the like: an I/O fault in words, else SQLite's own.
            var why = e.SqliteErrorCode switch
            {
                8 => "it or its folder cannot be written by this user", // SQLITE_READONLY
                13 => "the disk is full", // SQLITE_FULL
                _ => e.Message,
            };
            throw new IOException($"the progress file {path} cannot be used: {why}", e);
        }
        catch
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    // An exclusive advisory lock (flock on Unix, a share lock on Windows) held by an open handle: it goes with the
    // process, so a killed game never leaves its store locked. The lock file holds nothing, so one that no game can
    // be holding (a link to nothing, a file nobody can open) is replaced by a fresh one; a lock file that only cannot
    // be written still locks, as the lock needs just a handle to it.
    private static FileStream TakeLock(string path)
    {
        var lockPath = LockPathOf(path);
        switch (SafeFile.KindOf(lockPath))
        {
            case SafeFile.Kind.Folder: throw new IOException($"the lock file {lockPath} is a folder; remove it and start again");
            case SafeFile.Kind.Special: throw new IOException($"the lock file {lockPath} is not a regular file; remove it and start again");
            case SafeFile.Kind.DanglingLink: ReplaceLockFile(lockPath); break;
        }
        FileStream stream;
        try
        {
            stream = OpenLock(lockPath, FileAccess.ReadWrite);
        }
        catch (UnauthorizedAccessException)
        {
            try
            {
                stream = OpenLock(lockPath, FileAccess.Read);
            }
            catch (UnauthorizedAccessException)
            {
                ReplaceLockFile(lockPath);
                stream = OpenLock(lockPath, FileAccess.ReadWrite);
            }
        }
        // Two starts that replaced the lock file at the same moment could each hold a file of their own: the one
        // whose file is no longer the one under the lock's name gives way.
        if (FileIdentity.Of(stream.SafeFileHandle) is { } held && FileIdentity.Of(lockPath) is { } named && held != named)
        {
            stream.Dispose();
            throw new StoreInUseException(System.IO.Path.GetDirectoryName(path) ?? path);
        }
        return stream;
    }

    private static FileStream OpenLock(string lockPath, FileAccess access)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, access, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (!Directory.Exists(lockPath) && File.Exists(lockPath) && e is not PathTooLongException)
        {
            throw new StoreInUseException(System.IO.Path.GetDirectoryName(lockPath) ?? lockPath, e);
        }
    }

    // A fresh empty lock file renamed over the old name: the rename replaces a link itself, never what it points at.
    private static void ReplaceLockFile(string lockPath)
    {
        var temp = $"{lockPath}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Move(temp, lockPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw new IOException($"the lock file {lockPath} cannot be used and cannot be replaced: {e.Message}", e);
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode, int busyTimeoutSeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // No pool: a pooled handle would keep a set-aside file open, and there is only ever one connection.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    /// <summary>Null when the file is absent, empty or a readable store; otherwise what is wrong with it.</summary>
    /// <remarks>Only reads: garbage is recognised by its first bytes before SQLite sees it (SQLite would delete the
    /// log files beside it on close), and the rest is checked through a read-only connection, which never
    /// checkpoints, so a file that is set aside is the file as it was found.</remarks>
    private static string? Inspect(string path, int busyTimeoutSeconds)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return null;
        Span<byte> head = stackalloc byte[16];
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.SequenceEqual(SqliteHeader))
                return "not an SQLite file";

        using var connection = Connect(path, SqliteOpenMode.ReadOnly, busyTimeoutSeconds);
        try
        {
            return CheckLayout(connection);
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            throw Locked(path, e);
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            return e.Message;
        }
    }

    /// <summary>Null when the database is sound and either empty or laid out as our store, else what is wrong.</summary>
    private static string? CheckLayout(SqliteConnection connection)
    {
        // Fails with "malformed" on a damaged file, or reports the damage it finds.
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal)) return $"integrity check: {check}";

        long appId = Long(Scalar(connection, "PRAGMA application_id"));
        long tables = Long(Scalar(connection, "SELECT count(*) FROM sqlite_schema"));
        if (appId == 0 && tables == 0) return null; // an empty database: it becomes ours
        if (appId != ApplicationId) return "not a store of this game";
        long version = Long(Scalar(connection, "PRAGMA user_version"));
        if (version != SchemaVersion) return $"unknown store version {version}";
        var columns = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns.Count != 2 || columns[0] != "key" || columns[1] != "value") return "settings table has the wrong layout";
        // Every row must be readable too.
        Scalar(connection, "SELECT count(*) FROM settings WHERE typeof(key) <> 'text'");
        return null;
    }

    /// <summary>Switches the file to WAL with full sync and makes the table when the database is empty.</summary>
    private static void MakeReady(SqliteConnection connection)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"The saved progress file cannot use a write-ahead log (journal mode {mode}).");
        // synchronous is per connection: FULL syncs the log on every commit, so a set survives a crash of the
        // machine too, not just of the process.
        Execute(connection, "PRAGMA synchronous = FULL");
        // The log is folded back into the file every few pages and cut back to a small size when it is, so a long
        // session never leaves a log of megabytes on a nearly full disk.
        Execute(connection, $"PRAGMA wal_autocheckpoint = {AutoCheckpointPages}");
        Execute(connection, $"PRAGMA journal_size_limit = {LogSizeLimitBytes}");
        if (Long(Scalar(connection, "SELECT count(*) FROM sqlite_schema")) == 0) MakeTable(connection);
    }

    private static void MakeTable(SqliteConnection connection)
    {
        // One transaction, so a kill part-way leaves an empty database, never a half-made store.
        using var tx = connection.BeginTransaction();
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion}; {CreateTable};";
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    private static long Long(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    private static bool IsLocked(SqliteException e) => e.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    private static bool IsUnreadable(SqliteException e) => e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    private static IOException Locked(string path, Exception inner) =>
        new($"Saved progress at {path} is in use by another program; close it and start again.", inner);

    /// <summary>Moves the file and its WAL companions to the first free <c>&lt;name&gt;.corrupt-&lt;stamp&gt;[-n]</c>.</summary>
    private static string MoveAside(string path, DateTime now)
    {
        var stem = $"{path}.corrupt-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 1; Taken(target); n++) target = $"{stem}-{n}";
        // The main file goes last: if a move fails halfway, the original name still holds the data.
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
        File.Move(path, target, overwrite: false);
        return target;
    }

    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target)) return true;
        foreach (var suffix in Companions)
            if (File.Exists(target + suffix)) return true;
        return false;
    }

    // ---- Statements ----

    /// <summary>Runs the select of <paramref name="key"/>: true when it stands on the key's row, which the caller reads
    /// and then resets; false when the key is absent (already reset).</summary>
    private bool Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _select.BindText(1, Utf8(key));
        if (Step(_select)) return true;
        _select.Reset();
        return false;
    }

    private void BindKeyToWrite(SqliteStatement statement, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfWritable();
        statement.BindText(1, Utf8(key));
    }

    /// <summary><paramref name="key"/> as zero-terminated UTF-8 in the store's own buffer, valid until the next call;
    /// like the connection's commands, SQLite reads it up to its first zero.</summary>
    private utf8z Utf8(string key)
    {
        int most = Encoding.UTF8.GetMaxByteCount(key.Length) + 1;
        if (_keyBytes.Length < most) _keyBytes = new byte[Math.Max(most, _keyBytes.Length * 2)];
        int length = Encoding.UTF8.GetBytes(key, _keyBytes);
        _keyBytes[length] = 0;
        return utf8z.FromSpan(_keyBytes.AsSpan(0, length + 1));
    }

    /// <summary>Runs a statement that returns no rows to its end and resets it.</summary>
    private void Run(SqliteStatement statement)
    {
        Step(statement);
        statement.Reset();
    }

    /// <summary>One step of <paramref name="statement"/>: true on a row, false at the end. A failure resets it and
    /// throws SQLite's error; when SQLite rolled the open transaction back with it, the transaction is marked lost so
    /// that no later change of it runs on its own outside it.</summary>
    private bool Step(SqliteStatement statement)
    {
        if (_transactionLost) throw LostTransaction();
        int rc = statement.Step();
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        var error = SqliteStatement.Failure(_db, rc);
        statement.Reset();
        if (_inTransaction && raw.sqlite3_get_autocommit(_db) != 0) _transactionLost = true;
        throw error;
    }

    private static string TextOf(SqliteStatement statement, int column) =>
        statement.ColumnType(column) == raw.SQLITE_INTEGER
            ? statement.ColumnInt64(column).ToString(CultureInfo.InvariantCulture)
            : statement.ColumnText(column);

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private void ThrowIfWritable()
    {
        ThrowIfDisposed();
        if (IsReadOnly) throw new InvalidOperationException("This store was opened to read only.");
    }
}
