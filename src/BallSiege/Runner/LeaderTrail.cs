namespace BallSiege.Runner;

/// <summary>A short history of the leader's world x by game time, so that each crowd row can trail the leader's
/// sideways moves by its own delay without a tween per ball per frame.</summary>
public sealed class LeaderTrail
{
    // At most one sample per 1/100 s: 2048 samples keep about 20 s, far beyond the deepest row's lag.
    private const int Capacity = 2048;
    private const float MinInterval = 0.01f;

    private readonly float[] _times = new float[Capacity];
    private readonly float[] _xs = new float[Capacity];
    private int _head = -1;
    private int _count;

    /// <summary>Number of samples kept.</summary>
    public int Count => _count;

    /// <summary>Records the leader's x at game time <paramref name="time"/>; a sample closer than 1/100 s to the
    /// newest one replaces it, so a fast frame rate does not shorten the history.</summary>
    public void Record(float time, float x)
    {
        if (_count > 0 && time < _times[_head]) return;
        if (_count >= 2 && time - _times[Prev(_head)] < MinInterval)
        {
            _times[_head] = time;
            _xs[_head] = x;
            return;
        }
        _head = (_head + 1) % Capacity;
        _times[_head] = time;
        _xs[_head] = x;
        if (_count < Capacity) _count++;
    }

    /// <summary>The newest sample's time, or negative infinity with no sample.</summary>
    public float NewestTime => _count == 0 ? float.NegativeInfinity : _times[_head];

    /// <summary>The leader's x at game time <paramref name="time"/>, interpolated between samples and held at the
    /// oldest and newest ones.</summary>
    public float XAt(float time)
    {
        if (_count == 0) return 0f;
        if (time >= _times[_head]) return _xs[_head];
        int oldest = (_head - _count + 1 + Capacity) % Capacity;
        if (time <= _times[oldest]) return _xs[oldest];
        // Binary search over the ring by age: find the newest sample at or before the time.
        int lo = 0, hi = _count - 1; // ages from the oldest
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_times[(oldest + mid) % Capacity] <= time) lo = mid;
            else hi = mid - 1;
        }
        int a = (oldest + lo) % Capacity;
        int b = (a + 1) % Capacity;
        float ta = _times[a], tb = _times[b];
        float f = tb > ta ? (time - ta) / (tb - ta) : 1f;
        return _xs[a] + (_xs[b] - _xs[a]) * f;
    }

    /// <summary>Forgets every sample.</summary>
    public void Clear()
    {
        _head = -1;
        _count = 0;
    }

    private static int Prev(int i) => (i - 1 + Capacity) % Capacity;
}
