using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Physics;

/// <summary>A solid contact that began in the last physics step, as seen from one of the two objects.</summary>
/// <remarks>One for each side of each contact begin, passed by value: a contact allocates nothing, and a copy kept
/// after its callback keeps its values.</remarks>
public readonly struct Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Relative velocity at the contact: this object's velocity minus the other's at the contact point,
    /// taken when the contact began (before the solver pushed them apart).</summary>
    public Vector3 RelativeVelocity { get; init; }
}
