/*
 * Exercises the settings store in three ways: repeated calls on a used key must allocate nothing,
 * each key text must keep its own row, and values written straight through SQLite must read by
 * their kind. The allocation test passes each call through Measure, which adds offenders to a list
 * that is asserted empty only at the end, so one run names all of them. The other two tests work
 * on a database in the temp folder and close one connection before the next opens it. xUnit builds
 * a new instance for each case, so cases share no field.
 */
using BallSiege.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BallSiege.Engine.Tests.Storage;

/// <summary>The calls the game makes while playing (money from walls and water, reads of the level) on a key that was
/// used once already, and the keys and values those calls bind and read.</summary>
public sealed class WarmKeyTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_setting_and_adding_a_warm_key_allocate_nothing_in_and_out_of_a_transaction(bool onFile)
    {
        using var store = onFile ? StoredSettings.Open(_dir.File("progress.db")) : StoredSettings.InMemory();
        store.SetInt("Core.Money", 100);
        store.SetString("Level", "3");   // an integer stored as text reads too
        store.SetString("Broken", "x"); // unreadable, already reported once
        var told = new List<string>();
        store.ValueUnreadable += told.Add;
        // Raises the event once before anything is measured; the later reads of this key must
        // neither allocate nor report again.
        store.GetInt("Broken");

        // The delegates are built here, ahead of the measuring, so their own allocation is not
        // counted. The calls run in this order on one balance, and the closing SetInt leaves it at
        // 40 for the transaction below.
        var outside = new (string Name, Action Call)[]
        {
            ("Add", () => store.Add("Core.Money", 5, 0, int.MaxValue)),
            ("Add refused at its bound", () => store.Add("Core.Money", int.MinValue, 0, int.MaxValue)),
            ("GetInt", () => store.GetInt("Core.Money")),
            ("GetInt of text", () => store.GetInt("Level")),
            ("GetInt of an unreadable value", () => store.GetInt("Broken", -1)),
            ("GetInt of an absent key", () => store.GetInt("Never.Set", 7)),
            ("HasKey", () => store.HasKey("Core.Money")),
            ("SetInt", () => store.SetInt("Core.Money", 40)),
        };
        var allocated = new List<string>();
        foreach (var (name, call) in outside) Measure(name, call, allocated);

        using (var tx = store.BeginTransaction())
        {
            // Starts from 40 and gains 5 per tx.Add, so a withdrawal of a million stays far out of
            // reach and is refused.
            var inside = new (string Name, Action Call)[]
            {
                ("tx.Add", () => tx.Add("Core.Money", 5, 0, int.MaxValue)),
                ("tx.TryAdd refused", () => tx.TryAdd("Core.Money", -1_000_000)),
                ("tx.TryAdd", () => tx.TryAdd("Core.Money", -1)),
                ("tx.GetInt", () => tx.GetInt("Core.Money")),
                ("tx.SetInt", () => tx.SetInt("Core.Money", 40)),
                ("Add joining the transaction", () => store.Add("Core.Money", 1)),
                ("GetInt in the transaction", () => store.GetInt("Level")),
            };
            foreach (var (name, call) in inside) Measure(name, call, allocated);
            tx.Commit();
        }

        Assert.Empty(allocated);
        Assert.Equal(["Broken"], told); // reported at its first read only
        Assert.False(store.InTransactionNow);
    }

    private static void Measure(string name, Action call, List<string> allocated)
    {
        call(); // the warm-up: the first call of a key may size the store's buffers
        long bytes = Allocations.Fewest(() =>
        {
            // The loop is inside the measured delegate, so an allocation made by a single call
            // shows up fifty times over.
            for (int i = 0; i < 50; i++) call();
        });
        if (bytes > 0) allocated.Add($"{name}: {bytes} B in 50 calls");
    }

    /// <summary>
    /// Covers a quote, which would end an SQL literal if the key were pasted in, and text outside
    /// ASCII, where characters and UTF-8 bytes differ in number: 300 times é is 600 bytes.
    /// </summary>
    public static TheoryData<string> Keys => new()
    {
        "",
        "Zoë's ball",
        "ключ 🎯",
        new string('é', 300), // longer in UTF-8 than any key before it
        "Core.Money",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Any_key_is_stored_under_its_own_text(string key)
    {
        var path = _dir.File("progress.db");
        using (var store = StoredSettings.Open(path))
        {
            store.SetInt("short", 1);
            store.SetInt(key, 10);
            Assert.Equal(15, store.Add(key, 5));
            Assert.True(store.HasKey(key));
            Assert.Equal(1, store.GetInt("short")); // a short key after a long one reads its own row
            // A second row under a longer key, so that the number 15 under the key itself is not
            // overwritten.
            store.SetString(key + "/text", key);
        }
        using (var reopened = StoredSettings.Open(path))
        {
            Assert.Equal(15, reopened.GetInt(key));
            Assert.Equal(key, reopened.GetString(key + "/text"));
            Assert.Contains(KeyValuePair.Create(key, "15"), reopened.All());
            reopened.DeleteKey(key);
            Assert.False(reopened.HasKey(key));
            Assert.True(reopened.HasKey("short"));
        }
        // The key bytes are what another program reading the file finds.
        using var other = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $key";
        // The key's own row was deleted above, so the raw lookup uses the row with the suffix.
        cmd.Parameters.AddWithValue("$key", key + "/text");
        Assert.Equal(key, cmd.ExecuteScalar());
    }

    /// <summary>
    /// An expected -1 means that the fallback came back, and the test also takes it as the sign of
    /// an unreadable key. A stored -1 therefore can't be added as a case without changing that
    /// check.
    /// </summary>
    [Theory]
    [InlineData("42", 42, "42")]
    [InlineData("-2147483648", int.MinValue, "-2147483648")]
    [InlineData("4294967296", -1, "4294967296")] // an integer beyond 32 bits
    [InlineData("4.0", -1, "4.0")]               // a real
    [InlineData("x'3432'", -1, "42")]            // a blob, even of digits
    [InlineData("'42'", 42, "42")]               // whole-number text
    [InlineData("'42 '", -1, "42 ")]
    public void A_value_written_by_another_program_reads_by_its_kind(string literal, int asInt, string asText)
    {
        var path = _dir.File("progress.db");
        // Opening and closing the store once creates the settings table that the insert below
        // needs.
        using (StoredSettings.Open(path)) { }
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The literal is spliced into the statement because its SQL form decides the stored
            // type: 42 is an integer, '42' is text and x'3432' is a blob. A bound string would
            // always arrive as text.
            cmd.CommandText = $"INSERT INTO settings (key, value) VALUES ('k', {literal})";
            cmd.ExecuteNonQuery();
        }
        using var store = StoredSettings.Open(path);
        Assert.Equal(asInt, store.GetInt("k", fallback: -1));
        Assert.Equal(asInt == -1, store.UnreadableKeys.Contains("k"));
        Assert.Equal(asText, store.GetString("k"));
        // One pair exactly: opening a store adds no rows of its own, and a value that can't be
        // read as an integer is still listed.
        Assert.Equal([KeyValuePair.Create("k", asText)], store.All());
    }
}
