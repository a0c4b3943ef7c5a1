using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Physics;

// Loose bodies that have come to rest set aside one by one (see RigidBody.SettlesAtRest).
public sealed partial class PhysicsWorld
{
    /// <summary>Speed under which a settling body is at rest, units a second (and radians a second for its spin).</summary>
    internal const float SettleSpeed = 0.3f;

    /// <summary>Steps a settling body must stay at rest before it is set aside: half a second at the game's step.</summary>
    internal const int SettleSteps = 25;

    /// <summary>Speed of a hit, at the contact, that wakes a set-aside body, units a second.</summary>
    internal const float WakeSpeed = 1f;

    private readonly List<RigidBody> _toWake = new(64);

    private void OnEndCollide(Arbiter arbiter)
    {
        // A set-aside body that something moving has left may have lost what it rested on.
        if (arbiter.Body1.Tag is RigidBody { Settled: true } a && arbiter.Body2.MotionType == MotionType.Dynamic) _toWake.Add(a);
        if (arbiter.Body2.Tag is RigidBody { Settled: true } b && arbiter.Body1.MotionType == MotionType.Dynamic) _toWake.Add(b);
    }

    /// <summary>After the step: wakes the bodies whose support went, then sets aside those at rest long enough.</summary>
    private void SettleResting()
    {
        for (int i = 0; i < _toWake.Count; i++) Unsettle(_toWake[i]);
        _toWake.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.SettlesAtRest || body.Settled || body.IsKinematic) continue;
            var jb = body.Jitter!;
            if (!jb.IsActive) { body.RestSteps = 0; continue; }
            var v = jb.Velocity;
            var w = jb.AngularVelocity;
            if (v.X * v.X + v.Y * v.Y + v.Z * v.Z > SettleSpeed * SettleSpeed || w.X * w.X + w.Y * w.Y + w.Z * w.Z > SettleSpeed * SettleSpeed || jb.EnableCcd)
            {
                body.RestSteps = 0;
                continue;
            }
            if (++body.RestSteps < SettleSteps) continue;
            body.Settled = true;
            jb.MotionType = MotionType.Static;
        }
    }

    /// <summary>Puts a set-aside body back into play, at rest; inside the step, the contacts already made are told.</summary>
    internal void Unsettle(RigidBody body)
    {
        if (!body.Settled) return;
        body.Settled = false;
        body.RestSteps = 0;
        if (!body.IsRegistered || body.IsKinematic) return;
        var jb = body.Jitter!;
        MakeJoinRoom(jb);
        jb.MotionType = MotionType.Dynamic;
        ApplyMass(body);
        jb.SetActivationState(true);
        Rescan(jb);
        if (_inStep) RefreshSolveModes(jb);
    }

    /// <summary>Set-aside bodies touching one that leaves the world may have lain on it: they wake after the next step.
    /// (Two set-aside bodies share no contact, so their touch is found by the tree.)</summary>
    private void WakeSettledAround(RigidBody leaving)
    {
        var shapes = leaving.Jitter!.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var box = shapes[i].WorldBoundingBox;
            var around = new JBoundingBox(box.Min - new JVector(TouchMargin), box.Max + new JVector(TouchMargin));
            _sweepCandidates.Clear();
            _world.DynamicTree.Query(_sweepCandidates, in around);
            for (int k = 0; k < _sweepCandidates.Count; k++)
                if (_sweepCandidates[k] is ColliderShape { Owner.Body: { Settled: true } resting } && resting != leaving) _toWake.Add(resting);
        }
        _sweepCandidates.Clear();
    }

    // Gap within which two boxes count as touching for the wake of a leaving body.
    private const float TouchMargin = 0.05f;

    private void WakeIfHit(Collider c, Vector3 relativeVelocity)
    {
        if (c.Body is { Settled: true } body && relativeVelocity.LengthSquared() > WakeSpeed * WakeSpeed) Unsettle(body);
    }
}
