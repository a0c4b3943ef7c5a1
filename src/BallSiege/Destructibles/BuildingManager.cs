using BallSiege.Engine.Core;

namespace BallSiege.Destructibles;

// Placeholder surface: the game-manager issue gives it the stored keys; the buildings issue the rest.
public sealed class BuildingManager : Component
{
    public static BuildingManager Instance { get; private set; } = null!;
    protected override void OnEnable() => Instance = this;
    public void Check() { }
}
