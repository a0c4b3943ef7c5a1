namespace BallSiege.Engine.Timing;

/// <summary>Kinds of <see cref="Wait"/>.</summary>
public enum WaitKind
{
    /// <summary>Next frame.</summary>
    NextFrame,
    /// <summary>Real time.</summary>
    RealSeconds,
    /// <summary>Game time.</summary>
    GameSeconds,
}
