using System.Numerics;

namespace BallSiege.Config;

/// <summary>The cannon's force and the ranges its aim point moves in.</summary>
public sealed class CannonConfig
{
    /// <summary>Impulse per unit of distance between the muzzle and the aim point: at 0.7 a ball of 0.5 kg reaches
    /// the aim's depth in 0.5 / 0.7 s, falling about 2.5 below the aim point on the way.</summary>
    public float ForceMultiplier { get; set; } = 0.7f;

    /// <summary>Height of the aim point before the player moves it.</summary>
    public float AimY { get; set; } = 5f;

    /// <summary>Range of the aim point's world x (x least, y largest).</summary>
    public Vector2 ClampX { get; set; } = new(-5f, 5f);

    /// <summary>Range of the aim point's world y (x least, y largest).</summary>
    public Vector2 ClampY { get; set; } = new(2.5f, 10f);
}
