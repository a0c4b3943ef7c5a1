using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Tweening;

/// <summary>One pooled tween or sequence. Handles (<see cref="Tween"/>, <see cref="Sequence"/>) reach it through
/// its runner by slot and generation, so a handle kept past the end of its tween touches nothing.</summary>
/// <remarks>
/// Time is a position on the node's own timeline: the start delay, then the loops one after the other. Moving the
/// position forward fires the callbacks that lie between the old and the new position in timeline order; moving it
/// backward (a sequence that restarts or plays a yoyo loop) only rewrites values.
/// </remarks>
internal sealed class TweenNode
{
    // Slack on time comparisons: a child placed at time s and sought to (s + e) - s must still count as at e.
    public const double Tolerance = 1e-7;

    public readonly int Id;
    public int Generation;
    public bool Alive;
    public bool InPool;
    public TweenKind Kind;
    public TweenNode? Parent;
    public long CreatedFrame;

    public double Length;
    public float Delay;
    public int Loops;
    public LoopType LoopType;
    public Ease Ease;
    public EaseCurve? Curve;
    public bool Unscaled;
    public bool Paused;
    public bool AutoKill;
    public bool Relative;
    public bool HasFrom;
    public bool Started;
    public bool Complete;
    public bool Completing;
    public double Position;

    public object? Target;
    public Transform? Transform;
    public int Axis;
    public object? Getter;
    public object? Setter;
    public Vector4 Start;
    public Vector4 End;
    public Vector4 EndGiven;
    public Quaternion RotationStart;
    public Quaternion RotationEnd;
    public Quaternion RotationGiven;
    public int IntStart;
    public int IntEnd;
    public int IntGiven;
    public int Vibrato;
    public float Elasticity;

    public Action? UpdateCallback;
    public Action? CompleteCallback;
    // A completion callback with its argument: a delegate made once serves every tween, so starting one allocates nothing.
    public Action<object>? CompleteWith;
    public object? CompleteArg;
    public Action? StepCallback;

    // Sequence timeline: children in placement order with their start times.
    public List<Child> Children = NoChildren;

    // The children of every node that is not a sequence: always empty (only a sequence is given a list of its own,
    // from the runner's pool, and only a sequence is placed into).
    internal static readonly List<Child> NoChildren = new();

    public double LastPlacedStart;

    public TweenNode(int id) => Id = id;

    /// <summary>A child of a sequence and the sequence time at which it starts.</summary>
    public readonly record struct Child(TweenNode Node, double StartTime);

    public int LoopCount => Loops < 0 ? int.MaxValue : Math.Max(Loops, 1);

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double Total => Loops < 0 && Length > 0 ? double.PositiveInfinity : Delay + Length * LoopCount;

    // A node is reset when it is rented: new, or released (and so cleared of every reference) before.
    public void Reset(TweenKind kind, long frame)
    {
        Kind = kind;
        CreatedFrame = frame;
        Length = 0;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Unscaled = Paused = Relative = HasFrom = Started = Complete = Completing = false;
        AutoKill = true;
        Position = 0;
        Axis = 0;
        Start = End = EndGiven = default;
        // The values of other kinds are read only by their own kind.
        switch (kind)
        {
            case TweenKind.Int:
                IntStart = IntEnd = IntGiven = 0;
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                RotationStart = RotationEnd = RotationGiven = Quaternion.Identity;
                break;
            case TweenKind.PunchScale:
                Vibrato = 10;
                Elasticity = 1f;
                break;
            case TweenKind.Sequence:
                LastPlacedStart = 0;
                break;
        }
    }

    /// <summary>Drops every reference so that a pooled node keeps nothing alive.</summary>
    public void Clear()
    {
        Target = null;
        Transform = null;
        Getter = Setter = null;
        Curve = null;
        UpdateCallback = CompleteCallback = StepCallback = null;
        CompleteWith = null;
        CompleteArg = null;
        Parent = null;
        // Only a sequence ever holds children.
        if (Kind == TweenKind.Sequence) Children.Clear();
    }

    /// <summary>A single tween of a transform that plays once with a named ease and no callback left to
    /// fire: the runner moves it along without the general timeline walk.</summary>
    public bool IsPlain =>
        Kind is >= TweenKind.Position and <= TweenKind.LocalScaleAxis
        && Loops == 1 && Curve is null && UpdateCallback is null && StepCallback is null && CompleteCallback is null
        && CompleteWith is null;

