namespace BallSiege.Game;

/// <summary>The four states a level passes through, from the start screen to the end-of-level panel.</summary>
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
}
