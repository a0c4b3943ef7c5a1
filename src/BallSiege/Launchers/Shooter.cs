using BallSiege.Engine.Core;

namespace BallSiege.Launchers;

// Placeholder surface: the running-phase issue gives it its ball list; the cannon issue the firing.
public sealed class Shooter : Component
{
    public static Shooter Instance { get; private set; } = null!;
    public List<Transform> shooterBalls = new();
    protected override void OnEnable() => Instance = this;
    public void AddBalls(Transform value) => shooterBalls.Add(value);
    public int GetCount() => shooterBalls.Count;
    public void StartShooter() { }
}
