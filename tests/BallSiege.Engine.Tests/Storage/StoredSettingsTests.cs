/*
 * Covers plain reads and writes of the settings store, and what opening does with a file that is
 * new, empty, unreadable or in use. Tests of keys and values alone run in memory; the others use a
 * path in the instance's own temp folder. Bad files are written directly or by MakeUnreadable, and
 * a raw SqliteConnection plays the other program. Tests that check a set-aside name pass a fixed
 * time to Open, because the name carries that time to the second.
 */
using BallSiege.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BallSiege.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The fallback of -1 marks a refused text. Spaces, fractions and exponents are refused, and
    /// 2147483648 is one above int.MaxValue. A refused text must stay readable as a string.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("", -1)]
    [InlineData(" 42", -1)]
    [InlineData("4.0", -1)]
    [InlineData("1e3", -1)]
    [InlineData("x", -1)]
    [InlineData("2147483648", -1)]
    public void GetInt_of_a_string_value_reads_it_only_when_it_is_a_whole_integer(string text, int expected)
    {
        using var store = StoredSettings.InMemory();
        store.SetString("k", text);
        Assert.Equal(expected, store.GetInt("k", fallback: -1));
        Assert.Equal(text, store.GetString("k"));
    }

    [Fact]
    public void Keys_set_read_replace_and_delete()
    {
        using var store = StoredSettings.InMemory();
        // A key that is not set reads as 0, or as the caller's fallback when one is given.
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(9, store.GetInt("level", 9));
        Assert.Equal("", store.GetString("name"));
        Assert.False(store.HasKey("level"));

        store.SetInt("level", 3);
        store.SetInt("level", -12);
        store.SetString("name", "Zoë's ball");
        store.SetInt("coins", int.MinValue);
        Assert.Equal(-12, store.GetInt("level"));
        Assert.Equal("-12", store.GetString("level"));
        Assert.Equal("Zoë's ball", store.GetString("name"));
        Assert.Equal(int.MinValue, store.GetInt("coins"));
        // The list is sorted by key, not by the order of setting: level was set first but coins
        // comes first. Integers appear as decimal text.
        Assert.Equal(new[] { KeyValuePair.Create("coins", "-2147483648"), KeyValuePair.Create("level", "-12"), KeyValuePair.Create("name", "Zoë's ball") },
            store.All());

        store.DeleteKey("level");
        // Deleting a key that was never set is not an error.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("level"));
        Assert.Equal(5, store.GetInt("level", 5));
        Assert.True(store.HasKey("name"));

        store.DeleteAll();
        Assert.Empty(store.All());
    }

    [Fact]
    public void Values_survive_reopening_and_missing_folders_are_made()
    {
        // Neither a nor b exists yet, so Open has to make both folders.
        var path = Path.Combine(_dir.Path, "a", "b", "progress.db");
        using (var store = StoredSettings.Open(path))
        {
            Assert.Null(store.RecoveryMessage);
            store.SetInt("level", 4);
            // This text would end the statement if it were pasted into SQL, so it must come back
            // unchanged from the reopened store.
            store.SetString("quote", "'; DROP TABLE settings; --");
        }
        using (var store = StoredSettings.Open(path))
        {
            Assert.Null(store.RecoveryMessage);
            Assert.Equal(4, store.GetInt("level"));
            Assert.Equal("'; DROP TABLE settings; --", store.GetString("quote"));
        }
    }

    [Fact]
    public void An_empty_file_becomes_a_store_without_a_message()
    {
        var path = _dir.File("progress.db");
        // SQLite takes a file of zero bytes for a new database, so there is nothing to set aside.
        File.WriteAllBytes(path, Array.Empty<byte>());
        using var store = StoredSettings.Open(path);
        Assert.Null(store.RecoveryMessage);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*corrupt*"));
    }

    /// <summary>
    /// Each name is a case in MakeUnreadable, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> UnreadableKinds => new() { "garbage", "other program's database", "wrong layout", "truncated" };

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void An_unreadable_file_is_set_aside_unchanged_and_a_fresh_store_works(string kind)
    {
        var path = _dir.File("progress.db");
        MakeUnreadable(path, kind);
        // Read before the open, to prove below that setting the file aside changes none of its
        // bytes.
        var original = File.ReadAllBytes(path);
        var now = new DateTime(2026, 12, 23, 10, 15, 0);

        using (var store = StoredSettings.Open(path, now))
        {
            var aside = path + ".corrupt-20261223-101500";
            Assert.Equal(aside, store.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Equal("Saved progress could not be read and was set aside as progress.db.corrupt-20261223-101500; starting fresh.",
                store.RecoveryMessage);
            Assert.Empty(store.All());
            store.SetInt("level", 2);
        }
        // The same time is passed again, and no message may appear: the fresh store left by the
        // first open must be readable.
        using (var store = StoredSettings.Open(path, now))
        {
            Assert.Null(store.RecoveryMessage);
            Assert.Equal(2, store.GetInt("level"));
        }
    }

    /// <summary>
    /// Both opens get the same time and so want the same name. The stem is taken by the first file
    /// and -1 by the stray log, which leaves -2 for the second file.
    /// </summary>
    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var path = _dir.File("progress.db");
        var now = new DateTime(2026, 12, 23, 10, 15, 0);
        var stem = path + ".corrupt-20261223-101500";
        File.WriteAllText(path, "first garbage, long enough to be more than a header's worth of bytes ................");
        // Opening and closing sets the first garbage aside and leaves a fresh store at the path,
        // which the next line overwrites with garbage again.
        using (StoredSettings.Open(path, now)) { }
        File.WriteAllText(path, "second garbage, just as long as the first one so that size tells nothing apart .....");
        // A stray log beside the next candidate name also keeps that name taken.
        File.WriteAllText(stem + "-1-wal", "stray");
        using (var store = StoredSettings.Open(path, now))
        {
            Assert.Equal(stem + "-2", store.SetAsidePath);
            Assert.Contains("progress.db.corrupt-20261223-101500-2", store.RecoveryMessage);
        }
        Assert.StartsWith("first", File.ReadAllText(stem));
        Assert.StartsWith("second", File.ReadAllText(stem + "-2"));
        Assert.Equal("stray", File.ReadAllText(stem + "-1-wal"));
    }

    /// <summary>
    /// SQLite finds a log by its name beside the database, so a log left behind would be taken for
    /// the fresh store's own. It has to move with the old file.
    /// </summary>
    [Fact]
    public void The_log_files_move_with_the_file_they_belong_to()
    {
        var path = _dir.File("progress.db");
        File.WriteAllText(path, "garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage");
        File.WriteAllText(path + "-wal", "its log");
        File.WriteAllText(path + "-shm", "its index");
        using var store = StoredSettings.Open(path, new DateTime(2026, 1, 2, 3, 4, 5));
        var aside = path + ".corrupt-20260102-030405";
        Assert.Equal("its log", File.ReadAllText(aside + "-wal"));
        Assert.Equal("its index", File.ReadAllText(aside + "-shm"));
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void A_store_another_program_is_writing_opens_without_being_set_aside()
    {
        var path = _dir.File("progress.db");
        // Creates the file and its table, so that the raw connection has something to write to.
        using (var first = StoredSettings.Open(path)) first.SetInt("level", 6);
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        // By default this takes the write lock at once, and it is held until the commit below.
        using var tx = other.BeginTransaction();
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = "INSERT OR REPLACE INTO settings (key, value) VALUES ('level', 7)";
            cmd.ExecuteNonQuery();
        }

        using var store = StoredSettings.Open(path, DateTime.Now, busyTimeoutSeconds: 1);
        Assert.Null(store.RecoveryMessage);
        // The other change is not committed yet, so the last committed value is read.
        Assert.Equal(6, store.GetInt("level"));
        Assert.Throws<SqliteException>(() => store.SetInt("level", 8)); // the other writer still holds the lock
        tx.Commit();
        // The store that was open all along sees the other program's commit without being
        // reopened.
        Assert.Equal(7, store.GetInt("level"));
        store.SetInt("level", 8);
        Assert.Equal(8, store.GetInt("level"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*corrupt*"));
    }

    [Fact]
    public void A_store_locked_for_reading_is_reported_and_left_alone()
    {
        var path = _dir.File("progress.db");
        using (var first = StoredSettings.Open(path)) first.SetInt("level", 6);
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            // Exclusive locking mode keeps even readers out once it has written.
            cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; INSERT OR REPLACE INTO settings (key, value) VALUES ('level', 7);";
            cmd.ExecuteNonQuery();
        }

        // The short timeout keeps the wait for the lock to about a second. A locked file must give
        // an error and not count as unreadable, or good progress would be moved away.
        var e = Assert.Throws<IOException>(() => StoredSettings.Open(path, DateTime.Now, busyTimeoutSeconds: 1));
        Assert.Contains("in use by another program", e.Message);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*corrupt*"));
        // Closing releases the exclusive lock. The insert ran outside a transaction and was
        // committed at once, so 7 is what the next open reads.
        other.Close();
        using var store = StoredSettings.Open(path);
        Assert.Equal(7, store.GetInt("level"));
    }

    /// <summary>
    /// Writes a file that StoredSettings.Open must reject, in one of four ways: random bytes, a
    /// valid database with other tables, a store with the right marks but wrong columns, or a real
    /// store cut in half.
    /// </summary>
    private static void MakeUnreadable(string path, string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "other program's database":
                Sql(path, "CREATE TABLE scores (id INTEGER PRIMARY KEY, points INTEGER); INSERT INTO scores VALUES (1, 10);");
                break;
            case "wrong layout":
                // Application id and version are the right ones, so only the columns can give the
                // file away.
                Sql(path, $"PRAGMA application_id = {StoredSettings.ApplicationId}; PRAGMA user_version = {StoredSettings.SchemaVersion};"
                    + "CREATE TABLE settings (name TEXT, number INTEGER);");
                break;
            case "truncated":
                // The store is closed when the loop ends, before the file is read, so that its
                // pages are in the main file and not in the log.
                using (var store = StoredSettings.Open(path))
                    for (int i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 100));
                var full = File.ReadAllBytes(path);
                // The bound is 32,768 bytes; the 2,000 values alone hold 200,000 characters. Half
                // of such a file surely lacks pages that its header counts.
                Assert.True(full.Length > 8 * 4096, "the store should span many pages");
                File.WriteAllBytes(path, full.AsSpan(0, full.Length / 2).ToArray());
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file before a store opens
    /// it.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
