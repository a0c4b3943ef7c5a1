using System.Numerics;
using BallSiege.Engine.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Physics;

// Moving poses between the scene's transforms and the Jitter2 world around each step.
public sealed partial class PhysicsWorld
{
    private const float PlacementTolerance = 1e-5f;
    private const int SweepHoldSteps = 10;

    private void SyncIntoWorld(float dt)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Host is null || c.Transform.Version == c.ShapeVersion) continue;
            if (c.Body is null)
            {
                // A static collider that game code moved is simply placed: nothing pushes against a static.
                var t = c.Transform;
                c.Host.Position = Collider.ToJ(t.Position);
                c.Host.Orientation = Collider.ToJ(t.Rotation);
            }
            UpdatePlacement(c, force: false);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var jb = body.Jitter!;
            if (body.MassDirty) ApplyMass(body);
            if (body.IsKinematic)
            {
                body.PendingForce = Vector3.Zero;
                Drive(body, jb, dt);
                continue;
            }
            bool placed = PlaceAtTransformIfMoved(body);
            if (body.PendingForce != Vector3.Zero)
            {
                Unsettle(body);
                // A force for one step is the same change of momentum as this impulse, and it acts in this step.
                var impulse = Collider.ToJ(body.PendingForce * dt);
                jb.ApplyImpulse(impulse, true);
                body.PendingForce = Vector3.Zero;
            }
            if (placed)
            {
                // Game code moved the body since the last step (a crowd ball carried along, a thrown ball on its
                // tween): where it goes is decided by that, and a sweep along its velocity would look for hits on a
                // path it does not take. Its overlaps are found by the discrete step as for any placed body.
                jb.EnableCcd = false;
                body.SlowSteps = 0;
            }
            else if (body.ContinuousCollision && jb.IsActive)
            {
                // A swept body stays swept for a few slow steps after its last fast one: its hit leaves it next to
                // what it struck, and a contact made by the sweep carries on unbroken while it settles.
                if (NeedsSweep(body, jb, dt))
                {
                    body.SlowSteps = 0;
                    jb.EnableCcd = true;
                }
                else if (jb.EnableCcd && ++body.SlowSteps > SweepHoldSteps) jb.EnableCcd = false;
            }
        }
    }

    /// <summary>Half the thinnest solid shape's thickness in the world (a sphere's radius); see
    /// <see cref="RigidBody.ContinuousCollision"/>.</summary>
    public float ThinnestHalfThickness
    {
        get
        {
            if (_thinnestDirty) RefreshThinnest();
            return _thinnest;
        }
    }

    // A step carries the body its speed times the step. A discrete step finds every overlap of a body that moves less
    // than half the thickness of both shapes of the contact: faster than its own half-thickness it is always swept;
    // faster than some shape's in the world, only when such a shape lies within this step's reach.
    private bool NeedsSweep(RigidBody body, JBody jb, float dt)
    {
        var v = jb.Velocity;
        float travel = MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z) * dt;
        if (travel <= ThinnestHalfThickness) return false;
        if (travel > body.HalfThickness) return true;
        var shapes = jb.Shapes;
        if (shapes.Count == 0) return false;
        var reach = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(reach, shapes[i].WorldBoundingBox, out reach);
        var step = v * dt;
        var ahead = new JBoundingBox(reach.Min + step, reach.Max + step);
        JBoundingBox.CreateMerged(reach, ahead, out reach);
        _sweepCandidates.Clear();
        _world.DynamicTree.Query(_sweepCandidates, in reach);
        bool thin = false;
        for (int i = 0; i < _sweepCandidates.Count && !thin; i++)
            thin = _sweepCandidates[i] is ColliderShape s && s.RigidBody != jb && !s.Owner.IsTrigger && s.Owner.HalfThickness < travel;
        _sweepCandidates.Clear();
        return thin;
    }

    private readonly List<IDynamicTreeProxy> _sweepCandidates = new(256);

    private void RefreshThinnest()
    {
        _thinnestDirty = false;
        _thinnest = float.MaxValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Host is not null && !c.IsTrigger) _thinnest = MathF.Min(_thinnest, c.HalfThickness);
        }
    }

    /// <summary>Gives a kinematic body the velocity that takes it to its transform's pose by the end of the step.</summary>
    private void Drive(RigidBody body, JBody jb, float dt)
    {
        var t = body.Transform;
        int version = t.Version;
        if (version == body.SyncedVersion && !body.Driving) return;
        body.SyncedVersion = version;

        var targetPosition = t.Position;
        var targetRotation = t.Rotation;
        var delta = targetPosition - Collider.ToN(jb.Position);
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            jb.Position = Collider.ToJ(targetPosition);
            jb.Orientation = Collider.ToJ(targetRotation);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            body.Driving = false;
            return;
        }

        var turn = targetRotation * Quaternion.Conjugate(Collider.ToN(jb.Orientation));
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        var angular = sinHalf < 1e-7f ? Vector3.Zero : axis / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) / dt);
        var linear = delta / dt;

        if (linear.LengthSquared() < 1e-10f && angular.LengthSquared() < 1e-10f)
        {
            if (body.Driving)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                body.Driving = false;
            }
            return;
        }
        jb.Velocity = Collider.ToJ(linear);
        jb.AngularVelocity = Collider.ToJ(angular);
        body.Driving = true;
    }

    private void SyncOutOfWorld()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic) continue;
            var jb = body.Jitter!;
            if (!jb.IsActive) continue;
            var t = body.Transform;
            t.SetPositionAndRotation(Collider.ToN(jb.Position), Collider.ToN(jb.Orientation));
            body.SyncedVersion = t.Version;
        }
    }

    /// <summary>Places the collider's shape in its holding body's space (centre, relative rotation, scaled size).</summary>
    private static void UpdatePlacement(Collider c, bool force)
    {
        var t = c.Transform;
        int version = t.Version;
        if (!force && version == c.ShapeVersion) return;
        c.ShapeVersion = version;

        Vector3 refPosition;
        Quaternion refRotation;
        if (c.Body is null)
        {
            refPosition = t.Position;
            refRotation = t.Rotation;
        }
        else
        {
            var bt = c.Body.Transform;
            refPosition = bt.Position;
            refRotation = bt.Rotation;
        }
        var inverse = Quaternion.Conjugate(refRotation);
        var offset = EulerMath.Rotate(t.TransformPoint(c.Center) - refPosition, inverse);
        var relative = Quaternion.Normalize(inverse * t.Rotation);
        var size = c.ScaledSizeFor(t.LossyScale);

        bool moved = force
            || Vector3.DistanceSquared(offset, c.LocalOffset) > PlacementTolerance * PlacementTolerance
            || MathF.Abs(Quaternion.Dot(relative, c.LocalRotation)) < 1f - 1e-7f;
        bool resized = force || Vector3.DistanceSquared(size, c.ScaledSize) > PlacementTolerance * PlacementTolerance;
        if (!moved && !resized) return;

        var shape = c.Shape!;
        if (moved)
        {
            c.LocalOffset = offset;
            c.LocalRotation = relative;
            shape.Translation = Collider.ToJ(offset);
            shape.Transformation = JMatrix.CreateFromQuaternion(Collider.ToJ(relative));
        }
        if (resized)
        {
            c.ScaledSize = size;
            c.ApplyScaledSize();
            if (c.World is { } world && !c.IsTrigger) world._thinnestDirty = true;
        }
        c.PoseStamp = -1;
        if (c.Body is not null && !c.IsTrigger) c.Body.MassDirty = true;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        ref var data = ref arbiter.Handle.Data;
        var a = FindCollider(b1, data.Key.Key1) ?? FindCollider(b1, data.Key.Key2);
        var b = FindCollider(b2, data.Key.Key2) ?? FindCollider(b2, data.Key.Key1);
        if (a is null || b is null || a.IsTrigger || b.IsTrigger) return;

        var p1 = Collider.ToN(b1.Position);
        var p2 = Collider.ToN(b2.Position);
        var point = p1 + Collider.ToN(data.Contact0.RelativePosition1);
        var va = Collider.ToN(b1.Velocity) + Vector3.Cross(Collider.ToN(b1.AngularVelocity), point - p1);
        var vb = Collider.ToN(b2.Velocity) + Vector3.Cross(Collider.ToN(b2.AngularVelocity), point - p2);
        var forA = new Collision { Collider = b, Point = point, RelativeVelocity = va - vb };
        var forB = new Collision { Collider = a, Point = point, RelativeVelocity = vb - va };
        WakeIfHit(a, forA.RelativeVelocity);
        WakeIfHit(b, forB.RelativeVelocity);
        _collisions.Add(new PendingCollision(a, a.Serial, b, b.Serial, forA, forB));
        a.Body?.RaiseContactBegan(forA);
        b.Body?.RaiseContactBegan(forB);
    }

    private static Collider? FindCollider(JBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId && shapes[i] is ColliderShape s) return s.Owner;
        return null;
    }
}
