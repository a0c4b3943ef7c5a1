namespace BallSiege.Engine.Tweening;

/// <summary>Handle to a sequence: tweens placed on one timeline. Converts to <see cref="Tween"/> to be nested or killed.</summary>
/// <remarks>A placed tween belongs to the sequence: it is advanced only by it and dies with it. Placing a stale or
/// default handle does nothing. Sequences nest: append one sequence to another.</remarks>
public readonly struct Sequence
{
    private readonly TweenRunner? _runner;
    private readonly int _id;
    private readonly int _generation;

    internal Sequence(TweenRunner runner, int id, int generation)
    {
        _runner = runner;
        _id = id;
        _generation = generation;
    }

    private TweenNode? Node => _runner?.Resolve(_id, _generation);

    /// <summary>Places a tween at the end of everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Node is { } s && tween.Node is { } t) _runner!.Place(s, t, s.Length);
        return this;
    }

    /// <summary>Places a tween at the start time of the last placed item.</summary>
    public Sequence Join(Tween tween)
    {
        if (Node is { } s && tween.Node is { } t) _runner!.Place(s, t, s.LastPlacedStart);
        return this;
    }

    /// <summary>Places a tween at a given time.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Node is { } s && tween.Node is { } t) _runner!.Place(s, t, atTime);
        return this;
    }

    /// <summary>Adds an empty interval at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Node is { } s)
        {
            s.LastPlacedStart = s.Length;
            if (seconds > 0) s.Length += seconds;
        }
        return this;
    }

    /// <summary>Adds a callback at the end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Node is { } s) _runner!.Place(s, _runner.NewCallback(callback), s.Length);
        return this;
    }

    /// <summary>Adds a callback at a given time.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (Node is { } s) _runner!.Place(s, _runner.NewCallback(callback), atTime);
        return this;
    }

    /// <summary>True while the sequence exists and this handle is current.</summary>
    public bool IsActive => Node is not null;

    /// <summary>Total length of one loop in seconds.</summary>
    public float Duration => (float)(Node?.Length ?? 0);

    /// <summary>The sequence as a tween handle.</summary>
    public Tween AsTween => _runner is null ? default : new Tween(_runner, _id, _generation);

    /// <summary>Called once when the sequence completes.</summary>
    public Sequence OnComplete(Action callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    /// <summary>Kills the sequence and everything in it; with <paramref name="complete"/> it first plays to its end.</summary>
    public void Kill(bool complete = false) => AsTween.Kill(complete);

    /// <summary>The sequence as a tween handle.</summary>
    public static implicit operator Tween(Sequence s) => s.AsTween;
}
