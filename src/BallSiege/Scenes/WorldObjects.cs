using BallSiege.Elements.Buildings;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Track;
using BallSiege.Engine.Core;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Scenes;

/// <summary>The 3D world of the game scene that the world builder makes: what the game manager is wired to.</summary>
public sealed class WorldObjects
{
    /// <summary>The leader (tagged "Player", with <see cref="Movement"/>).</summary>
    public required GameObject Leader { get; init; }

    /// <summary>The running camera's object (active).</summary>
    public required GameObject RunningCamera { get; init; }

    /// <summary>The crowd registry.</summary>
    public required ActiveBalls ActiveBalls { get; init; }

    /// <summary>The ball spawner with its pool.</summary>
    public required BallSpawner BallSpawner { get; init; }

    /// <summary>The launcher controller.</summary>
    public required ShooterController ShooterController { get; init; }

    /// <summary>The level object, inactive; the game manager activates it.</summary>
    public required GameObject Level { get; init; }

    /// <summary>The level's ending-camera object, inactive.</summary>
    public required GameObject EndingCamera { get; init; }

    /// <summary>The level's cannon.</summary>
    public required Shooter Shooter { get; init; }

    /// <summary>Builds the cannon and the ending camera of another level index into the running scene.</summary>
    public required Func<int, (Shooter Shooter, GameObject EndingCamera)> BuildLaunchers { get; init; }

    /// <summary>The crowd-count display, inactive until the run starts.</summary>
    public required GameObject CountUI { get; init; }

    /// <summary>The level's end zone.</summary>
    public required Ending Ending { get; init; }

    /// <summary>The building manager with every building.</summary>
    public required BuildingManager BuildingManager { get; init; }

    /// <summary>The building files the buildings were built from, by index.</summary>
    public IReadOnlyList<BuildingFile> BuildingFiles { get; init; } = [];
}
