using System.Numerics;

namespace BallSiege.Scenes.Levels;

/// <summary>One level layout read from Content/levels/level-N.json (checked by <see cref="LevelLoader"/>).</summary>
public sealed class LevelFile
{
    /// <summary>File name, for messages.</summary>
    public required string FileName { get; init; }

    /// <summary>A name for designers.</summary>
    public string Name { get; init; } = "";

    /// <summary>Track length: the track runs from z 0 to this z.</summary>
    public required float Length { get; init; }

    /// <summary>Range of the leader's world x (the steering's reach); the track is a little wider.</summary>
    public required Vector2 ClampX { get; init; }

    /// <summary>Gate pairs, one across the track each.</summary>
    public required IReadOnlyList<GatePairData> Gates { get; init; }

    /// <summary>Obstacle zones.</summary>
    public required IReadOnlyList<ObstacleData> Obstacles { get; init; }

    /// <summary>Brick walls across the track (none when the file lists none).</summary>
    public IReadOnlyList<WallData> Walls { get; init; } = [];

    /// <summary>Water areas beside the track and around the building (none when the file lists none).</summary>
    public IReadOnlyList<WaterData> Water { get; init; } = [];

    /// <summary>Bombs lying on the track, at most <see cref="LevelLoader.PouchPlaces"/> (none when the file lists none).</summary>
    public IReadOnlyList<BombData> Bombs { get; init; } = [];

    /// <summary>World z of the slingshot.</summary>
    public float SlingshotZ { get; init; }

    /// <summary>The ending camera's placement; every part is optional.</summary>
    public EndingCameraData EndingCamera { get; init; } = new(null, null, null);

    /// <summary>World z of the end zone.</summary>
    public required float EndZ { get; init; }

    /// <summary>World z of the cannon.</summary>
    public required float CannonZ { get; init; }

    /// <summary>World z of the building's centre.</summary>
    public required float BuildingZ { get; init; }

    /// <summary>Half the track's width.</summary>
    public float HalfWidth => MathF.Max(MathF.Abs(ClampX.X), MathF.Abs(ClampX.Y)) + 1.6f;
}

/// <summary>A pair of gates across the track at one z.</summary>
public sealed record GatePairData(float Z, GateData Left, GateData Right);

/// <summary>One gate: its kind and its number.</summary>
public sealed record GateData(GateKind Kind, float Value)
{
    /// <summary>Adds (or multiplies).</summary>
    public bool Status => Kind is GateKind.Add or GateKind.Multiply;

    /// <summary>The number is a factor.</summary>
    public bool Multiplier => Kind is GateKind.Multiply or GateKind.Divide;
}

/// <summary>An obstacle zone: where it stands, how wide and deep it is, its type (0 plain, 1 horizontal blade,
/// 2 vertical blade), and whether it swings from side to side across the track (its x then comes from the swing).</summary>
public sealed record ObstacleData(float Z, float X, float Width, float Depth, int Type, bool Swing = false);
