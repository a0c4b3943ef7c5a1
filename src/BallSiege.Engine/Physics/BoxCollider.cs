using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BallSiege.Engine.Physics;

/// <summary>A box shape of <see cref="Size"/> (local units, scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeVersion = -1; }
    }

    private protected override RigidBodyShape CreateInnerShape() => new BoxShape(1f);

    internal override Vector3 ScaledSizeFor(Vector3 lossyScale)
        => Vector3.Max(Vector3.Abs(_size * lossyScale), new Vector3(PhysicsWorld.MinimumExtent));

    internal override void ApplyScaledSize() => ((BoxShape)Shape!.Inner).Size = ToJ(ScaledSize);

    internal override float HalfThickness => 0.5f * MathF.Min(ScaledSize.X, MathF.Min(ScaledSize.Y, ScaledSize.Z));

    internal override Vector3 WorldHalfExtents()
    {
        // Extent of a rotated box along each world axis: |R| times the half extents.
        var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
        var h = ScaledSize * 0.5f;
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }
}
