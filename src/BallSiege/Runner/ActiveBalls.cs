using System.Globalization;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;

namespace BallSiege.Runner;

/// <summary>The crowd registry: the balls now in the crowd, in the order they joined, and the switch that halts and
/// resumes the whole crowd. Every change of the count is announced through <see cref="CountChanged"/>.</summary>
public sealed class ActiveBalls : Component
{
    /// <summary>The balls now in the crowd.</summary>
    public List<Transform> activeBalls = new();

    /// <summary>The label that shows the count; it listens to <see cref="CountChanged"/> through its
    /// <see cref="CrowdLabel"/>.</summary>
    public Text3D? balltxt;

    /// <summary>Tuned with the crowd; the registry does not read it.</summary>
    public float forwardSpeed;

    /// <summary>Raised with the new count after a ball joins or leaves; the second argument is true for a join.</summary>
    public event Action<int, bool>? CountChanged;

    /// <summary>The number of balls in the crowd.</summary>
    public int GetCount() => activeBalls.Count;

    /// <summary>A ball joins; the count's listeners hear of it.</summary>
    public void AddBall(Transform value)
    {
        activeBalls.Add(value);
        CountChanged?.Invoke(activeBalls.Count, true);
    }

    /// <summary>A listed ball leaves; the count's listeners hear of it. An unlisted ball changes nothing.</summary>
    public void RemoveBall(Transform value)
    {
        if (!activeBalls.Remove(value)) return;
        CountChanged?.Invoke(activeBalls.Count, false);
    }

    /// <summary>Halts the follower of every listed ball.</summary>
    public void Stop()
    {
        for (int i = 0; i < activeBalls.Count; i++) activeBalls[i].GameObject.Get<Follow>()?.Stop();
    }

    /// <summary>Lets the follower of every listed ball move again.</summary>
    public void Continue()
    {
        for (int i = 0; i < activeBalls.Count; i++) activeBalls[i].GameObject.Get<Follow>()?.Continue();
    }
}
