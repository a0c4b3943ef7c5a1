namespace BallSiege.Engine.Tweening;

/// <summary>Handle to a running tween or sequence. Goes stale when the tween ends and its slot is reused: every
/// call on a stale handle is a no-op (and <see cref="IsActive"/> is false).</summary>
public readonly struct Tween
{
    // Contract for the tween runner's implementation: keep these members and their meaning; add freely.

    /// <summary>True while the tween exists (waiting, playing or paused) and this handle is current.</summary>
    public bool IsActive => throw new NotImplementedException();

    /// <summary>Sets a named ease.</summary>
    public Tween SetEase(Ease ease) => throw new NotImplementedException();

    /// <summary>Sets a curve ease.</summary>
    public Tween SetEase(EaseCurve curve) => throw new NotImplementedException();

    /// <summary>Start delay in seconds (game time unless <see cref="SetUnscaled"/>).</summary>
    public Tween SetDelay(float seconds) => throw new NotImplementedException();

    /// <summary>Loop count (-1 endless) and kind.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) => throw new NotImplementedException();

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) => throw new NotImplementedException();

    /// <summary>Runs on real time instead of game time.</summary>
    public Tween SetUnscaled(bool unscaled = true) => throw new NotImplementedException();

    /// <summary>Target object used by <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public Tween SetTarget(object target) => throw new NotImplementedException();

    /// <summary>Called after every update of the value.</summary>
    public Tween OnUpdate(Action callback) => throw new NotImplementedException();

    /// <summary>Called once when the tween completes (not when killed without completing).</summary>
    public Tween OnComplete(Action callback) => throw new NotImplementedException();

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => throw new NotImplementedException();
}
