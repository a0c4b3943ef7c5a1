using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Tests.Core;

public sealed class StableHashingTests
{
    // HashCode's own mixing of two values (xxHash32 over two ints) from the fixed seed, written out here so that the
    // test does not trust the runtime it checks.
    private static int Expected(uint seed, int a, int b)
    {
        const uint Prime2 = 2246822519U, Prime3 = 3266489917U, Prime4 = 668265263U, Prime5 = 374761393U;
        static uint Queue(uint hash, uint value) => BitOperations.RotateLeft(hash + value * Prime3, 17) * Prime4;
        uint hash = seed + Prime5 + 8;
        hash = Queue(hash, (uint)a);
        hash = Queue(hash, (uint)b);
        hash ^= hash >> 15;
        hash *= Prime2;
        hash ^= hash >> 13;
        hash *= Prime3;
        hash ^= hash >> 16;
        return (int)hash;
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    [InlineData(-7, 123456)]
    public void Pairs_hash_alike_in_every_process(int a, int b)
    {
        StableHashing.Apply();
        Assert.Equal(Expected(0x5EED_BA11, a, b), HashCode.Combine(a, b));
    }
}
