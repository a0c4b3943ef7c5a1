using BallSiege.Engine.Core;

namespace BallSiege.Game;

// Placeholder surface: the game-manager issue replaces this file with the real game manager.
public sealed class Main : Component
{
    public static Main Instance { get; private set; } = null!;
    public bool ended;
    public float size;
    public int count;
    protected override void OnCreate() => Instance = this;
    public void StartGame() { }
    public void End(Transform? endingPos) { _ = endingPos; }
    public void EndingFunctions() { }
    public void LevelEnd() { }
    public void SpawnBall(int number) { _ = number; }
    public void DeSpawnBall(int number) { _ = number; }
    public void RemoveBallWithTransform(Transform value, int type) { _ = value; _ = type; }
    public void RefreshCount() { }
    public Launchers.Shooter GetShooter() => throw new NotImplementedException();
    public int GetMoneyValue() => 1;
}
