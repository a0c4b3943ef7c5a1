/*
 * Finds which colliders have newly come to overlap a trigger zone and hands out the step's queued
 * events. FindTriggerPairs runs after Jitter2 has stepped: it asks the tree for shapes near each
 * zone, tests them exactly and queues an entry for a pair missing from the previous step's set.
 * DeliverEvents runs last and also empties the collision list that OnBeginCollide fills during the
 * step. Serials tie both together: they key the pairs and show whether a queued collider is still
 * registered as it was.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BallSiege.Engine.Physics;

// Trigger entries: our own overlap pass after each step, for every kind of pair, and the delivery of all events.
public sealed partial class PhysicsWorld
{
    // Room for a gate's zone over a whole crowd from the start, so that the first such pass grows nothing mid-run.
    private const int PairCapacity = 1024;

    private readonly List<IDynamicTreeProxy> _candidates = new(PairCapacity);
    /// <summary>
    /// Pairs overlapping now and one step ago; the two sets trade places each step, so their
    /// storage is reused.
    /// </summary>
    private HashSet<long> _pairs = new(PairCapacity);
    private HashSet<long> _previousPairs = new(PairCapacity);
    private readonly List<TriggerEntry> _entries = new(PairCapacity);
    private readonly List<PendingCollision> _collisions = new(256);

    private readonly record struct TriggerEntry(Collider Zone, int ZoneSerial, Collider Other, int OtherSerial);

    /// <summary>
    /// ForA is what A is told, so its Collider is B; ForB is the reverse.
    /// </summary>
    private readonly record struct PendingCollision(
        Collider A, int SerialA, Collider B, int SerialB, Collision ForA, Collision ForB);

    private void FindTriggerPairs()
    {
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        // After the swap this set holds pairs from two steps back, which must not count as
        // current.
        _pairs.Clear();
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var zone = _colliders[i];
            if (!zone.IsTrigger || zone.Host is null) continue;
            EnsureWorldPose(zone);
            var half = zone.WorldHalfExtents();
            var box = new JBoundingBox(Collider.ToJ(zone.WorldCenter - half), Collider.ToJ(zone.WorldCenter + half));
            _candidates.Clear();
            tree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape shape) continue;
                var other = shape.Owner;
                if (other == zone || other.Host is null || other.Host == zone.Host) continue;
                // Two colliders without a body are both static, and such pairs report nothing.
                if (zone.Body is null && other.Body is null) continue;
                long key = PairKey(zone.Serial, other.Serial);
                if (_pairs.Contains(key)) continue; // two triggers find each other twice
                EnsureWorldPose(other);
                if (!Overlaps(zone, other)) continue;
                _pairs.Add(key);
                // A lasting overlap is reported once; a pair that parts for a step, or a collider
                // registered again under a new serial, enters anew.
                if (!_previousPairs.Contains(key))
                    _entries.Add(new TriggerEntry(zone, zone.Serial, other, other.Serial));
            }
        }
        _candidates.Clear();
    }

    private void DeliverEvents()
    {
        // Callbacks may disable colliders (a gate switches off its partner): an entry is delivered only while both
        // colliders are still the registrations that made it.
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Zone.Serial != e.ZoneSerial || e.Other.Serial != e.OtherSerial) continue;
            Scene.SendTriggerEnter(e.Zone.GameObject, e.Other);
            Scene.SendTriggerEnter(e.Other.GameObject, e.Zone);
        }
        _entries.Clear();
        for (int i = 0; i < _collisions.Count; i++)
        {
            var e = _collisions[i];
            if (e.A.Serial != e.SerialA || e.B.Serial != e.SerialB) continue;
            Scene.SendCollisionEnter(e.A.GameObject, e.ForA);
            Scene.SendCollisionEnter(e.B.GameObject, e.ForB);
        }
        _collisions.Clear();
    }

    /// <summary>
    /// The smaller serial goes in the high half, so the order of arguments does not matter: (3, 7)
    /// and (7, 3) both give 3 * 2^32 + 7.
    /// </summary>
    private static long PairKey(int a, int b)
        => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Works out the pose at most once a step, however many zones meet the collider;
    /// UpdatePlacement sets the stamp to -1 to force a new one. The collider must have a host.
    /// </summary>
    private void EnsureWorldPose(Collider c)
    {
        if (c.PoseStamp == StepCount) return;
        c.PoseStamp = StepCount;
        var host = c.Host!;
        var position = Collider.ToN(host.Position);
        var rotation = Collider.ToN(host.Orientation);
        c.WorldCenter = position + EulerMath.Rotate(c.LocalOffset, rotation);
        c.WorldRotation = Quaternion.Normalize(rotation * c.LocalRotation);
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        bool aSphere = a is SphereCollider;
        bool bSphere = b is SphereCollider;
        if (aSphere && bSphere)
        {
            // For a sphere ScaledSize.X is the radius; radii 0.5 and 1 overlap up to a distance of
            // 1.5, touching included.
            float r = a.ScaledSize.X + b.ScaledSize.X;
            return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
        }
        if (aSphere) return SphereOverlapsBox(a, b);
        if (bSphere) return SphereOverlapsBox(b, a);
        RigidBodyShape shapeA = a.Shape!.Inner;
        RigidBodyShape shapeB = b.Shape!.Inner;
        var qa = Collider.ToJ(a.WorldRotation);
        var qb = Collider.ToJ(b.WorldRotation);
        var pa = Collider.ToJ(a.WorldCenter);
        var pb = Collider.ToJ(b.WorldCenter);
        return NarrowPhase.Overlap(in shapeA, in shapeB, in qa, in qb, in pa, in pb);
    }

    private static bool SphereOverlapsBox(Collider sphere, Collider box)
    {
        // In the box's own frame the nearest point is a plain clamp. With half size 1 and a centre
        // at x = 1.5, it is x = 1, so a radius of 0.5 just touches; a centre inside the box gives
        // distance zero.
        var local = EulerMath.Rotate(sphere.WorldCenter - box.WorldCenter, Quaternion.Conjugate(box.WorldRotation));
        var half = box.ScaledSize * 0.5f;
        var closest = Vector3.Clamp(local, -half, half);
        float r = sphere.ScaledSize.X;
        return Vector3.DistanceSquared(local, closest) <= r * r;
    }
}
