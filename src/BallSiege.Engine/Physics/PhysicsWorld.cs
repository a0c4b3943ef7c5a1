using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BallSiege.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Physics;

/// <summary>The physics world of one scene, over Jitter2. Steps at the clock's fixed step; delivers trigger entries
/// and collision begins to both objects after each step, on the main thread.</summary>
/// <remarks>
/// One step: kinematic bodies get the velocity that brings them to their transforms, static colliders and dynamic
/// bodies that game code moved are placed, queued forces act, Jitter2 steps (single-threaded, so a run repeats
/// exactly), dynamic bodies write their transforms, then our own overlap pass finds trigger entries for every kind of
/// pair (Jitter2 makes no contacts between two bodies that are not dynamic) and the entries and collision begins are
/// delivered: trigger entries first, then collision begins, each in the order found. An entry or collision whose
/// collider was disabled by an earlier callback of the same step is dropped. Pairs of two static colliders report
/// nothing, nor do two colliders of the same body.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Smallest box edge or sphere radius in world units; a shape scaled to nothing keeps this size.</summary>
    internal const float MinimumExtent = 1e-4f;

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private int _nextSerial;
    private float _thinnest = float.MaxValue;
    private bool _thinnestDirty;
    private bool _inStep;
    private float _stepDt = 0.02f;

    /// <summary>A world for the given scene.</summary>
    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = NewOrSpareWorld();
        _world.Gravity = Collider.ToJ(_gravity);
        _world.DynamicTree.Filter = SolidPairFilter;
        _world.BroadPhaseFilter = new DirectContacts(_world, this);
        _world.PostSubStep += _ => ReadyPoolBeforeSplits();
        // A swept ball is looked at again after each response; two passes (the library's default is four) find the
        // hits of a shot at a building and cost half as much in a wall's crowd of swept balls.
        _world.CcdIterations = SweepPasses;
    }

    /// <summary>Passes of continuous collision detection per step.</summary>
    internal const int SweepPasses = 2;

    private Vector3 _gravity = new(0, -9.81f, 0);

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = Collider.ToJ(value); }
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds: kinematic bodies follow their transforms, the world
    /// steps, dynamic bodies write their transforms, then events are delivered.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f || _world.IsDisposed) return;
        long started = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _stepDt = dt;
        StepCount++;
        if (StepCount == 1)
        {
            WarmTree();
            AddWarmPile();
            PrepareSpareWorld();
        }
        SyncIntoWorld(dt);
        ClearJoinGroups();
        _inStep = true;
        try
        {
            _world.Step(dt, MultiThreaded);
        }
        finally
        {
            _inStep = false;
        }
        if (StepCount == WarmPileSteps - 1) ScatterWarmPile();
        else if (StepCount == WarmPileSteps) RemoveWarmPile();
        MakeRoom();
        SyncOutOfWorld();
        SettleResting();
        if (StepCount > RoomSteps) KeepSetRoom();
        FindTriggerPairs();
        LastStepSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        LastStepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        DeliverEvents();
    }

    /// <summary>Lets Jitter2 solve on its worker threads. Off by default: single-threaded, a run repeats exactly.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Real time the last <see cref="Step"/> took, in seconds, events not included (for benchmarks).</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Bytes the last <see cref="Step"/> allocated on the calling thread, events not included.</summary>
    public long LastStepBytes { get; private set; }

    // ---- Additions. ----

    /// <summary>A kinematic body that would move farther than this in one step is placed there instead of being
    /// driven (a ball taken from the pool to the crowd must not hit everything on the way at a huge speed).</summary>
    public float TeleportDistance { get; set; } = 5f;

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Releases the Jitter2 world's native memory; the world steps no more.</summary>
    public void Dispose() => _world.Dispose();

    // ---- Registration (called from the components' lifecycle). ----

    internal void AddBody(RigidBody body)
    {
        if (body.World is not null) return;
        var jb = body.Jitter;
        if (jb is null) body.Jitter = jb = NewBody(body);
        body.World = this;
        body.Settled = false;
        body.RestSteps = 0;
        body.ListIndex = _bodies.Count;
        _bodies.Add(body);

        var t = body.Transform;
        jb.MotionType = RigidBody.MotionFor(body.IsKinematic);
        jb.Position = Collider.ToJ(t.Position);
        jb.Orientation = Collider.ToJ(t.Rotation);
        jb.AffectedByGravity = body.UseGravity;
        jb.EnableCcd = false;
        jb.Velocity = body.IsKinematic ? JVector.Zero : Collider.ToJ(body.StoredVelocity);
        jb.AngularVelocity = body.IsKinematic ? JVector.Zero : Collider.ToJ(body.StoredAngularVelocity);
        body.SyncedVersion = t.Version;
        body.Driving = false;
        body.MassDirty = true;

        // Colliders of this subtree that were static or belonged to an outer body now belong to this one. The ones
        // not in play yet are looked at too (a body is added before its children are marked active), but not those
        // under an object switched off.
        _scratchColliders.Clear();
        CollectSwitchedOn(body.GameObject);
        int shapes = 0;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.FindBody(null) != body) continue;
            shapes++;
            // One not in play yet (a fired ball's zone) has its shape made with the body, not when it opens.
            c.GetOrCreateShape();
            if (c.World != this || c.Body == body) continue;
            Detach(c);
            Attach(c, body);
        }
        _scratchColliders.Clear();
        MakeShapeRoom(jb, shapes);
        ApplyMass(body);
    }

    /// <summary>The colliders of <paramref name="go"/> and of the objects under it that are switched on themselves,
    /// into the scratch list, whether or not they are marked active yet (objects switched off, such as the balls a
    /// leader keeps in its pool, and everything under them are left out).</summary>
    private void CollectSwitchedOn(GameObject go)
    {
        go.GetAll(_scratchColliders);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) CollectSwitchedOn(children[i].GameObject);
    }

    /// <summary>Set while the scene that owns this world is torn down, just before the world is freed: bodies and
    /// colliders leaving it are only let go, their Jitter2 shapes are not taken out one by one.</summary>
    internal bool Dropping { get; set; }

    internal void RemoveBody(RigidBody body)
    {
        if (body.World != this) return;
        if (Dropping)
        {
            body.World = null;
            body.ListIndex = -1;
            body.PendingForce = Vector3.Zero;
            return;
        }
        var jb = body.Jitter!;
        body.Settled = false;
        WakeSettledAround(body);
        _scratchColliders.Clear();
        for (int i = 0; i < jb.Shapes.Count; i++)
            if (jb.Shapes[i] is ColliderShape s) _scratchColliders.Add(s.Owner);
        body.World = null;
        RemoveAt(_bodies, body.ListIndex);
        body.ListIndex = -1;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            Detach(c);
            // A collider that stays enabled (only the body went away) carries on, static or with an outer body;
            // one that is going away with its object is left out until its own disable step.
            if (c.IsActiveAndEnabled && !GoingAway(c)) Attach(c, c.FindBody(body));
        }
        _scratchColliders.Clear();
        // The Jitter2 body is parked (static, without shapes) for reuse when the object comes back.
        jb.MotionType = MotionType.Static;
        body.PendingForce = Vector3.Zero;
    }

    /// <summary>True when an object above the collider's, or its own, has just been switched off and the switch is
    /// still on its way down the hierarchy: the collider's own disable step follows, and attaching it as a static
    /// shape first would make a static body for nothing.</summary>
    private static bool GoingAway(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return true;
        return false;
    }

    internal void DestroyBody(RigidBody body)
    {
        RemoveBody(body);
        if (body.Jitter is { } jb && !_world.IsDisposed && !_inStep && !Dropping) _world.Remove(jb);
        body.Jitter = null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.Serial = ++_nextSerial;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        Attach(c, c.FindBody(null));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        if (Dropping) (c.Host, c.Body) = (null, null);
        else Detach(c);
        RemoveAt(_colliders, c.ListIndex);
        c.ListIndex = -1;
        c.World = null;
        c.Serial = 0;
    }

    internal void DestroyCollider(Collider c)
    {
        RemoveCollider(c);
        if (c.OwnStatic is { } jb && !_world.IsDisposed && !_inStep && !Dropping) _world.Remove(jb);
        c.OwnStatic = null;
        c.Shape = null;
    }

    private void Attach(Collider c, RigidBody? body)
    {
        var shape = c.GetOrCreateShape();
        JBody host;
        if (body is not null)
        {
            host = body.Jitter!;
            body.MassDirty = true;
        }
        else
        {
            host = c.OwnStatic ??= NewOwnStatic();
            host.Position = Collider.ToJ(c.Transform.Position);
            host.Orientation = Collider.ToJ(c.Transform.Rotation);
        }
        c.Body = body;
        c.Host = host;
        UpdatePlacement(c, force: true);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (!c.IsTrigger) _thinnest = MathF.Min(_thinnest, c.HalfThickness);
    }

    // These two apart from AddBody and Attach: the compiler makes a lambda's closure on entry to the method that
    // holds it, so every body added again (a pooled ball joining the crowd) and every collider attached to a body (a
    // fired ball's zone, at each shot) paid for one.
    private JBody NewBody(RigidBody body)
    {
        var own = _world.CreateRigidBody();
        MakeRoomForNew(own);
        own.BeginCollide += arbiter => { if (arbiter.Body1 == own) OnBeginCollide(arbiter); };
        own.EndCollide += arbiter => { if (arbiter.Body1 == own) OnEndCollide(arbiter); };
        own.Tag = body;
        return own;
    }

    private JBody NewOwnStatic()
    {
        var own = _world.CreateRigidBody();
        MakeRoomForNew(own);
        own.BeginCollide += arbiter => { if (arbiter.Body1 == own) OnBeginCollide(arbiter); };
        own.MotionType = MotionType.Static;
        return own;
    }

    private void Detach(Collider c)
    {
        if (c.Host is null) return;
        // Only the thinnest shape going away can make the rest thicker.
        if (!c.IsTrigger && c.HalfThickness <= _thinnest) _thinnestDirty = true;
        c.Host.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        if (c.Body is not null) c.Body.MassDirty = true;
        c.Host = null;
        c.Body = null;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Host is null) return;
        // Jitter2 filters pairs when they first overlap, so the shape goes out and back in to be judged again.
        var host = c.Host;
        host.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        host.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        if (c.Body is not null) c.Body.MassDirty = true;
        _thinnestDirty = true;
    }

    internal void OnKinematicChanged(RigidBody body)
    {
        if (!body.IsRegistered) return;
        var jb = body.Jitter!;
        body.Driving = false;
        body.Settled = false;
        body.RestSteps = 0;
        jb.EnableCcd = false;
        if (body.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            body.PendingForce = Vector3.Zero;
        }
        else
        {
            if (!_inStep) PlaceAtTransformIfMoved(body);
            MakeJoinRoom(jb);
            jb.MotionType = MotionType.Dynamic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            ApplyMass(body);
            jb.SetActivationState(true);
            Rescan(jb);
        }
        if (_inStep) RefreshSolveModes(jb);
    }

    /// <summary>Inside the step (a switch from <see cref="RigidBody.ContactBeganImmediate"/>) the contacts already
    /// made still solve the body by its old motion type; they are told the new one so that the hit's momentum
    /// reaches a block set free by it in this same step.</summary>
    private static void RefreshSolveModes(JBody jb)
    {
        foreach (var arbiter in jb.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            // ResetMode takes the parts that are *not* solved.
            var skip = ContactData.SolveMode.None;
            if (arbiter.Body1.MotionType != MotionType.Dynamic) skip |= ContactData.SolveMode.FullBody1;
            if (arbiter.Body2.MotionType != MotionType.Dynamic) skip |= ContactData.SolveMode.FullBody2;
            data.ResetMode(skip);
        }
    }

    /// <summary>Gets a dynamic body ready for an impulse now: its mass is current and it stands where its transform is.</summary>
    internal void PrepareDynamic(RigidBody body)
    {
        Unsettle(body);
        if (body.MassDirty) ApplyMass(body);
        if (!_inStep) PlaceAtTransformIfMoved(body);
    }

    internal Vector3 CurrentPosition(RigidBody body)
    {
        if (!_inStep) PlaceAtTransformIfMoved(body);
        return Collider.ToN(body.Jitter!.Position);
    }

    /// <summary>Places the body at its transform when game code changed the transform since the last sync; true when
    /// that moved the body (a change of scale or parent alone that leaves it where it was does not count).</summary>
    private static bool PlaceAtTransformIfMoved(RigidBody body)
    {
        var t = body.Transform;
        if (t.Version == body.SyncedVersion) return false;
        var jb = body.Jitter!;
        var position = t.Position;
        bool moved = Vector3.DistanceSquared(position, Collider.ToN(jb.Position)) > PlacementTolerance * PlacementTolerance;
        jb.Position = Collider.ToJ(position);
        jb.Orientation = Collider.ToJ(t.Rotation);
        body.SyncedVersion = t.Version;
        return moved;
    }

    private static void ApplyMass(RigidBody body)
    {
        body.MassDirty = false;
        var jb = body.Jitter!;
        // Only solid shapes give the body its inertia: a large trigger zone on a ball must not make it sluggish.
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        body.HalfThickness = float.MaxValue;
        for (int i = 0; i < jb.Shapes.Count; i++)
        {
            if (jb.Shapes[i] is not ColliderShape s || s.Owner.IsTrigger) continue;
            body.HalfThickness = MathF.Min(body.HalfThickness, s.Owner.HalfThickness);
            s.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }
        if (volume > 1e-9f)
        {
            inertia = inertia * (body.Mass / volume);
        }
        else
        {
            // No solid shape: a solid ball of radius 0.5.
            float k = 0.4f * body.Mass * 0.25f;
            inertia = new JSymmetricMatrix(k, 0f, 0f, k, 0f, k);
        }
        jb.SetMassInertia(inertia, body.Mass, false);
    }

    private static void RemoveAt<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        if (index < last)
        {
            var moved = list[last];
            list[index] = moved;
            if (moved is RigidBody b) b.ListIndex = index;
            else if (moved is Collider c) c.ListIndex = index;
        }
        list.RemoveAt(last);
    }

    // Jitter2 makes no contact between two bodies of which neither is dynamic, so such pairs are kept out of its
    // pair set altogether: the pool holds hundreds of kinematic balls in one spot, and the crowd's rows overlap.
    // Our own trigger pass queries the tree and needs no pairs.
    // Called for every candidate pair each time a moving shape is re-sorted in the tree: our own shapes (the sealed
    // type is a cheap test) are judged first.
    private static bool SolidPairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb)
        {
            if (!World.DefaultDynamicTreeFilter(a, b)) return false;
            if (a is ColliderShape ta && ta.Trigger) return false;
            if (b is ColliderShape tb && tb.Trigger) return false;
            return true;
        }
        if (sa.Trigger || sb.Trigger) return false;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    // Static shapes taken out and put back by the first step: the tree keeps the freed places in a list that then has
    // room for as many switches in one level (a gate pair switches off its two zones) without growing.
    private const int WarmSwitches = 32;

    /// <summary>The first step readies the tree's own lists for play: every shape of the loaded scene is looked at
    /// again, so that the list of moved shapes is sized for all of them now and not grown, a little at a time, when a
    /// crowd first moves far; and some static shapes go out and back in, so that the list of freed places has room.
    /// Pairs are judged by the same filter as ever, so this finds nothing new.</summary>
    private void WarmTree()
    {
        var nodes = _world.DynamicTree.Nodes;
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i].IsLeaf) Unsafe.AsRef(in nodes[i]).ForceUpdate = true;
        _scratchColliders.Clear();
        for (int i = 0; i < _colliders.Count && _scratchColliders.Count < WarmSwitches; i++)
            if (_colliders[i] is { Body: null, Host: not null } c) _scratchColliders.Add(c);
        for (int i = 0; i < _scratchColliders.Count; i++)
            _scratchColliders[i].Host!.RemoveShape(_scratchColliders[i].Shape!, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < _scratchColliders.Count; i++)
            _scratchColliders[i].Host!.AddShape(_scratchColliders[i].Shape!, MassInertiaUpdateMode.Preserve);
        _scratchColliders.Clear();
    }

    // Far below anything of the scene, for the first steps only.
    private const float WarmDepth = -10000f;
    // Small enough that a new world's first step, which also looks at every shape of the freshly built scene, stays
    // well inside a frame after a level switch (256 bodies made it 110-160 ms, 64 make it about 35 ms); a level's
    // collapse costs about the same after either.
    private const int WarmPileBodies = 64;
    private const int WarmPileSteps = 4;
    private readonly List<JBody> _warmPile = new();

    /// <summary>The first steps also solve a pile of boxes and balls far below the scene, so that the first real
    /// collapse (a wall's bricks coming free, the first shots at a building) finds Jitter2's code compiled and its
    /// contact, island and solver lists already large enough, instead of paying for both in one long step. The pile is
    /// made of Jitter2's own bodies and shapes: no scene object sees it, and it is taken away after a few steps.</summary>
    private void AddWarmPile()
    {
        var floor = _world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, WarmDepth, 0f);
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        _warmPile.Add(floor);
        const int Row = 16;
        for (int i = 0; i < WarmPileBodies; i++)
        {
            var body = _world.CreateRigidBody();
            // Neighbours overlap a little, so each touches the floor and the ones beside it (past 128, a second layer).
            int layer = i / (Row * Row / 2);
            int k = i % (Row * Row / 2);
            var at = new JVector((k % Row) * 0.95f - 7.5f, WarmDepth + 1f + layer * 0.95f, (k / Row) * 0.95f - 4f);
            body.AddShape(i % 3 == 0 ? new SphereShape(0.5f) : new BoxShape(1f));
            body.Position = at;
            // Half of them fast and swept: a wall's crowd falling at once sweeps as many.
            if (i % 2 == 0)
            {
                body.EnableCcd = true;
                body.Velocity = new JVector(0f, -40f, 0f);
            }
            _warmPile.Add(body);
        }
    }

    // Every contact of the pile breaks in the next step, and every body is an island of its own when it goes: the
    // lists of broken contacts and of spare islands are then as long as a whole collapse needs.
    private void ScatterWarmPile()
    {
        for (int i = 1; i < _warmPile.Count; i++)
        {
            var body = _warmPile[i];
            body.Position = new JVector(body.Position.X * 4f, WarmDepth + 20f + body.Position.Y - WarmDepth, body.Position.Z * 4f + 200f);
            body.Velocity = JVector.Zero;
        }
    }

    private void RemoveWarmPile()
    {
        for (int i = _warmPile.Count - 1; i >= 0; i--) _world.Remove(_warmPile[i]);
        _warmPile.Clear();
        _warmPile.Capacity = 0;
    }

    /// <summary>A body that became dynamic has its shapes looked at again by the tree's next update, so that the
    /// pairs left out while it was kinematic are made (existing pairs and their contacts stay as they are).</summary>
    private void Rescan(JBody jb)
    {
        var nodes = _world.DynamicTree.Nodes;
        for (int i = 0; i < jb.Shapes.Count; i++)
        {
            int node = ((IDynamicTreeProxy)jb.Shapes[i]).NodePtr;
            // The tree hands its nodes out read-only; the flag is the tree's own request for a fresh look.
            if (node >= 0 && node < nodes.Length) Unsafe.AsRef(in nodes[node]).ForceUpdate = true;
        }
    }
}
