namespace BallSiege.Engine.Tweening;

/// <summary>Handle to a sequence: tweens placed on one timeline. Converts to <see cref="Tween"/> to be nested or killed.</summary>
public readonly struct Sequence
{
    /// <summary>Places a tween at the end of everything so far.</summary>
    public Sequence Append(Tween tween) => throw new NotImplementedException();

    /// <summary>Places a tween at the start time of the last placed item.</summary>
    public Sequence Join(Tween tween) => throw new NotImplementedException();

    /// <summary>Places a tween at a given time.</summary>
    public Sequence Insert(float atTime, Tween tween) => throw new NotImplementedException();

    /// <summary>Adds an empty interval at the end.</summary>
    public Sequence AppendInterval(float seconds) => throw new NotImplementedException();

    /// <summary>Adds a callback at the end.</summary>
    public Sequence AppendCallback(Action callback) => throw new NotImplementedException();

    /// <summary>Total length of one loop in seconds.</summary>
    public float Duration => throw new NotImplementedException();

    /// <summary>The sequence as a tween handle.</summary>
    public Tween AsTween => throw new NotImplementedException();

    /// <summary>The sequence as a tween handle.</summary>
    public static implicit operator Tween(Sequence s) => s.AsTween;
}
