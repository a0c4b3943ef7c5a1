using BallSiege.Common;
using BallSiege.Elements.Buildings;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Elements;

/// <summary>The game scene's one-of-a-kind components, made once per scene before anything is built and handed to
/// every builder: the builder that owns one adds it to its object, and every builder sets them on the components it
/// makes (the fields marked <see cref="WiredAttribute"/>). <see cref="SceneWiring.Check"/> refuses a scene that left
/// one out.</summary>
public sealed class SceneParts
{
    /// <summary>The game manager (on "Game").</summary>
    public Main Main { get; } = new();

    /// <summary>The money balance (on the canvas's coin layer).</summary>
    public MoneySystem Money { get; } = new();

    /// <summary>The crowd registry (on "Crowd").</summary>
    public ActiveBalls ActiveBalls { get; } = new();

    /// <summary>The ball spawner (on "Crowd").</summary>
    public BallSpawner BallSpawner { get; } = new();

    /// <summary>The leader's movement (on "Leader").</summary>
    public Movement Movement { get; } = new();

    /// <summary>The running camera's follower (on "RunningCamera").</summary>
    public CameraFollow CameraFollow { get; } = new();

    /// <summary>The launcher controller (on "Launchers").</summary>
    public ShooterController ShooterController { get; } = new();

    /// <summary>The building manager (on "Buildings").</summary>
    public BuildingManager BuildingManager { get; } = new();

    /// <summary>The wait for the collapse before the end panel (on "Game").</summary>
    public CollapseWait CollapseWait { get; } = new();

    /// <summary>The shake of the played level's ending camera (on its ending camera).</summary>
    public CameraShake EndingShake { get; } = new();

    /// <summary>Every part with its name, for the check that each was added to the scene.</summary>
    public IEnumerable<(string Name, Engine.Core.Component Part)> All()
    {
        yield return (nameof(Main), Main);
        yield return (nameof(Money), Money);
        yield return (nameof(ActiveBalls), ActiveBalls);
        yield return (nameof(BallSpawner), BallSpawner);
        yield return (nameof(Movement), Movement);
        yield return (nameof(CameraFollow), CameraFollow);
        yield return (nameof(ShooterController), ShooterController);
        yield return (nameof(BuildingManager), BuildingManager);
        yield return (nameof(CollapseWait), CollapseWait);
        yield return (nameof(EndingShake), EndingShake);
    }
}
