using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Physics;

/// <summary>A collision shape on an object; without a <see cref="RigidBody"/> on the object or an ancestor it is static.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A trigger zone reports entries and does not collide.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The object's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>The body this collider belongs to, or null when static.</summary>
    public RigidBody? AttachedBody => throw new NotImplementedException();
}
