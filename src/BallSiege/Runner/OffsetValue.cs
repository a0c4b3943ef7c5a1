using BallSiege.Engine.Core;

namespace BallSiege.Runner;

/// <summary>A crowd ball's slot in the formation, written by the spawner and read by the ball's follower.</summary>
public sealed class OffsetValue : Component
{
    /// <summary>Sideways offset of the slot from the leader's world x.</summary>
    public float value;

    /// <summary>Local z of the slot (written with the slot, not read back).</summary>
    public float valueZ;

    /// <summary>Row of the slot, counted from 1; the follower lags the leader by row × 0.05 s.</summary>
    public int row;
}
