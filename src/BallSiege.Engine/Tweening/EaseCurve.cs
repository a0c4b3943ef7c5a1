namespace BallSiege.Engine.Tweening;

/// <summary>A keyframed easing curve: (time, value) keys with time in [0, 1], evaluated piecewise.</summary>
public sealed class EaseCurve
{
    /// <summary>A curve through the given keys (sorted by time).</summary>
    public EaseCurve(params (float Time, float Value)[] keys) => throw new NotImplementedException();

    /// <summary>Value of the curve at <paramref name="t"/> in [0, 1].</summary>
    public float Evaluate(float t) => throw new NotImplementedException();
}
