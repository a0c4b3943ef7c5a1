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
        Trigger = owner.IsTrigger;
        Sphere = inner as SphereShape;
        Box = inner as BoxShape;
    }

    public Collider Owner { get; }

    /// <summary>The owner's <see cref="Collider.IsTrigger"/>, kept here: the broad phase asks it of every pair, every
    /// step, and the collider itself lies elsewhere in memory.</summary>
    public bool Trigger;

    public RigidBodyShape Inner { get; }

    /// <summary>The inner shape when it is a sphere, else null.</summary>
    public SphereShape? Sphere { get; }

    /// <summary>The inner shape when it is a box, else null.</summary>
    public BoxShape? Box { get; }
}