    /// <summary>The general <see cref="Goto"/> for a plain node (see <see cref="IsPlain"/>) moving forward.</summary>
    public void GotoPlain(double p)
    {
        double delay = Delay;
        double length = Length;
        double total = delay + length;
        if (p >= total - Tolerance) p = total;
        Position = p;
        if (!Started)
        {
            // Begin, for the vector kinds a plain node has (no start callback: IsPlain asks for none).
            Started = true;
            if (!HasFrom) ReadStart();
            End = Relative ? Start + EndGiven : EndGiven;
        }
        float raw;
        if (p >= total) raw = 1f;
        else
        {
            double local = p - delay;
            raw = local <= 0 || length <= 0 ? 0f : (float)(local / length);
        }
        float f = Ease == Ease.Linear ? Math.Clamp(raw, 0f, 1f) : Easing.Evaluate(Ease, raw);
        var value = f == 0f ? Start : f == 1f ? End : Start + (End - Start) * f;
        var t = Transform!;
        switch (Kind)
        {
            case TweenKind.Position: t.Position = ToVector3(value); break;
            case TweenKind.LocalPosition: t.LocalPosition = ToVector3(value); break;
            case TweenKind.LocalScale: t.LocalScale = ToVector3(value); break;
            case TweenKind.PositionAxis: t.Position = WithAxis(t.Position, Axis, value.X); break;
            case TweenKind.LocalPositionAxis: t.LocalPosition = WithAxis(t.LocalPosition, Axis, value.X); break;
            case TweenKind.LocalScaleAxis: t.LocalScale = WithAxis(t.LocalScale, Axis, value.X); break;
        }
        if (p >= total) Complete = true;
    }

    private bool IsCurrent(int generation) => Generation == generation && Alive;

    // ---- Moving along the timeline ----

    /// <summary>Moves to <paramref name="p"/> on the node's timeline, firing what lies between in order when moving
    /// forward. Returns early when a callback kills the node.</summary>
    public void Goto(double p)
    {
        int gen = Generation;
        double total = Total;
        if (p >= total - Tolerance) p = total;
        double q = Position;
        Position = p;
        if (!Started)
        {
            if (p < Delay - Tolerance) return;
            Begin();
            if (!IsCurrent(gen)) return;
        }
        if (p < q)
        {
            SeekValues(p);
            return;
        }
        if (Complete) return;
        if (Kind == TweenKind.Sequence) PlaySequence(q, p, gen);
        else PlayLoops(q, p, gen);
        if (!IsCurrent(gen)) return;
        UpdateCallback?.Invoke();
        if (!IsCurrent(gen) || p < total) return;
        Complete = true;
        StepCallback?.Invoke();
        if (!IsCurrent(gen)) return;
        InvokeComplete();
    }

    /// <summary>Calls the completion callback, whichever form it was given in.</summary>
    public void InvokeComplete()
    {
        CompleteCallback?.Invoke();
        CompleteWith?.Invoke(CompleteArg!);
    }

    /// <summary>Moves to <paramref name="p"/> writing values only (no callback but the update one).</summary>
    public void Seek(double p)
    {
        double total = Total;
        if (p >= total - Tolerance) p = total;
        Position = p;
        if (!Started)
        {
            if (p < Delay - Tolerance) return;
            Begin();
        }
        SeekValues(p);
    }

    private void SeekValues(double p)
    {
        Complete = p >= Total;
        if (Kind == TweenKind.Sequence)
        {
            int loop = SequenceLoop(p, out double s);
            SeekChildren(LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Length - s : s);
        }
        else
        {
            ApplyAt(p);
        }
        UpdateCallback?.Invoke();
    }

    private void Begin()
    {
        Started = true;
        if (!HasFrom) ReadStart();
        ComputeEnd();
    }

