/*
 * Reduces a local radius and a scale to one radius, repeated on all three axes, so the shape,
 * half-thickness and extents can read it from ScaledSize.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BallSiege.Engine.Physics;

/// <summary>A sphere shape of <see cref="Radius"/> (local units, scaled by the largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeVersion = -1; }
    }

    /// <summary>
    /// The radius of 1 holds only until ApplyScaledSize overwrites it.
    /// </summary>
    private protected override RigidBodyShape CreateInnerShape() => new SphereShape(1f);

    internal override Vector3 ScaledSizeFor(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        // Signs are dropped, so radius 0.5 at scale (1, -3, 2) gives 1.5.
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), PhysicsWorld.MinimumExtent);
        return new Vector3(r);
    }

    internal override void ApplyScaledSize() => ((SphereShape)Shape!.Inner).Radius = ScaledSize.X;

    internal override float HalfThickness => ScaledSize.X;

    /// <summary>
    /// Rotation never changes a sphere's extents, so none is applied.
    /// </summary>
    internal override Vector3 WorldHalfExtents() => ScaledSize;
}
