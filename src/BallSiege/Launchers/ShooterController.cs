using BallSiege.Engine.Core;

namespace BallSiege.Launchers;

// Placeholder surface: the running-phase issue gives it the cannon path; the launcher issue the rest.
public sealed class ShooterController : Component
{
    public static ShooterController Instance { get; private set; } = null!;
    protected override void OnEnable() => Instance = this;
    public void Check() { }
}
