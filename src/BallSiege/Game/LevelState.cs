namespace BallSiege.Game;

/// <summary>The states a level passes through, from the start screen to the end-of-level panel, or to the fail panel
/// of a run lost at a wall.</summary>
public enum LevelState
{
    /// <summary>Start screen: labels and upgrades shown, nothing runs.</summary>
    Start,

    /// <summary>The leader runs and the crowd follows.</summary>
    Running,

    /// <summary>The track has ended; the launchers fire at the building.</summary>
    Finishing,

    /// <summary>The end-of-level panel is shown.</summary>
    EndPanel,

    /// <summary>The run was lost at a wall: the fail panel with "Try again" is shown.</summary>
    Failed,
}
