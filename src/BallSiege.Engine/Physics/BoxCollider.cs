using System.Numerics;

namespace BallSiege.Engine.Physics;

/// <summary>A box shape of <see cref="Size"/> (local units, scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}
