namespace BallSiege.Engine.Physics;

/// <summary>A sphere shape of <see cref="Radius"/> (local units, scaled by the largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;
}
