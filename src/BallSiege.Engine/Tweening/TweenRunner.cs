using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Timing;

namespace BallSiege.Engine.Tweening;

/// <summary>Creates and advances every tween of a scene (frame step 6, in creation order). Tweens are pooled.</summary>
/// <remarks>A tween first advances in the frame after the one that made it; a start value given with From is applied at
/// once. The start value of a tween without one is read when its delay ends. Default ease: out-quad.
/// Callbacks may kill any tween (their own too) and make new ones; new ones first advance in the next frame. A tween
/// placed in a sequence belongs to it: the sequence advances it, and killing the sequence kills it.</remarks>
public sealed class TweenRunner
{
    private readonly Clock _clock;
    private readonly List<TweenNode> _nodes = new();
    // The same nodes by id, for the update's entries.
    private TweenNode[] _byId = new TweenNode[64];
    private readonly Stack<int> _free = new();
    // Top-level tweens in creation order, one small entry each; entries of tweens that died or went into a sequence
    // are dropped by the next update, and only at its end do dead nodes go back to the pool, so no callback ever sees
    // its node reused. A crowd's tweens spend most of their life waiting out a delay: such an entry sleeps and counts
    // the waited time itself, so the update passes it without reading its node. Anything that may change a tween
    // (its handle, a kill) wakes its entry first, and the next update looks at the node again.
    private Entry[] _entries = new Entry[64];
    private int _count;
    // Slot of each node's entry (by node id), or -1 while it has none.
    private int[] _slotOf = new int[64];
    // Entries from _freshFrom on were made in frame _freshFrame: they first advance in the next frame.
    private int _freshFrom;
    private long _freshFrame = -1;
    private int _live;
    private readonly List<TweenNode> _dead = new();
    // Children lists of released sequences, lent to the next ones: only as many lists as sequences live at once.
    private readonly Stack<List<TweenNode.Child>> _childLists = new();
    private const int SequenceShare = 16;

    private const int Awake = 0;
    private const int Waiting = 1;
    private const int WaitingUnscaled = 2;
    private const int Idle = 3;
    private const int Plain = 4;

    // Plain: a plain node (see TweenNode.IsPlain) under way, moved along without its general checks; any handle
    // that resolves to it makes it Awake again, since the handle may change what made it plain.
    // Awake: the node is read every update. Waiting (on game or real time): Position is the node's timeline
    // position, kept here until Wake is reached. Idle (paused, or complete and kept): passed over until woken.
    // No reference in here: moving entries costs no write barrier.
    private struct Entry
    {
        public double Position;
        public double Wake;
        public int Id;
        public int Mode;
    }

    /// <summary>A runner on the given clock.</summary>
    public TweenRunner(Clock clock) => _clock = clock;

    /// <summary>Number of live tweens (sequences count as one each, their children too).</summary>
    public int ActiveCount => _live;

    /// <summary>Pooled tween objects made so far (live or free); grows only until the busiest frame is covered.</summary>
    public int PoolSize => _nodes.Count;

    /// <summary>Makes room for <paramref name="tweens"/> live tweens at once (pooled objects, the runner's own lists
    /// and the children lists of one sequence to every 16 tweens), so that a scene that knows its busiest moment at load grows nothing during play.</summary>
    public void Reserve(int tweens)
    {
        if (tweens <= _nodes.Count) return;
        _nodes.EnsureCapacity(tweens);
        _free.EnsureCapacity(tweens);
        _dead.EnsureCapacity(tweens);
        if (_byId.Length < tweens) Array.Resize(ref _byId, tweens);
        if (_slotOf.Length < tweens) Array.Resize(ref _slotOf, tweens);
        if (_entries.Length < tweens) Array.Resize(ref _entries, tweens);
        int first = _nodes.Count;
        for (int id = first; id < tweens; id++)
        {
            var n = new TweenNode(id) { InPool = true };
            _nodes.Add(n);
            _byId[id] = n;
        }
        // Handed out lowest id first, as a growing pool would.
        for (int id = tweens - 1; id >= first; id--) _free.Push(id);
        // One sequence to every SequenceShare tweens gets its children list ready made.
        for (int i = _childLists.Count; i < tweens / SequenceShare; i++) _childLists.Push(new List<TweenNode.Child>(8));
    }

    /// <summary>Room for <paramref name="sequences"/> sequences of up to <paramref name="children"/> tweens each:
    /// lists of that size wait on top of the lent ones, taken by the next sequences made, so that a large sequence
    /// built in play grows no list.</summary>
    public void ReserveSequences(int sequences, int children)
    {
        for (int i = 0; i < sequences; i++) _childLists.Push(new List<TweenNode.Child>(children));
    }

