using BallSiege.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BallSiege.Engine.Tests.Storage;

/// <summary>A change that SQLite refuses part-way through a transaction leaves the store as it was, with no
/// transaction left open, and the next one works. The refusal comes from a trigger put in the file by the test: ABORT
/// undoes the failed statement only, ROLLBACK makes SQLite undo the whole transaction by itself.</summary>
public sealed class FailedChangeTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private StoredSettings StoreRefusing(string raise)
    {
        var path = _dir.File("progress.db");
        using (var store = StoredSettings.Open(path)) store.SetInt("Core.Money", 100);
        Sql(path, $"CREATE TRIGGER refuse BEFORE INSERT ON settings WHEN NEW.key = 'Refused' BEGIN SELECT RAISE({raise}, 'refused'); END;");
        return StoredSettings.Open(path);
    }

    [Theory]
    [InlineData("ABORT")]
    [InlineData("ROLLBACK")]
    public void A_refused_change_in_a_transaction_keeps_nothing_of_it_and_the_next_one_commits(string raise)
    {
        using (var store = StoreRefusing(raise))
        {
            using (var tx = store.BeginTransaction())
            {
                Assert.Equal(50, tx.Add("Core.Money", -50));
                Assert.Contains("refused", Assert.Throws<SqliteException>(() => tx.SetInt("Refused", 1)).Message);
                if (raise == "ROLLBACK")
                {
                    // SQLite has already undone the transaction: a later change must not slip in on its own.
                    Assert.Throws<InvalidOperationException>(() => tx.SetInt("Level", 2));
                    Assert.Throws<InvalidOperationException>(() => store.Add("Core.Money", 1));
                    Assert.Throws<InvalidOperationException>(() => tx.Commit());
                }
            }
            Assert.False(store.InTransactionNow);
            Assert.Equal(100, store.GetInt("Core.Money"));
            Assert.False(store.HasKey("Level"));

            store.InTransaction(tx =>
            {
                tx.Add("Core.Money", -30);
                tx.SetInt("Level", 2);
            });
        }
        using var reopened = StoredSettings.Open(_dir.File("progress.db"));
        Assert.Equal((70, 2, false), (reopened.GetInt("Core.Money"), reopened.GetInt("Level"), reopened.HasKey("Refused")));
    }

    [Theory]
    [InlineData("ABORT")]
    [InlineData("ROLLBACK")]
    public void A_refused_add_of_its_own_throws_leaves_no_transaction_and_the_next_add_is_kept(string raise)
    {
        using (var store = StoreRefusing(raise))
        {
            Assert.Contains("refused", Assert.Throws<SqliteException>(() => store.Add("Refused", 5)).Message);
            Assert.False(store.InTransactionNow);
            Assert.Equal(110, store.Add("Core.Money", 10));
        }
        using var reopened = StoredSettings.Open(_dir.File("progress.db"));
        Assert.Equal((110, false), (reopened.GetInt("Core.Money"), reopened.HasKey("Refused")));
    }

    [Fact]
    public void While_another_program_holds_the_write_lock_adds_and_transactions_fail_cleanly_and_work_after()
    {
        var path = _dir.File("progress.db");
        using var store = StoredSettings.Open(path, DateTime.Now, busyTimeoutSeconds: 1);
        store.SetInt("Core.Money", 100);
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var held = other.BeginTransaction(deferred: false);
            Assert.Equal(5, Assert.Throws<SqliteException>(() => store.Add("Core.Money", 10)).SqliteErrorCode); // SQLITE_BUSY
            Assert.Throws<SqliteException>(() => store.BeginTransaction());
            Assert.False(store.InTransactionNow);
            Assert.Equal(100, store.GetInt("Core.Money")); // reads go on meanwhile
        }
        Assert.Equal(110, store.Add("Core.Money", 10));
        using var tx = store.BeginTransaction();
        tx.SetInt("Level", 1);
        tx.Commit();
    }

    [Fact]
    public void A_store_disposed_in_a_transaction_rolls_it_back_and_closes_its_file()
    {
        var path = _dir.File("progress.db");
        var store = StoredSettings.Open(path);
        store.SetInt("Core.Money", 100);
        var tx = store.BeginTransaction();
        tx.Add("Core.Money", -60);
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Core.Money"));
        tx.Dispose(); // after the store: nothing left to do
        // The last connection to close folds the log into the file and removes it: none of the store's statements
        // kept its connection open.
        Assert.False(File.Exists(path + "-wal"));
        using var reopened = StoredSettings.Open(path);
        Assert.Equal(100, reopened.GetInt("Core.Money"));
    }

    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
