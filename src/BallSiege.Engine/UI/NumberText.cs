using System.Globalization;

namespace BallSiege.Engine.UI;

/// <summary>The texts of whole numbers for labels that count (money, hit points, balls), each made once and kept, so
/// that a label counting up or down allocates nothing once its numbers have been shown.</summary>
/// <remarks>Numbers from 0 to <see cref="Kept"/> − 1 are kept; others are formatted on every call. Scenes on several
/// threads (tests) may make one text twice: both are the same, and either is kept.</remarks>
public static class NumberText
{
    /// <summary>How many numbers (from 0) are kept.</summary>
    public const int Kept = 10_000;

    private static readonly string?[] Texts = new string?[Kept];

    /// <summary>The invariant-culture text of <paramref name="n"/>.</summary>
    public static string Of(int n)
    {
        if ((uint)n >= Kept) return n.ToString(CultureInfo.InvariantCulture);
        return Texts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the texts of <paramref name="from"/> to <paramref name="to"/> (both included, clamped to the kept
    /// range) now, at load, rather than when a label first counts through them.</summary>
    public static void Warm(int from, int to)
    {
        from = Math.Max(from, 0);
        to = Math.Min(to, Kept - 1);
        for (int n = from; n <= to; n++) Of(n);
    }
}
