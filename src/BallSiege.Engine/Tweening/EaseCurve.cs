namespace BallSiege.Engine.Tweening;

/// <summary>A keyframed easing curve: (time, value) keys with time in [0, 1], evaluated piecewise.</summary>
/// <remarks>Keys given as (time, value) are joined by straight segments; keys with tangents are joined by cubic
/// Hermite segments (slopes in value per unit of time). Before the first key and after the last the curve holds the
/// end values.</remarks>
public sealed class EaseCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _inTangents;
    private readonly float[] _outTangents;
    private readonly bool _hermite;

    /// <summary>A curve through the given keys (sorted by time).</summary>
    public EaseCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("An ease curve needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        _inTangents = _outTangents = Array.Empty<float>();
        for (int i = 0; i < keys.Length; i++)
        {
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
        CheckSorted();
    }

    /// <summary>A smooth curve through the given keys (sorted by time) with their incoming and outgoing slopes.</summary>
    public EaseCurve(params (float Time, float Value, float InTangent, float OutTangent)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("An ease curve needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        _inTangents = new float[keys.Length];
        _outTangents = new float[keys.Length];
        _hermite = true;
        for (int i = 0; i < keys.Length; i++)
        {
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
            _inTangents[i] = keys[i].InTangent;
            _outTangents[i] = keys[i].OutTangent;
        }
        CheckSorted();
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear { get; } = new((0f, 0f), (1f, 1f));

    /// <summary>Value of the curve at <paramref name="t"/> in [0, 1].</summary>
    public float Evaluate(float t)
    {
        int last = _times.Length - 1;
        if (t <= _times[0]) return _values[0];
        if (t >= _times[last]) return _values[last];
        // Last key at or before t.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = _times[hi] - _times[lo];
        if (span <= 0f) return _values[hi];
        float u = (t - _times[lo]) / span;
        if (!_hermite) return _values[lo] + (_values[hi] - _values[lo]) * u;
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * _values[lo]
            + (u3 - 2f * u2 + u) * span * _outTangents[lo]
            + (-2f * u3 + 3f * u2) * _values[hi]
            + (u3 - u2) * span * _inTangents[hi];
    }

    private void CheckSorted()
    {
        for (int i = 1; i < _times.Length; i++)
            if (_times[i] < _times[i - 1])
                throw new ArgumentException("Ease curve keys must be sorted by time.");
    }
}
