namespace BallSiege.Engine.Tweening;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value again.</summary>
    Restart,
    /// <summary>Odd loops play backwards in time.</summary>
    Yoyo,
    /// <summary>Every loop starts where the last one ended (start + change × loops done).</summary>
    Incremental,
}
