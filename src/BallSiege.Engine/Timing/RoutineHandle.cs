namespace BallSiege.Engine.Timing;

/// <summary>Identifies a started routine; stale once the routine ends, and safe to stop then.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    /// <summary>A handle that names no routine.</summary>
    public static RoutineHandle None => default;
}
