namespace BallSiege.Engine.Timing;

/// <summary>What a timed routine waits for before it continues. A value type: yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double amount)
    {
        Kind = kind;
        Amount = amount;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds to wait (real for <see cref="WaitKind.RealSeconds"/>, game otherwise).</summary>
    public double Amount { get; }

    /// <summary>Continue in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Continue after <paramref name="ms"/> milliseconds of real time.</summary>
    public static Wait Milliseconds(double ms) => new(WaitKind.RealSeconds, ms / 1000.0);

    /// <summary>Continue after <paramref name="seconds"/> of game time.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.GameSeconds, seconds);
}
