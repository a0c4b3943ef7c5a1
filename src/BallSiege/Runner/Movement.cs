using BallSiege.Engine.Core;

namespace BallSiege.Runner;

// Placeholder surface: the running-phase issue replaces this file with the leader's movement.
public sealed class Movement : Component
{
    public static Movement Instance { get; private set; } = null!;
    protected override void OnCreate() => Instance = this;
    public void StartBall() { }
    public void FrontMovement() { }
    public void AccelSlightly() { }
    public void Stop() { }
    public void StepBack() { }
    public void Accel() { }
}
