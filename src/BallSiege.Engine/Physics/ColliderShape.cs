using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BallSiege.Engine.Physics;

/// <summary>The proxy that a <see cref="Collider"/> puts into the Jitter2 world: its box or sphere, placed in the
/// holding body's space, with a way back to the collider (Jitter2 shapes carry no tag of their own).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner) : base(inner, JVector.Zero)
    {
        Owner = owner;
        Inner = inner;
    }

    public Collider Owner { get; }

    public RigidBodyShape Inner { get; }
}
