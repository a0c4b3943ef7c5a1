using BallSiege.Engine.Core;

namespace BallSiege.Runner;

// Placeholder surface: the running-phase issue replaces this file with the crowd registry.
public sealed class ActiveBalls : Component
{
    public static ActiveBalls Instance { get; private set; } = null!;
    public List<Transform> activeBalls = new();
    protected override void OnCreate() => Instance = this;
    public int GetCount() => activeBalls.Count;
    public void AddBall(Transform value) => activeBalls.Add(value);
    public void RemoveBall(Transform value) => activeBalls.Remove(value);
    public void Stop() { }
    public void Continue() { }
}
