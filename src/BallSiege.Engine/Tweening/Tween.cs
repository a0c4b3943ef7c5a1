using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Tweening;

/// <summary>Handle to a running tween or sequence. Goes stale when the tween ends and its slot is reused: every
/// call on a stale handle is a no-op (and <see cref="IsActive"/> is false).</summary>
/// <remarks>Set a tween up in the frame that makes it, before placing it in a sequence: the sequence reads its
/// length (delay and loops included) when it is placed.</remarks>
public readonly struct Tween
{
    private readonly TweenRunner? _runner;
    private readonly int _id;
    private readonly int _generation;

    internal Tween(TweenRunner runner, int id, int generation)
    {
        _runner = runner;
        _id = id;
        _generation = generation;
    }

    internal TweenRunner? Runner => _runner;

    internal TweenNode? Node => _runner?.Resolve(_id, _generation);

    /// <summary>True while the tween exists (waiting, playing or paused) and this handle is current.</summary>
    public bool IsActive => Node is not null;

    /// <summary>True once the tween has reached its end (it stays alive only with <see cref="SetAutoKill"/> false).</summary>
    public bool IsComplete => Node?.Complete ?? false;

    /// <summary>Seconds played on the tween's timeline, start delay and finished loops included.</summary>
    public float Elapsed => (float)(Node?.Position ?? 0);

    /// <summary>The object given to <see cref="SetTarget"/> (the transform for transform tweens), or null.</summary>
    public object? Target => Node?.Target;

    /// <summary>Sets a named ease.</summary>
    /// <remarks>A sequence's own timeline is always linear; eases apply to the tweens inside it.</remarks>
    public Tween SetEase(Ease ease)
    {
        if (Node is { } n) { n.Ease = ease; n.Curve = null; }
        return this;
    }

    /// <summary>Sets a curve ease.</summary>
    public Tween SetEase(EaseCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Node is { } n) n.Curve = curve;
        return this;
    }

    /// <summary>Start delay in seconds (game time unless <see cref="SetUnscaled"/>).</summary>
    /// <remarks>The delay is waited once, before the first loop.</remarks>
    public Tween SetDelay(float seconds)
    {
        if (Node is { } n)
        {
            n.Delay = seconds > 0 ? seconds : 0;
            _runner!.Refresh(n);
        }
        return this;
    }

    /// <summary>Loop count (-1 endless) and kind.</summary>
    /// <remarks>A count of 0 or 1 plays once. Sequences play incremental loops as restarts.</remarks>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Node is { } n)
        {
            n.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            n.LoopType = type == LoopType.Incremental && n.Kind == TweenKind.Sequence ? LoopType.Restart : type;
        }
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Node is { } n)
        {
            n.Relative = relative;
            if (n.Started) n.ComputeEnd();
        }
        return this;
    }

    /// <summary>Runs on real time instead of game time.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Node is { } n)
        {
            n.Unscaled = unscaled;
            _runner!.Refresh(n);
        }
        return this;
    }

    /// <summary>Target object used by <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public Tween SetTarget(object target)
    {
        if (Node is { } n) n.Target = target;
        return this;
    }

    /// <summary>With false the tween stays alive (and its handle current) after it completes, until killed.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Node is { } n) n.AutoKill = autoKill;
        return this;
    }

    /// <summary>Called after every update of the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Node is { } n) n.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called once when the tween completes (not when killed without completing).</summary>
    /// <remarks>Inside a looping sequence it is called each time the sequence plays the tween to its end.</remarks>
    public Tween OnComplete(Action callback)
    {
        if (Node is { } n)
        {
            n.CompleteCallback = callback;
            n.CompleteWith = null;
            n.CompleteArg = null;
        }
        return this;
    }

    /// <summary>Called once when the tween completes, with <paramref name="argument"/>; like
    /// <see cref="OnComplete(Action)"/>, which it replaces (and is replaced by).</summary>
    /// <remarks>For hot paths: one delegate kept by the caller serves every tween, where a lambda that captures its
    /// argument would be a new object each time.</remarks>
    public Tween OnComplete(Action<object> callback, object argument)
    {
        if (Node is { } n)
        {
            n.CompleteCallback = null;
            n.CompleteWith = callback;
            n.CompleteArg = argument;
        }
        return this;
    }

    /// <summary>Called at the end of every loop, the last one included (just before the completion callback).</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Node is { } n) n.StepCallback = callback;
        return this;
    }

    /// <summary>Start value, applied at once: a float tween, an integer tween (rounded), one axis, or every axis of a
    /// position or scale.</summary>
    /// <remarks>The start value is absolute; with <see cref="SetRelative"/> the end is an offset from it.</remarks>
    public Tween From(float start)
    {
        if (Node is not { } n) return this;
        switch (n.Kind)
        {
            case TweenKind.Int: n.IntStart = (int)MathF.Round(start, MidpointRounding.AwayFromZero); break;
            case TweenKind.Float:
            case TweenKind.PositionAxis:
            case TweenKind.LocalPositionAxis:
            case TweenKind.LocalScaleAxis: n.Start = new Vector4(start, 0, 0, 0); break;
            case TweenKind.Vector3:
            case TweenKind.Position:
            case TweenKind.LocalPosition:
            case TweenKind.LocalScale:
            case TweenKind.PunchScale: n.Start = new Vector4(start, start, start, 0); break;
            default: throw new InvalidOperationException($"A {n.Kind} tween cannot start from a single number.");
        }
        return ApplyFrom(n);
    }

    /// <summary>Start value of an integer tween, applied at once.</summary>
    public Tween From(int start)
    {
        if (Node is not { } n) return this;
        if (n.Kind != TweenKind.Int) return From((float)start);
        n.IntStart = start;
        return ApplyFrom(n);
    }

    /// <summary>Start value of a vector, position or scale tween, or Euler angles in degrees of a rotation tween,
    /// applied at once.</summary>
    public Tween From(Vector3 start)
    {
        if (Node is not { } n) return this;
        switch (n.Kind)
        {
            case TweenKind.Vector3:
            case TweenKind.Position:
            case TweenKind.LocalPosition:
            case TweenKind.LocalScale:
            case TweenKind.PunchScale: n.Start = new Vector4(start, 0); break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation: n.RotationStart = EulerMath.FromEuler(start); break;
            default: throw new InvalidOperationException($"A {n.Kind} tween cannot start from a vector.");
        }
        return ApplyFrom(n);
    }

    /// <summary>Start value of a colour tween, applied at once.</summary>
    public Tween From(Color start)
    {
        if (Node is not { } n) return this;
        if (n.Kind != TweenKind.Color) throw new InvalidOperationException($"A {n.Kind} tween cannot start from a colour.");
        n.Start = TweenNode.ToVector4(start);
        return ApplyFrom(n);
    }

    /// <summary>Start value of a rotation tween, applied at once.</summary>
    public Tween From(Quaternion start)
    {
        if (Node is not { } n) return this;
        if (n.Kind is not (TweenKind.Rotation or TweenKind.LocalRotation))
            throw new InvalidOperationException($"A {n.Kind} tween cannot start from a rotation.");
        n.RotationStart = Quaternion.Normalize(start);
        return ApplyFrom(n);
    }

    /// <summary>Stops advancing the tween until <see cref="Play"/> (a tween inside a sequence follows its sequence).</summary>
    public Tween Pause()
    {
        if (Node is { } n && n.Parent is null)
        {
            n.Paused = true;
            _runner!.Refresh(n);
        }
        return this;
    }

    /// <summary>Lets a paused tween advance again.</summary>
    public Tween Play()
    {
        if (Node is { } n)
        {
            n.Paused = false;
            _runner!.Refresh(n);
        }
        return this;
    }

    /// <summary>A new end value for a float, integer or one-axis tween (an offset from the start when relative).</summary>
    /// <remarks>A tween that has not advanced yet plays to it exactly as if it had been made with it; one under way
    /// turns towards it from where it stands on its curve.</remarks>
    public Tween ChangeEnd(float end)
    {
        if (Node is not { } n) return this;
        switch (n.Kind)
        {
            case TweenKind.Int: n.IntGiven = (int)MathF.Round(end, MidpointRounding.AwayFromZero); break;
            case TweenKind.Float:
            case TweenKind.PositionAxis:
            case TweenKind.LocalPositionAxis:
            case TweenKind.LocalScaleAxis: n.EndGiven = new Vector4(end, 0, 0, 0); break;
            default: throw new InvalidOperationException($"A {n.Kind} tween cannot end on a single number.");
        }
        if (n.Started) n.ComputeEnd();
        return this;
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    /// <remarks>Safe from inside any tween callback, its own included. Killing a tween inside a sequence stops that
    /// tween only; the sequence plays on.</remarks>
    public void Kill(bool complete = false)
    {
        if (Node is { } n) _runner!.Kill(n, complete);
    }

    private Tween ApplyFrom(TweenNode n)
    {
        n.HasFrom = true;
        n.ApplyStart();
        return this;
    }
}
