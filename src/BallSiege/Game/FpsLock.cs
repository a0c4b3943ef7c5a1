using BallSiege.Engine.Core;

namespace BallSiege.Game;

/// <summary>Asks the engine for a fixed frame rate when created.</summary>
public sealed class FpsLock : Component
{
    /// <summary>Frame rate requested from the engine.</summary>
    public int targetFrameRate = 60;

    /// <inheritdoc />
    protected override void OnCreate() => Scene.Clock.TargetFrameRate = targetFrameRate;
}