    /// <summary>Frame step 6: advances every tween by this frame's time.</summary>
    public void Update()
    {
        long frame = _clock.FrameCount;
        float dt = _clock.DeltaTime;
        float realDt = _clock.RealDeltaTime;
        int count = _count;
        // One pass advances the tweens and drops the entries of dead or placed ones.
        int kept = 0;
        var entries = _entries;
        var slotOf = _slotOf;
        int fresh = _freshFrame == frame ? Math.Min(_freshFrom, count) : count;
        int freshKept = -1;
        for (int i = 0; i < count; i++)
        {
            if (i == fresh) freshKept = kept;
            ref var e = ref entries[i];
            int mode = e.Mode;
            if (mode == Plain)
            {
                var node = _byId[e.Id];
                node.GotoPlain(node.Position + (node.Unscaled ? realDt : dt));
                if (!node.Complete) goto Keep;
                if (!node.AutoKill)
                {
                    e.Mode = Idle;
                    goto Keep;
                }
                EndPlain(node);
                slotOf[e.Id] = -1;
                continue;
            }
            if (mode != Awake)
            {
                if (mode == Idle || i >= fresh) goto Keep;
                double w = e.Position + (mode == Waiting ? dt : realDt);
                if (w < e.Wake)
                {
                    e.Position = w;
                    goto Keep;
                }
                // A node released while its entry was new and then rented again has a newer entry of its own.
                if (slotOf[e.Id] != i) continue;
                // The delay ends in this update: the node takes its position back and plays on as usual.
                _byId[e.Id].Position = e.Position;
                e.Mode = Awake;
            }
            {
                var node = _byId[e.Id];
                // A node released while its entry was new and then rented again has a newer entry of its own.
                if (slotOf[e.Id] != i) continue;
                if (node.Parent is not null || node.InPool)
                {
                    slotOf[e.Id] = -1;
                    continue;
                }
                if (!node.Alive)
                {
                    slotOf[e.Id] = -1;
                    _dead.Add(node);
                    continue;
                }
                if (node.Paused || node.Complete) e.Mode = Idle;
                else if (node.CreatedFrame != frame)
                {
                    double p = node.Position + (node.Unscaled ? realDt : dt);
                    if (!node.Started && p < node.Delay - TweenNode.Tolerance) node.Position = p;
                    else if (node.IsPlain)
                    {
                        // Nothing of a plain tween calls out: no entry can move, and only its own end can end it.
                        node.GotoPlain(p);
                        if (!node.Complete) e.Mode = Plain;
                        else if (node.AutoKill)
                        {
                            EndPlain(node);
                            slotOf[e.Id] = -1;
                            continue;
                        }
                        else e.Mode = Idle;
                        goto Keep;
                    }
                    else
                    {
                        int gen = node.Generation;
                        node.Goto(p);
                        if (node.Generation == gen && node.Alive && node.Complete && node.AutoKill) KillNode(node);
                        // Callbacks may have made tweens and so moved the entries' storage.
                        entries = _entries;
                        slotOf = _slotOf;
                        e = ref entries[i];
                        if (!node.Alive)
                        {
                            // Done (or killed by its own callbacks): it goes back to the pool at the end of this update.
                            if (node.Parent is null && !node.InPool) _dead.Add(node);
                            slotOf[e.Id] = -1;
                            continue;
                        }
                        if (e.Mode != Awake || node.Parent is not null) goto Keep;
                    }
                }
                if (!node.Started && !node.Paused)
                {
                    // Still waiting out its delay: its entry counts the time from here.
                    e.Position = node.Position;
                    e.Wake = node.Delay - TweenNode.Tolerance;
                    e.Mode = node.Unscaled ? WaitingUnscaled : Waiting;
                }
                else if (node.Paused || node.Complete) e.Mode = Idle;
            }
        Keep:
            if (kept != i)
            {
                entries[kept] = e;
                slotOf[e.Id] = kept;
            }
            kept++;
        }
        if (freshKept < 0) freshKept = kept;
        // Tweens made during this update keep their place after the others.
        int total = _count;
        for (int i = count; i < total; i++)
        {
            entries[kept] = entries[i];
            slotOf[entries[kept].Id] = kept;
            kept++;
        }
        _count = kept;
        if (_freshFrame == frame) _freshFrom = freshKept;
        // Only now, with no callback running, do dead nodes go back to the pool.
        for (int i = 0; i < _dead.Count; i++) Release(_dead[i]);
        _dead.Clear();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    /// <remarks>Tweens inside sequences are found too: such a child stops, and its sequence plays on without it.</remarks>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var node = _byId[_entries[i].Id];
            if (node.Parent is null) killed += KillByTarget(node, target, complete);
        }
        return killed;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var node = _byId[_entries[i].Id];
            if (node.Alive && node.Parent is null) KillNode(node);
        }
    }

    /// <summary>A float tween through a getter and setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var n = Rent(TweenKind.Float, duration, getter, setter);
        n.EndGiven = new Vector4(end, 0, 0, 0);
        return Handle(n);
    }

    /// <summary>An integer tween (rounded from the eased float).</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        var n = Rent(TweenKind.Int, duration, getter, setter);
        n.IntGiven = end;
        return Handle(n);
    }

    /// <summary>A Vector3 tween.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var n = Rent(TweenKind.Vector3, duration, getter, setter);
        n.EndGiven = new Vector4(end, 0);
        return Handle(n);
    }

    /// <summary>A colour tween.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var n = Rent(TweenKind.Color, duration, getter, setter);
        n.EndGiven = TweenNode.ToVector4(end);
        return Handle(n);
    }

    /// <summary>A float tween with an explicit start applied at once.</summary>
    public Tween FromTo(float start, float end, float duration, Action<float> setter) =>
        To(null!, setter, end, duration).From(start);

    /// <summary>An integer tween with an explicit start applied at once.</summary>
    public Tween FromTo(int start, int end, float duration, Action<int> setter) =>
        To(null!, setter, end, duration).From(start);

    /// <summary>A Vector3 tween with an explicit start applied at once.</summary>
    public Tween FromTo(Vector3 start, Vector3 end, float duration, Action<Vector3> setter) =>
        To(null!, setter, end, duration).From(start);

    /// <summary>A colour tween with an explicit start applied at once (no getter needed: for a colour held in a
    /// local, pass a setter that stores it where it is shown).</summary>
    public Tween FromTo(Color start, Color end, float duration, Action<Color> setter) =>
        To(null!, setter, end, duration).From(start);

    /// <summary>World position. Target: the transform.</summary>
    public Tween Move(Transform t, Vector3 end, float duration) => Vector(TweenKind.Position, t, end, duration);

    /// <summary>One axis (0 x, 1 y, 2 z) of world position.</summary>
    public Tween MoveAxis(Transform t, int axis, float end, float duration) =>
        AxisTween(TweenKind.PositionAxis, t, axis, end, duration);

    /// <summary>Local position.</summary>
    public Tween MoveLocal(Transform t, Vector3 end, float duration) => Vector(TweenKind.LocalPosition, t, end, duration);

    /// <summary>One axis of local position.</summary>
    public Tween MoveLocalAxis(Transform t, int axis, float end, float duration) =>
        AxisTween(TweenKind.LocalPositionAxis, t, axis, end, duration);

    /// <summary>World rotation to Euler angles in degrees, the short way.</summary>
    public Tween Rotate(Transform t, Vector3 endEuler, float duration) =>
        RotationTween(TweenKind.Rotation, t, EulerMath.FromEuler(endEuler), duration);

    /// <summary>Local rotation to Euler angles in degrees, the short way.</summary>
    public Tween RotateLocal(Transform t, Vector3 endEuler, float duration) =>
        RotationTween(TweenKind.LocalRotation, t, EulerMath.FromEuler(endEuler), duration);

    /// <summary>World rotation to a quaternion, the short way.</summary>
    public Tween Rotate(Transform t, Quaternion end, float duration) => RotationTween(TweenKind.Rotation, t, end, duration);

    /// <summary>Local rotation to a quaternion, the short way.</summary>
    public Tween RotateLocal(Transform t, Quaternion end, float duration) =>
        RotationTween(TweenKind.LocalRotation, t, end, duration);

    /// <summary>Uniform local scale.</summary>
    public Tween Scale(Transform t, float end, float duration) => Vector(TweenKind.LocalScale, t, new Vector3(end), duration);

    /// <summary>Local scale.</summary>
    public Tween Scale(Transform t, Vector3 end, float duration) => Vector(TweenKind.LocalScale, t, end, duration);

    /// <summary>One axis of local scale.</summary>
    public Tween ScaleAxis(Transform t, int axis, float end, float duration) =>
        AxisTween(TweenKind.LocalScaleAxis, t, axis, end, duration);

    /// <summary>Punch of local scale: out and back around the current scale with <paramref name="vibrato"/> swings.</summary>
    /// <remarks>The scale swings towards start + punch and back <paramref name="vibrato"/> times, each swing smaller,
    /// and ends on the start scale; <paramref name="elasticity"/> (0 to 1) is how far the swings go past the start
    /// on the other side.</remarks>
    public Tween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var n = Rent(TweenKind.PunchScale, duration, null, null);
        SetTransform(n, t);
        n.EndGiven = new Vector4(punch, 0);
        n.Vibrato = vibrato;
        n.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return Handle(n);
    }

    /// <summary>A new empty sequence.</summary>
    /// <remarks>It plays by itself from the next frame; place its items in the frame that makes it.</remarks>
    public Sequence Sequence()
    {
        var n = Rent(TweenKind.Sequence, 0f, null, null);
        return new Sequence(this, n.Id, n.Generation);
    }

    /// <summary>A tween that does nothing for <paramref name="seconds"/> then calls back.</summary>
    public Tween DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var n = Rent(TweenKind.Callback, seconds, null, null);
        n.CompleteCallback = callback;
        return Handle(n);
    }

    // ---- Handles ----

    internal TweenNode? Resolve(int id, int generation)
    {
        if ((uint)id >= (uint)_nodes.Count) return null;
        var n = _nodes[id];
        if (n.Generation != generation || !n.Alive) return null;
        // A waiting node's position is kept by its entry: the handle sees the current one.
        int s = _slotOf[n.Id];
        if (s >= 0)
        {
            ref var e = ref _entries[s];
            if (e.Mode is Waiting or WaitingUnscaled) n.Position = e.Position;
            else if (e.Mode == Plain) e.Mode = Awake;
        }
        return n;
    }

    // After a change to a node's delay, time scale or pause state: its entry follows the node again.
    internal void Refresh(TweenNode node)
    {
        int s = _slotOf[node.Id];
        if (s < 0) return;
        ref var e = ref _entries[s];
        if (e.Mode is Waiting or WaitingUnscaled) node.Position = e.Position;
        if (!node.Alive || node.Parent is not null) e.Mode = Awake;
        else if (node.Paused || node.Complete) e.Mode = Idle;
        else if (!node.Started)
        {
            e.Position = node.Position;
            e.Wake = node.Delay - TweenNode.Tolerance;
            e.Mode = node.Unscaled ? WaitingUnscaled : Waiting;
        }
        else e.Mode = Awake;
    }

    // Gives a waiting node its position back and has the next update read it again.
    private void Wake(TweenNode node)
    {
        int s = _slotOf[node.Id];
        if (s < 0) return;
        ref var e = ref _entries[s];
        if (e.Mode is Awake or Plain)
        {
            e.Mode = Awake;
            return;
        }
        if (e.Mode != Idle) node.Position = e.Position;
        e.Mode = Awake;
    }

    internal void Kill(TweenNode node, bool complete)
    {
        Wake(node);
        if (complete)
        {
            // Asked again from a callback that the jump to the end fires: the first request finishes the job.
            if (node.Completing) return;
            CompleteNode(node);
        }
        KillNode(node);
    }

    internal void Place(TweenNode sequence, TweenNode child, double at)
    {
        if (sequence.Kind != TweenKind.Sequence) throw new InvalidOperationException("Only a sequence holds other tweens.");
        if (child.Parent is not null) throw new InvalidOperationException("This tween is already placed in a sequence.");
        for (var s = sequence; s is not null; s = s.Parent)
            if (s == child) throw new InvalidOperationException("A sequence cannot hold itself.");
        Wake(child);
        child.Parent = sequence;
        child.Paused = false;
        if (at < 0) at = 0;
        sequence.Children.Add(new TweenNode.Child(child, at));
        double end = at + child.Total;
        if (end > sequence.Length) sequence.Length = end;
        sequence.LastPlacedStart = at;
    }

    internal TweenNode NewCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var n = Rent(TweenKind.Callback, 0f, null, null);
        n.CompleteCallback = callback;
        return n;
    }

    // ---- Pool ----

    private TweenNode Rent(TweenKind kind, float duration, object? getter, object? setter)
    {
        TweenNode n;
        if (_free.Count > 0) n = _nodes[_free.Pop()];
        else
        {
            n = new TweenNode(_nodes.Count);
            _nodes.Add(n);
            if (n.Id >= _byId.Length) Array.Resize(ref _byId, _byId.Length * 2);
            _byId[n.Id] = n;
        }
        n.Reset(kind, _clock.FrameCount);
        if (kind == TweenKind.Sequence) n.Children = _childLists.Count > 0 ? _childLists.Pop() : new List<TweenNode.Child>(8);
        n.Length = duration > 0 ? duration : 0;
        n.Getter = getter;
        n.Setter = setter;
        n.Generation++;
        n.Alive = true;
        n.InPool = false;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        if (n.Id >= _slotOf.Length) Array.Resize(ref _slotOf, Math.Max(_slotOf.Length * 2, n.Id + 1));
        // A new tween waits out its (so far zero) delay from the next frame on without being read.
        _entries[_count] = new Entry { Id = n.Id, Mode = Waiting, Wake = -TweenNode.Tolerance };
        long frame = _clock.FrameCount;
        if (_freshFrame != frame)
        {
            _freshFrame = frame;
            _freshFrom = _count;
        }
        _slotOf[n.Id] = _count++;
        _live++;
        return n;
    }

    private Tween Vector(TweenKind kind, Transform t, Vector3 end, float duration)
    {
        var n = Rent(kind, duration, null, null);
        SetTransform(n, t);
        n.EndGiven = new Vector4(end, 0);
        return Handle(n);
    }

    private Tween AxisTween(TweenKind kind, Transform t, int axis, float end, float duration)
    {
        if ((uint)axis > 2) throw new ArgumentOutOfRangeException(nameof(axis), axis, "Axis is 0 (x), 1 (y) or 2 (z).");
        var n = Rent(kind, duration, null, null);
        SetTransform(n, t);
        n.Axis = axis;
        n.EndGiven = new Vector4(end, 0, 0, 0);
        return Handle(n);
    }

    private Tween RotationTween(TweenKind kind, Transform t, Quaternion end, float duration)
    {
        var n = Rent(kind, duration, null, null);
        SetTransform(n, t);
        n.RotationGiven = Quaternion.Normalize(end);
        return Handle(n);
    }

    private static void SetTransform(TweenNode n, Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        n.Transform = t;
        n.Target = t;
    }

    private Tween Handle(TweenNode n) => new(this, n.Id, n.Generation);

    private void CompleteNode(TweenNode node)
    {
        if (!node.Alive || node.Complete) return;
        int gen = node.Generation;
        node.Completing = true;
        // An endless tween completes at the end of the loop it is playing.
        node.Goto(node.Loops < 0 ? Math.Max(node.CurrentLoopEnd(), node.Position) : node.Total);
        node.Completing = false;
        if (node.Generation != gen || !node.Alive || node.Complete) return;
        node.Complete = true;
        node.InvokeComplete();
    }

    private void KillNode(TweenNode node)
    {
        if (!node.Alive) return;
        Wake(node);
        node.Alive = false;
        node.Generation++;
        _live--;
        if (node.Kind != TweenKind.Sequence) return;
        for (int i = 0; i < node.Children.Count; i++) KillNode(node.Children[i].Node);
    }

    // A plain node that reached its end: it dies as KillNode has it die (it has no children, and its entry is being
    // dropped) and goes back to the pool at once. Nothing of this update holds it any more; a callback later in the
    // update that gets it from the pool gets it with a new generation and an entry of its own.
    private void EndPlain(TweenNode node)
    {
        node.Alive = false;
        node.Generation++;
        _live--;
        node.Clear();
        node.InPool = true;
        _free.Push(node.Id);
    }

    private int KillByTarget(TweenNode node, object target, bool complete)
    {
        if (!node.Alive) return 0;
        if (ReferenceEquals(node.Target, target))
        {
            int inside = CountLive(node);
            Kill(node, complete);
            return inside;
        }
        int killed = 0;
        for (int i = 0; i < node.Children.Count; i++) killed += KillByTarget(node.Children[i].Node, target, complete);
        return killed;
    }

    private static int CountLive(TweenNode node)
    {
        int n = node.Alive ? 1 : 0;
        for (int i = 0; i < node.Children.Count; i++) n += CountLive(node.Children[i].Node);
        return n;
    }

    private void Release(TweenNode node)
    {
        if (node.InPool) return;
        for (int i = 0; node.Kind == TweenKind.Sequence && i < node.Children.Count; i++)
        {
            var child = node.Children[i].Node;
            child.Alive = false;
            Release(child);
        }
        node.Clear();
        if (node.Kind == TweenKind.Sequence && node.Children != TweenNode.NoChildren)
        {
            _childLists.Push(node.Children);
            node.Children = TweenNode.NoChildren;
        }
        node.InPool = true;
        _free.Push(node.Id);
    }
}
