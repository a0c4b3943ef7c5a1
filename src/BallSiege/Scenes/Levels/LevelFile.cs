using System.Numerics;
using BallSiege.Elements;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Gates;
using BallSiege.Elements.Obstacles;
using BallSiege.Elements.Track;
using BallSiege.Elements.Walls;
using BallSiege.Elements.Water;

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

    /// <summary>Bombs lying on the track, at most <see cref="PouchLayout.Places"/> (none when the file lists none).</summary>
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
    public float HalfWidth => TrackBounds.HalfWidthOf(ClampX);

    /// <summary>Where the track lies, for the elements' builders.</summary>
    public TrackLayout Track => new(HalfWidth, ClampX, EndZ, CannonZ, SlingshotZ, BuildingZ);
}
