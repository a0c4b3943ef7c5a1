using BallSiege.Destructibles;
using BallSiege.Engine.Core;
using BallSiege.Launchers;
using BallSiege.Runner;
using BallSiege.Scenes.Buildings;
using BallSiege.Scenes.Levels;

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

    /// <summary>Ten level objects, inactive; the game manager activates one.</summary>
    public required List<GameObject> Levels { get; init; }

    /// <summary>Ten ending-camera objects, inactive.</summary>
    public required List<GameObject> EndingCameras { get; init; }

    /// <summary>Ten cannons, one per level index.</summary>
    public required List<Shooter> Shooters { get; init; }

    /// <summary>The crowd-count display, inactive until the run starts.</summary>
    public required GameObject CountUI { get; init; }

    /// <summary>Each level's building area (an empty holder on a platform beyond the cannon), by index.</summary>
    public List<GameObject> BuildingAreas { get; init; } = new();

    /// <summary>The building manager with every building.</summary>
    public BuildingManager? BuildingManager { get; init; }

    /// <summary>The building files the buildings were built from, by index.</summary>
    public IReadOnlyList<BuildingFile> BuildingFiles { get; init; } = [];
}
