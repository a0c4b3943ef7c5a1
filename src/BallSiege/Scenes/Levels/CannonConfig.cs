using System.Numerics;

namespace BallSiege.Scenes.Levels;

/// <summary>The cannon's force and the ranges its aim point moves in.</summary>
public sealed class CannonConfig
{
    /// <summary>Impulse per unit of distance between the muzzle and the aim point.</summary>
    public float ForceMultiplier { get; set; } = 1.5f;

    /// <summary>Range of the aim point's world x (x least, y largest).</summary>
    public Vector2 ClampX { get; set; } = new(-5f, 5f);

    /// <summary>Range of the aim point's world y (x least, y largest).</summary>
    public Vector2 ClampY { get; set; } = new(1f, 9f);
}
