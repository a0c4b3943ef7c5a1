using BallSiege.Engine.Core;

namespace BallSiege.Runner;

// Placeholder surface: the running-phase issue replaces this file with the ball spawner.
public sealed class BallSpawner : Component
{
    public static BallSpawner Instance { get; private set; } = null!;
    public List<Transform> totalBalls = new();
    protected override void OnCreate() => Instance = this;
    public void BallSpawn(int number) { _ = number; }
    public void DestroyBall(int number) { _ = number; }
    public void DestroySpecific(Transform value, int type) { _ = value; _ = type; }
    public void Ending(Transform endPosition) { _ = endPosition; }
    public void ResetValues() { }
}
