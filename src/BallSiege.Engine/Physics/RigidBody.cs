using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Physics;

/// <summary>A physics body for the object's colliders. Kinematic bodies follow their transform; dynamic ones drive it.</summary>
public sealed class RigidBody : Component
{
    // ---- Contract for the implementation: keep these members and their meaning; add freely. ----

    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Kinematic: stays where its transform puts it; may be switched at run time.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Whether gravity acts on the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Continuous collision detection for small fast bodies.</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>True while the body sleeps.</summary>
    public bool IsSleeping => throw new NotImplementedException();

    /// <summary>Puts the body to sleep at once.</summary>
    public void Sleep() => throw new NotImplementedException();

    /// <summary>Wakes the body.</summary>
    public void WakeUp() => throw new NotImplementedException();

    /// <summary>An impulse (kg·units/s) at a world point; ignored on kinematic bodies.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint) => throw new NotImplementedException();

    /// <summary>An impulse at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse) => throw new NotImplementedException();

    /// <summary>A force (newtons) for the next step only.</summary>
    public void AddForce(Vector3 force) => throw new NotImplementedException();

    /// <summary>A push away from <paramref name="center"/> that fades linearly to nothing at <paramref name="radius"/>;
    /// a body at the centre is pushed straight up at full strength. <paramref name="upwardsModifier"/> lifts the
    /// apparent centre below the body.</summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f) => throw new NotImplementedException();
}
