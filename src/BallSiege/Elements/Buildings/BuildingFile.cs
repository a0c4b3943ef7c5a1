using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Elements.Buildings;

/// <summary>One building read from Content/buildings/building-N.json (checked by <see cref="BuildingLoader"/>); its
/// index N is the number stored under "Building".</summary>
public sealed class BuildingFile
{
    /// <summary>File name, for messages.</summary>
    public required string FileName { get; init; }

    /// <summary>A name for designers.</summary>
    public string Name { get; init; } = "";

    /// <summary>Index of the building that follows this one once it has fallen.</summary>
    public required int Next { get; init; }

    /// <summary>The parts, in part-number order.</summary>
    public required IReadOnlyList<BlockData> Blocks { get; init; }
}

/// <summary>One part: its centre above the platform's middle, its full size and its colour.</summary>
public sealed record BlockData(Vector3 Position, Vector3 Size, Color Color);
