namespace BallSiege.Config;

/// <summary>The leader's pace and steering.</summary>
public sealed class LeaderConfig
{
    /// <summary>Units of one loop of the forward run.</summary>
    public float RunDistance { get; set; } = 15f;

    /// <summary>Seconds of one loop of the forward run (15 units in 1.5 s: 10 units per second).</summary>
    public float RunSeconds { get; set; } = 1.5f;

    /// <summary>The running pace, units per second: what the level check times the bombs against.</summary>
    public float Speed => RunDistance / RunSeconds;

    /// <summary>Units of one loop of the creep while a brick wall is attacked.</summary>
    public float CreepDistance { get; set; } = 3f;

    /// <summary>Seconds of one loop of the creep (6 units per second).</summary>
    public float CreepSeconds { get; set; } = 0.5f;

    /// <summary>Stick values closer to 0 than this steer nowhere.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>How far the leader's body turns at full stick, degrees.</summary>
    public float MaxYaw { get; set; } = 25f;
}
