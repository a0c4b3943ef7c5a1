namespace BallSiege.Engine.Tests;

/// <summary>Bytes a piece of code allocates on the test's thread, read so that the runtime's own noise does not fail
/// a test.</summary>
/// <remarks>The thread's allocation count now and then jumps by up to 8 kB (one allocation buffer) while the thread
/// allocates nothing at all, with no collection counted, when other threads allocate at the same time (the other
/// tests, in parallel): a loop that only reads the count shows it too. Code that really allocates does so in every
/// round, so a round that reads 0 is the answer.</remarks>
public static class Allocations
{
    /// <summary>The fewest bytes <paramref name="round"/> allocated over up to <paramref name="rounds"/> rounds,
    /// stopping at the first that allocated nothing; <paramref name="round"/> returns the bytes it measured.</summary>
    public static long Fewest(Func<long> round, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds && fewest > 0; i++) fewest = Math.Min(fewest, round());
        return fewest;
    }

    /// <summary>The fewest bytes one call of <paramref name="action"/> allocated on this thread, over up to
    /// <paramref name="rounds"/> rounds.</summary>
    public static long Fewest(Action action, int rounds = 3) => Fewest(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }, rounds);
}
