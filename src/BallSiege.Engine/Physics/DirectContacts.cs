using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BallSiege.Engine.Physics;

/// <summary>Finds the contacts of a sphere and a box, and of two boxes, directly, in place of the physics library's
/// general test.</summary>
/// <remarks>The library meets every pair of shapes with one search over their outlines, refines a contact deeper than
/// 0.02 with a second, slower one, and builds the rest of a contact's points with a third. A ball rolling on the track
/// or thrown into a wall's bricks is a sphere against a box, mostly deep in it: the search cost about 20 µs a pair,
/// and a wall's attack or a shot at a building spent 1.5–2 ms of its step on these pairs alone. A building's blocks
/// and a wall's bricks are boxes lying on boxes, hundreds of pairs in a collapse. Each is found here by its own exact
/// rule (<see cref="SphereBoxContacts"/>, <see cref="BoxBoxContacts"/>); two spheres are left to the library. The
/// contacts are registered with the ids, body order and normal direction the library's own test uses, so the
/// solver, the persistent contact points and the collision events take them as their own.
/// <para>The world asks the same filter about the pairs its continuous collision sweeps; those are left to the
/// library (it tells which it is doing by a flag of its own, read here through an accessor; a version of the library
/// without the flag gets no direct contacts at all).</para></remarks>
internal sealed class DirectContacts : IBroadPhaseFilter
{
    private readonly World _world;
    private readonly PhysicsWorld _owner;
    private readonly bool _canTell;

    public DirectContacts(World world, PhysicsWorld owner)
    {
        _world = world;
        _owner = owner;
        try
        {
            _ = IsSweeping(world);
            _canTell = true;
        }
        catch (MissingMethodException)
        {
            _canTell = false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool IsSweeping(World world);

    /// <summary>Called by the world for every pair of shapes whose bounds overlap; false means the pair is done.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if ((a.Sphere is null && a.Box is null) || (b.Sphere is null && b.Box is null)) return true;
        bool boxes = a.Box is not null && b.Box is not null;
        bool spheres = a.Sphere is not null && b.Sphere is not null;
        if (!_canTell || IsSweeping(_world)) return true;
        // The library's order: the shape with the lower id is the first of the pair.
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        ref var dataA = ref bodyA.Data;
        ref var dataB = ref bodyB.Data;
        if ((!dataA.IsActive && !dataB.IsActive)
            || (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic)) return false;

        if (spheres)
        {
            // The library's own test finds the contact of two balls; two that overlap in different islands join.
            if (bodyA.Island != bodyB.Island && BallsOverlap(a, b)) _owner.NoteTouching(bodyA, bodyB);
            return true;
        }
        if (boxes)
        {
            var manifold = default(BoxManifold);
            if (!BoxBoxContacts.Touch(a, b, ref manifold)) return false;
            if (manifold.Count == 0) return true; // faces left nothing to clip: the library searches this one
            _owner.NoteTouching(bodyA, bodyB);
            _world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out var arbiter);
            for (int k = 0; k < manifold.Count; k++)
                _world.RegisterContact(arbiter, manifold.OnA[k], manifold.OnB[k], manifold.Normal);
            return false;
        }
        if (a.Sphere is not null)
        {
            if (SphereBoxContacts.Touch(a, b, out var onSphere, out var onBox, out var towardsSphere))
            {
                _owner.NoteTouching(bodyA, bodyB);
                _world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, onSphere, onBox, -towardsSphere);
            }
        }
        else if (SphereBoxContacts.Touch(b, a, out var onSphere, out var onBox, out var towardsSphere))
        {
            _owner.NoteTouching(bodyA, bodyB);
            _world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, onBox, onSphere, towardsSphere);
        }
        return false;
    }

    private static bool BallsOverlap(ColliderShape a, ColliderShape b)
    {
        var ca = a.RigidBody.Position + JVector.Transform(a.Translation, a.RigidBody.Orientation);
        var cb = b.RigidBody.Position + JVector.Transform(b.Translation, b.RigidBody.Orientation);
        float reach = a.Sphere!.Radius + b.Sphere!.Radius;
        return (ca - cb).LengthSquared() <= reach * reach;
    }
}

/// <summary>The contact of a sphere and a box: the box's point nearest the sphere's centre gives it exactly, for a
/// small part of the library's general search.</summary>
internal static class SphereBoxContacts
{
    /// <summary>Whether the sphere overlaps the box, in world space: the deepest point of each inside the other, and
    /// the unit normal from the box towards the sphere (moving the sphere along it separates them).</summary>
    internal static bool Touch(ColliderShape sphere, ColliderShape box, out JVector onSphere, out JVector onBox, out JVector towardsSphere)
    {
        var sphereBody = sphere.RigidBody;
        var boxBody = box.RigidBody;
        float radius = sphere.Sphere!.Radius;
        var centre = sphereBody.Position + JVector.Transform(sphere.Translation, sphereBody.Orientation);

        // The sphere's centre in the box's own space (the shape's turn within its body is a pure rotation).
        var inBody = JVector.ConjugatedTransform(centre - boxBody.Position, boxBody.Orientation);
        var p = JVector.TransposedTransform(inBody - box.Translation, box.Transformation);
        var half = 0.5f * box.Box!.Size;

        var closest = new JVector(Math.Clamp(p.X, -half.X, half.X), Math.Clamp(p.Y, -half.Y, half.Y), Math.Clamp(p.Z, -half.Z, half.Z));
        var apart = p - closest;
        float apartSquared = apart.LengthSquared();
        JVector normal;
        if (apartSquared > 1e-12f)
        {
            // The centre is outside the box: the contact is on the box's surface nearest to it.
            if (apartSquared >= radius * radius)
            {
                onSphere = onBox = towardsSphere = JVector.Zero;
                return false;
            }
            normal = apart * (1f / MathF.Sqrt(apartSquared));
        }
        else
        {
            // The centre is inside: the ball leaves through the nearest face.
            float dx = half.X - MathF.Abs(p.X), dy = half.Y - MathF.Abs(p.Y), dz = half.Z - MathF.Abs(p.Z);
            if (dx <= dy && dx <= dz)
            {
                normal = new JVector(p.X < 0f ? -1f : 1f, 0f, 0f);
                closest.X = normal.X * half.X;
            }
            else if (dy <= dz)
            {
                normal = new JVector(0f, p.Y < 0f ? -1f : 1f, 0f);
                closest.Y = normal.Y * half.Y;
            }
            else
            {
                normal = new JVector(0f, 0f, p.Z < 0f ? -1f : 1f);
                closest.Z = normal.Z * half.Z;
            }
        }
        towardsSphere = JVector.Transform(JVector.Transform(normal, box.Transformation), boxBody.Orientation);
        onBox = boxBody.Position + JVector.Transform(JVector.Transform(closest, box.Transformation) + box.Translation, boxBody.Orientation);
        onSphere = centre - radius * towardsSphere;
        return true;
    }
}