    /// <summary>Time of the next thing that happens on this node's timeline (its start, a loop end, its end, or an
    /// event of a child), or infinity.</summary>
    public double NextEvent()
    {
        if (!Alive || Complete) return double.PositiveInfinity;
        if (!Started) return Delay;
        if (Length <= 0) return Delay;
        double local = Position - Delay;
        if (Kind == TweenKind.Sequence)
        {
            int loop = SequenceLoop(Position, out double s);
            double loopStart = Delay + loop * Length;
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1) return loopStart + Length;
            double inner = Length;
            for (int i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                double e = c.StartTime + c.Node.NextEvent();
                if (e < inner) inner = e;
            }
            if (inner < s) inner = s;
            return loopStart + inner;
        }
        long k = LoopsDone(local) + 1;
        if (k >= LoopCount) return Total;
        return Delay + k * Length;
    }

    /// <summary>Timeline time at which the loop now playing ends (the end of the tween when it has no more loops).</summary>
    public double CurrentLoopEnd()
    {
        if (Length <= 0) return Total;
        long k = LoopsDone(Position - Delay) + 1;
        return k >= LoopCount ? Total : Delay + k * Length;
    }

    private long LoopsDone(double local)
    {
        if (local <= 0 || Length <= 0) return 0;
        long n = (long)Math.Floor(local / Length + 1e-9);
        return Math.Min(n, LoopCount);
    }

    private void PlayLoops(double q, double p, int gen)
    {
        if (Length > 0 && Loops != 1)
        {
            long before = LoopsDone(q - Delay);
            long after = LoopsDone(p - Delay);
            long last = LoopCount - 1;
            for (long k = before; k < after && k < last; k++)
            {
                // Each loop ends on its exact end value before its step callback, even inside one long step.
                ApplyProgress(k, 1f);
                StepCallback?.Invoke();
                if (!IsCurrent(gen)) return;
            }
        }
        ApplyAt(p);
    }

    // ---- Sequences ----

    private int SequenceLoop(double p, out double s)
    {
        double local = p - Delay;
        if (local <= 0 || Length <= 0) { s = 0; return 0; }
        if (p >= Total) { s = Length; return LoopCount - 1; }
        long n = (long)Math.Floor(local / Length + 1e-9);
        if (n >= LoopCount) n = LoopCount - 1;
        s = Math.Clamp(local - n * Length, 0, Length);
        return (int)Math.Min(n, int.MaxValue);
    }

    private void PlaySequence(double q, double p, int gen)
    {
        int first = SequenceLoop(q, out double sFrom);
        int lastLoop = SequenceLoop(p, out double sTo);
        // A sequence that has just begun plays its children from its own time 0.
        if (q < Delay) sFrom = 0;
        for (int n = first; n <= lastLoop; n++)
        {
            double a = n == first ? sFrom : 0;
            double b = n == lastLoop ? sTo : Length;
            bool backward = LoopType == LoopType.Yoyo && (n & 1) == 1;
            if (n > first && !backward && LoopType != LoopType.Yoyo) SeekChildren(0);
            if (backward) SeekChildren(Length - b);
            else PlayChildren(a, b);
            if (!IsCurrent(gen)) return;
            if (n < lastLoop)
            {
                StepCallback?.Invoke();
                if (!IsCurrent(gen)) return;
            }
        }
    }

    // Plays every child from sequence time a to b: the children's events (starts, loop ends, ends, callbacks) in
    // time order, ties in placement order, then every running child to b.
    private void PlayChildren(double a, double b)
    {
        int gen = Generation;
        double cur = a;
        int guard = 0;
        while (true)
        {
            double e = double.PositiveInfinity;
            for (int i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                double ce = c.StartTime + c.Node.NextEvent();
                if (ce < e) e = ce;
            }
            if (e > b + Tolerance) break;
            if (e < cur) e = cur;
            for (int i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                if (c.StartTime + c.Node.NextEvent() > e + Tolerance) continue;
                c.Node.Goto(e - c.StartTime);
                if (!IsCurrent(gen)) return;
            }
            cur = e;
            if (++guard > 10_000_000) throw new InvalidOperationException("A tween sequence does not move on in time.");
        }
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            var node = c.Node;
            double local = b - c.StartTime;
            if (!node.Alive || node.Complete || local <= node.Position) continue;
            node.Goto(local);
            if (!IsCurrent(gen)) return;
        }
    }

    // Puts every child where it stands at sequence time s, last placed first, so that where several children write
    // one value the earliest placed one wins, as it does when the timeline is played from the start.
    private void SeekChildren(double s)
    {
        for (int i = Children.Count - 1; i >= 0; i--)
        {
            var c = Children[i];
            if (c.Node.Alive) c.Node.Seek(s - c.StartTime);
        }
    }

    // ---- Values ----

    private void ApplyAt(double p)
    {
        if (Kind == TweenKind.Callback) return;
        double local = p - Delay;
        long loop;
        float raw;
        if (p >= Total) { loop = LoopCount - 1; raw = 1f; }
        else if (local <= 0 || Length <= 0) { loop = 0; raw = 0f; }
        else
        {
            loop = (long)Math.Floor(local / Length);
            raw = (float)((local - loop * Length) / Length);
        }
        ApplyProgress(loop, raw);
    }

    private void ApplyProgress(long loop, float raw)
    {
        if (Kind == TweenKind.Callback) return;
        float x = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - raw : raw;
        float e = Curve is not null
            ? (x <= 0f ? Curve.Evaluate(0f) : x >= 1f ? Curve.Evaluate(1f) : Curve.Evaluate(x))
            : Easing.Evaluate(Ease, x);
        // Incremental loops count from the loop index so that loop n starts exactly at start + change × n.
        float f = LoopType == LoopType.Incremental ? loop + e : e;
        Write(f);
    }

    /// <summary>Writes the value at fraction <paramref name="f"/> of the change (0 start, 1 end, n + e for
    /// incremental loop n).</summary>
    private void Write(float f)
    {
        switch (Kind)
        {
            case TweenKind.Int:
                {
                    int v = f == 0f ? IntStart : f == 1f ? IntEnd
                        : (int)Math.Round(IntStart + ((double)IntEnd - IntStart) * f, MidpointRounding.AwayFromZero);
                    ((Action<int>)Setter!)(v);
                    return;
                }
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                {
                    var r = f == 0f ? RotationStart : f == 1f ? RotationEnd
                        : RotationStart * Power(Quaternion.Inverse(RotationStart) * RotationEnd, f);
                    if (Kind == TweenKind.Rotation) Transform!.Rotation = r;
                    else Transform!.LocalRotation = r;
                    return;
                }
            case TweenKind.PunchScale:
                Transform!.LocalScale = ToVector3(Start + EndGiven * Punch(f));
                return;
            case TweenKind.Callback:
            case TweenKind.Sequence:
                return;
        }
        var value = f == 0f ? Start : f == 1f ? End : Start + (End - Start) * f;
        WriteVector(value);
    }

    private void WriteVector(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Float: ((Action<float>)Setter!)(v.X); break;
            case TweenKind.Vector3: ((Action<Vector3>)Setter!)(ToVector3(v)); break;
            case TweenKind.Color: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Position: Transform!.Position = ToVector3(v); break;
            case TweenKind.LocalPosition: Transform!.LocalPosition = ToVector3(v); break;
            case TweenKind.LocalScale: Transform!.LocalScale = ToVector3(v); break;
            case TweenKind.PositionAxis: Transform!.Position = WithAxis(Transform.Position, Axis, v.X); break;
            case TweenKind.LocalPositionAxis: Transform!.LocalPosition = WithAxis(Transform.LocalPosition, Axis, v.X); break;
            case TweenKind.LocalScaleAxis: Transform!.LocalScale = WithAxis(Transform.LocalScale, Axis, v.X); break;
        }
    }

    private void ReadStart()
    {
        switch (Kind)
        {
            case TweenKind.Float: if (Getter is not null) Start.X = ((Func<float>)Getter)(); break;
            case TweenKind.Int: if (Getter is not null) IntStart = ((Func<int>)Getter)(); break;
            case TweenKind.Vector3: if (Getter is not null) Start = new Vector4(((Func<Vector3>)Getter)(), 0f); break;
            case TweenKind.Color: if (Getter is not null) Start = ToVector4(((Func<Color>)Getter)()); break;
            case TweenKind.Position: Start = new Vector4(Transform!.Position, 0f); break;
            case TweenKind.LocalPosition: Start = new Vector4(Transform!.LocalPosition, 0f); break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale: Start = new Vector4(Transform!.LocalScale, 0f); break;
            case TweenKind.PositionAxis: Start.X = Axis3(Transform!.Position, Axis); break;
            case TweenKind.LocalPositionAxis: Start.X = Axis3(Transform!.LocalPosition, Axis); break;
            case TweenKind.LocalScaleAxis: Start.X = Axis3(Transform!.LocalScale, Axis); break;
            case TweenKind.Rotation: RotationStart = Transform!.Rotation; break;
            case TweenKind.LocalRotation: RotationStart = Transform!.LocalRotation; break;
        }
    }

    /// <summary>Works out the end from the start now known (an offset from it when relative).</summary>
    public void ComputeEnd()
    {
        switch (Kind)
        {
            case TweenKind.Int:
                IntEnd = Relative ? unchecked(IntStart + IntGiven) : IntGiven;
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                RotationEnd = Relative ? Quaternion.Normalize(RotationStart * RotationGiven) : RotationGiven;
                break;
            default:
                End = Relative ? Start + EndGiven : EndGiven;
                break;
        }
    }

    /// <summary>Writes the start value at once (a start value given with From).</summary>
    public void ApplyStart()
    {
        if (Started) ComputeEnd();
        if (Kind is TweenKind.Callback or TweenKind.Sequence) return;
        Write(0f);
    }

    private float Punch(float f)
    {
        if (f <= 0f || f >= 1f) return 0f;
        float swing = MathF.Sin(MathF.PI * Math.Max(Vibrato, 1) * f);
        if (swing < 0f) swing *= Elasticity;
        return swing * (1f - f);
    }

    // delta^s, the part s of a rotation, turned the short way; s may lie outside [0, 1] for overshooting eases.
    private static Quaternion Power(Quaternion delta, float s)
    {
        delta = Quaternion.Normalize(delta);
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float w = Math.Clamp(delta.W, -1f, 1f);
        float half = MathF.Acos(w);
        float sinHalf = MathF.Sin(half);
        if (sinHalf < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        float h = half * s;
        return new Quaternion(axis * MathF.Sin(h), MathF.Cos(h));
    }

    private static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    public static Vector4 ToVector4(Color c) => new(c.R, c.G, c.B, c.A);

    private static float Axis3(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }
}
