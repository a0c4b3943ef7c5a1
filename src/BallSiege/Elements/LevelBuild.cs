using System.Numerics;
using BallSiege.Config;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Slingshot;
using BallSiege.Elements.Track;
using BallSiege.Engine.Core;

namespace BallSiege.Elements;

/// <summary>Where a level's track lies: what the elements are placed by.</summary>
/// <param name="HalfWidth">Half the track's width.</param>
/// <param name="ClampX">The leader's x range.</param>
/// <param name="EndZ">The end zone's z.</param>
/// <param name="CannonZ">The cannon's z.</param>
/// <param name="SlingshotZ">The slingshot's z.</param>
/// <param name="BuildingZ">The building's z.</param>
public sealed record TrackLayout(float HalfWidth, Vector2 ClampX, float EndZ, float CannonZ, float SlingshotZ, float BuildingZ);

/// <summary>What one level's element builders build into and leave behind: the scene, the tuned values, the level's
/// holder, the track's layout and the scene's one-of-a-kind parts; the track, cannon, slingshot and building builders
/// leave here what the launcher controller and the game manager are wired to.</summary>
public sealed class LevelBuild
{
    /// <summary>The scene being built.</summary>
    public required Scene Scene { get; init; }

    /// <summary>The game's tuned values (its palette among them).</summary>
    public required GameConfig Config { get; init; }

    /// <summary>The level's holder, under which every element is built.</summary>
    public required Transform Level { get; init; }

    /// <summary>The level's index.</summary>
    public required int Index { get; init; }

    /// <summary>Where the track lies.</summary>
    public required TrackLayout Track { get; init; }

    /// <summary>The scene's one-of-a-kind components.</summary>
    public required SceneParts Parts { get; init; }

    /// <summary>The palette.</summary>
    public Palette Palette => Config.Palette;

    /// <summary>Where the crowd gathers for the cannon (the track's builder).</summary>
    public Transform Gather { get; set; } = null!;

    /// <summary>The end zone (the track's builder).</summary>
    public Ending Ending { get; set; } = null!;

    /// <summary>The cannon (the cannon's builder).</summary>
    public Shooter Shooter { get; set; } = null!;

    /// <summary>The slingshot, none on a level without bombs (the slingshot's builder).</summary>
    public Elements.Slingshot.Slingshot? Slingshot { get; set; }

    /// <summary>The pouch the bombs glide into, none on a level without bombs (the slingshot's builder).</summary>
    public BombCollectionScript? Pouch { get; set; }

    /// <summary>The building area (the buildings' builder).</summary>
    public GameObject BuildingArea { get; set; } = null!;
}
