using BallSiege.Engine.Core;

namespace BallSiege.Engine.Timing;

/// <summary>Runs the timed routines of one scene.</summary>
/// <remarks>A routine runs to its first wait inside <see cref="Start"/>. Each frame (<see cref="Resume"/>) every routine
/// whose wait is over continues once, oldest first. Disabling the owning component does not stop a routine.</remarks>
public sealed class RoutineRunner
{
    private struct Slot
    {
        public IEnumerator<Wait>? Routine;
        public int Generation;
        public WaitKind Kind;
        public double ResumeAt;
        public long StartedFrame;
        public long Order;
    }

    private readonly Clock _clock;
    private Slot[] _slots = new Slot[64];
    private readonly Stack<int> _free = new();
    private int _used;
    private long _order;
    private readonly List<int> _orderBuffer = new();
    private readonly Comparison<int> _compareOrder;
    // Routines inside MoveNext now (a routine may start another), and those of them stopped meanwhile.
    private readonly List<IEnumerator<Wait>> _running = new();
    private readonly List<IEnumerator<Wait>> _stoppedWhileRunning = new();

    /// <summary>A runner on the given clock.</summary>
    public RoutineRunner(Clock clock)
    {
        _clock = clock;
        _compareOrder = CompareOrder; // made once: a method group converted per frame would allocate
    }

    /// <summary>Number of routines that have not finished.</summary>
    public int Count { get; private set; }

    /// <summary>Starts a routine; it runs to its first wait before this returns.</summary>
    public RoutineHandle Start(IEnumerator<Wait> routine, object? owner = null)
    {
        _ = owner;
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            index = _used++;
        }
        ref var slot = ref _slots[index];
        slot.Generation++;
        slot.Routine = routine;
        slot.Order = _order++;
        slot.StartedFrame = _clock.FrameCount;
        Count++;
        var handle = new RoutineHandle(index + 1, slot.Generation);
        Step(index);
        return handle;
    }

    /// <summary>Makes room for <paramref name="routines"/> routines at once, so that a scene that knows its busiest
    /// moment at load grows nothing during play.</summary>
    public void Reserve(int routines)
    {
        if (_slots.Length < routines) Array.Resize(ref _slots, routines);
        _free.EnsureCapacity(routines);
        _orderBuffer.EnsureCapacity(routines);
    }

    /// <summary>Stops the routine; a finished or stale handle is ignored.</summary>
    public void Stop(RoutineHandle handle)
    {
        int index = handle.Slot - 1;
        if (index < 0 || index >= _used) return;
        ref var slot = ref _slots[index];
        if (slot.Generation != handle.Generation || slot.Routine is null) return;
        Finish(index);
    }

    /// <summary>True while the routine has not finished or been stopped.</summary>
    public bool IsRunning(RoutineHandle handle)
    {
        int index = handle.Slot - 1;
        return index >= 0 && index < _used && _slots[index].Generation == handle.Generation && _slots[index].Routine is not null;
    }

    /// <summary>Stops every routine.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _used; i++) if (_slots[i].Routine is not null) Finish(i);
    }

    /// <summary>Frame step 5: continues every routine whose wait is over, oldest first, each at most once.</summary>
    public void Resume()
    {
        _orderBuffer.Clear();
        for (int i = 0; i < _used; i++)
            if (_slots[i].Routine is not null && IsDue(in _slots[i])) _orderBuffer.Add(i);
        if (_orderBuffer.Count > 1) _orderBuffer.Sort(_compareOrder);
        long frame = _clock.FrameCount;
        for (int k = 0; k < _orderBuffer.Count; k++)
        {
            int i = _orderBuffer[k];
            // A routine stopped (or finished and replaced) by an earlier one this frame is skipped.
            if (_slots[i].Routine is null || _slots[i].StartedFrame == frame) continue;
            Step(i);
        }
    }

    private int CompareOrder(int a, int b) => _slots[a].Order.CompareTo(_slots[b].Order);

    // A routine never continues in the frame in which it last waited, so every wait lasts at least until the next frame.
    private bool IsDue(in Slot s) => s.StartedFrame != _clock.FrameCount && s.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.RealSeconds => _clock.RealTime >= s.ResumeAt - 1e-9,
        _ => _clock.TimeAsDouble >= s.ResumeAt - 1e-6,
    };

    private void Step(int index)
    {
        var routine = _slots[index].Routine!;
        int gen = _slots[index].Generation;
        _running.Add(routine);
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        finally
        {
            _running.RemoveAt(_running.Count - 1);
        }
        // The routine may have stopped itself (or been stopped) inside MoveNext; it can only be disposed now that
        // it is no longer running, so its finally blocks run once.
        if (_slots[index].Generation != gen || _slots[index].Routine is null)
        {
            if (_stoppedWhileRunning.Remove(routine)) routine.Dispose();
            return;
        }
        if (!more) { Finish(index); return; }
        var wait = routine.Current;
        ref var slot = ref _slots[index];
        slot.Kind = wait.Kind;
        slot.StartedFrame = _clock.FrameCount;
        slot.ResumeAt = wait.Kind == WaitKind.RealSeconds ? _clock.RealTime + wait.Amount : _clock.TimeAsDouble + wait.Amount;
    }

    private void Finish(int index)
    {
        ref var slot = ref _slots[index];
        var r = slot.Routine;
        slot.Routine = null;
        slot.Generation++;
        Count--;
        _free.Push(index);
        if (r is null) return;
        if (_running.Contains(r)) _stoppedWhileRunning.Add(r); // disposed when its step returns
        else r.Dispose();
    }
}
