/*
 * Checks that changes made together are kept together or not at all, and that one store has one
 * writer. Some tests work within the process, through BeginTransaction with an explicit commit or
 * InTransaction with a callback. Others start a child through ChildProcess and move it along by
 * its output lines and its input, so that a kill or a second open comes at a known point. Where it
 * matters that changes reached the file, the store is closed and opened again before the final
 * check.
 */
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Storage;

public sealed class TransactionTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Sets_commit_together_and_an_uncommitted_transaction_leaves_nothing()
    {
        var path = _dir.File("progress.db");
        using (var store = StoredSettings.Open(path))
        {
            store.SetInt("CountLv", 1);
            store.SetInt("Core.Money", 200);
            using (var tx = store.BeginTransaction())
            {
                tx.SetInt("CountLv", 2);
                Assert.Equal(125, tx.Add("Core.Money", -75));
                Assert.Equal(2, store.GetInt("CountLv")); // reads see the transaction's own changes
            } // disposed without commit
            Assert.False(store.InTransactionNow);
            Assert.Equal((1, 200), (store.GetInt("CountLv"), store.GetInt("Core.Money")));

            // Commits when the callback returns, with no call to Commit.
            store.InTransaction(tx =>
            {
                tx.SetInt("CountLv", 2);
                store.SetInt("Level", 4); // a plain set while a transaction is open joins it
                tx.Add("Core.Money", -75);
            });
            // The callback's exception reaches the caller, and the store still closes and reopens
            // with its earlier values.
            Assert.Throws<InvalidOperationException>(() => store.InTransaction(_ => throw new InvalidOperationException("refused")));
        }
        using var reopened = StoredSettings.Open(path);
        // Only one charge counts: 200 - 75 = 125, as the first was rolled back.
        Assert.Equal((2, 4, 125), (reopened.GetInt("CountLv"), reopened.GetInt("Level"), reopened.GetInt("Core.Money")));
    }

    [Fact]
    public void Add_works_on_the_stored_value_and_TryAdd_refuses_a_spend_above_the_balance()
    {
        using var store = StoredSettings.InMemory();
        Assert.Equal(30, store.Add("m", 30, min: 0));
        // 30 - 100 is -70, which the minimum raises to 0.
        Assert.Equal(0, store.Add("m", -100, min: 0));
        store.SetInt("m", int.MaxValue - 1);
        Assert.Equal(int.MaxValue, store.Add("m", 10, min: 0)); // saturates, never wraps
        store.SetInt("m", 50);
        using (var tx = store.BeginTransaction())
        {
            // 50 - 51 would be below zero, so nothing changes and false is returned; -50 lands on
            // exactly 0 and is allowed.
            Assert.False(tx.TryAdd("m", -51));
            Assert.True(tx.TryAdd("m", -50));
            // A second transaction is refused while one is open, and the refusal leaves the open
            // one able to commit.
            Assert.Throws<InvalidOperationException>(() => store.BeginTransaction());
            tx.Commit();
            // A committed transaction takes no more changes.
            Assert.Throws<InvalidOperationException>(() => tx.SetInt("m", 1));
        }
        Assert.Equal(0, store.GetInt("m"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_fallback_is_reported_once_and_is_kept()
    {
        using var store = StoredSettings.InMemory();
        var told = new List<string>();
        store.ValueUnreadable += told.Add;
        // Whole-number text, but too large for an int.
        store.SetString("Core.Money", "99999999999");
        store.SetString("Level", "3");
        Assert.Equal(0, store.GetInt("Core.Money"));
        // Read twice on purpose: the event may be raised only once for the key.
        Assert.Equal(0, store.GetInt("Core.Money"));
        Assert.Equal(3, store.GetInt("Level")); // whole-number text still reads
        Assert.Equal(["Core.Money"], told);
        Assert.Equal(["Core.Money"], store.UnreadableKeys);
        Assert.Equal("99999999999", store.GetString("Core.Money"));
        // Storing a readable value takes the key off the unreadable list.
        store.SetInt("Core.Money", 5);
        Assert.Empty(store.UnreadableKeys);
    }

    [Fact]
    public void A_kill_between_the_two_sets_of_a_purchase_leaves_neither_and_after_the_commit_both()
    {
        var path = _dir.File("progress.db");
        using (var store = StoredSettings.Open(path)) store.SetInt("Core.Money", 1000);

        using (var child = ChildProcess.Start("purchase", path))
        {
            ChildProcess.Expect(child, "ready");
            ChildProcess.Expect(child, "between");
            // Lets the first purchase go on to its commit. No line is sent for the second, so the
            // kill falls between its two sets.
            child.StandardInput.WriteLine("go");
            child.StandardInput.Flush();
            ChildProcess.Expect(child, "bought");
            ChildProcess.Expect(child, "between"); // the second purchase has raised the level, not yet charged
            ChildProcess.Kill(child);
        }

        using var after = StoredSettings.Open(path);
        Assert.Null(after.RecoveryMessage);
        // One purchase is kept, 1000 - 75 = 925, and the level raised by the second is gone with
        // its transaction.
        Assert.Equal((2, 925), (after.GetInt("CountLv"), after.GetInt("Core.Money")));
    }

    [Fact]
    public void A_second_copy_is_refused_at_open_reads_beside_it_and_the_first_loses_nothing()
    {
        var path = _dir.File("progress.db");
        using (var child = ChildProcess.Start("hold", path))
        {
            ChildProcess.Expect(child, "ready");
            var e = Assert.Throws<StoreInUseException>(() => StoredSettings.Open(path));
            Assert.Equal($"the progress in {_dir.Path} is in use by another program", e.Message);
            // A read-only open is allowed beside the holder, and its sets throw.
            using (var reader = StoredSettings.OpenReadOnly(path))
            {
                Assert.Equal(1, reader.GetInt("held"));
                Assert.Throws<InvalidOperationException>(() => reader.SetInt("held", 9));
            }
            // The end of its input is the child's signal to finish. The 2 read below is that last
            // write, so the refused open and the reader cost the holder nothing.
            child.StandardInput.Close(); // the holder writes once more and closes
            Assert.True(child.WaitForExit(10_000));
            Assert.Equal(0, child.ExitCode);
        }
        using var store = StoredSettings.Open(path);
        Assert.Equal(2, store.GetInt("held"));
    }

    [Fact]
    public void In_one_process_a_second_open_of_the_same_store_is_refused_too()
    {
        var path = _dir.File("progress.db");
        using var first = StoredSettings.Open(path);
        Assert.Throws<StoreInUseException>(() => StoredSettings.Open(path));
        // Disposed here to free the store for the next open, and again by the using at the end, so
        // a second Dispose must do no harm.
        first.Dispose();
        using var again = StoredSettings.Open(path);
    }
}
