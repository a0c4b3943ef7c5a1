/*
 * Runs routines, which are iterators that yield waits, on a headless host and compares an event
 * log with the exact order and frame numbers expected. The constructor builds the host with one
 * owner; a test starts routines on that owner, advances the host by frames and then reads the log.
 * Record is the common routine body, and tests that need a finally block or a nested start write
 * their own. Code before the first yield runs inside the starting call, so a routine started
 * before any step logs frame 0. The allocation test uses a bare clock and runner instead of the
 * host.
 */
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Tests.Core;
using BallSiege.Engine.Timing;

namespace BallSiege.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    private readonly EventLog _log = new();
    private readonly HeadlessHost _host;
    private readonly Probe _owner;

    public RoutineTests()
    {
        // The lambda can't assign a readonly field, so it fills this local, which is copied to the
        // field once the host is built. The field is set only here and keeps pointing to the first
        // scene's owner after a scene load.
        Probe owner = null!;
        // The owner logs its own steps elsewhere: the log here is the routines' alone.
        _host = TestScenes.Host(scene => owner = Probe.On(scene.CreateObject("Owner"), new EventLog()));
        _owner = owner;
    }

    public void Dispose() => _host.Dispose();

    private long Frame => _host.Frames;

    /// <summary>
    /// Logs once at the start and once after each wait, so n waits give n + 1 entries. Being an
    /// iterator, it logs nothing until the runner first moves it.
    /// </summary>
    private IEnumerator<Wait> Record(string name, params Wait[] waits)
    {
        _log.Add($"{name}@{Frame}");
        foreach (var w in waits)
        {
            yield return w;
            _log.Add($"{name}@{Frame}");
        }
    }

    // Frames are 1/60 s of real time; game time runs at the given scale, so the two kinds of wait part ways.
    [Theory]
    [InlineData(WaitKind.NextFrame, 0, 1f, 1)]
    [InlineData(WaitKind.RealSeconds, 0.5, 1f, 30)]
    [InlineData(WaitKind.RealSeconds, 0.5, 0.5f, 30)]
    [InlineData(WaitKind.RealSeconds, 0.5, 2f, 30)]
    [InlineData(WaitKind.GameSeconds, 0.5, 1f, 30)]
    [InlineData(WaitKind.GameSeconds, 0.5, 0.5f, 60)]
    [InlineData(WaitKind.GameSeconds, 0.5, 2f, 15)]
    [InlineData(WaitKind.GameSeconds, 2, 1f, 120)] // float sums of 1/60 fall short of 2 s after 120 frames
    [InlineData(WaitKind.GameSeconds, 30, 1f, 1800)]
    [InlineData(WaitKind.RealSeconds, 0, 1f, 1)] // even a zero wait lasts until the next frame
    [InlineData(WaitKind.GameSeconds, 0, 0f, 1)]
    public void A_wait_ends_in_the_first_frame_that_reaches_it(WaitKind kind, double amount, float timeScale, int frame)
    {
        // Set before the routine starts, so the whole wait runs at this scale. At 0.5 a frame adds
        // 1/120 s of game time, so half a second takes 60 frames; at 2 it adds 1/30 s and takes
        // 15.
        _host.Services.Clock.TimeScale = timeScale;
        var wait = kind switch
        {
            WaitKind.NextFrame => Wait.NextFrame,
            WaitKind.RealSeconds => Wait.Milliseconds(amount * 1000),
            _ => Wait.Seconds(amount),
        };
        _owner.StartRoutine(Record("r", wait));
        // The limit is the expected time plus one second, so a routine that resumes late still
        // logs its frame and fails on the comparison below.
        _host.RunUntil(() => _log.Entries.Count == 2, frame / 60f + 1, "the routine resumed");
        Assert.Equal(new[] { "r@0", $"r@{frame}" }, _log.Entries);
    }

    [Fact]
    public void Waits_follow_each_other_and_a_paused_game_holds_only_game_waits()
    {
        var clock = _host.Services.Clock;
        clock.TimeScale = 0f;
        _owner.StartRoutine(Record("game", Wait.Seconds(0.1)));
        // 100 ms is 6 frames, then one frame, then 50 ms is 3 frames: resumed at 6, 7 and 10, all
        // while the game is paused.
        _owner.StartRoutine(Record("real", Wait.Milliseconds(100), Wait.NextFrame, Wait.Milliseconds(50)));
        _host.RunFrames(30);
        clock.TimeScale = 1f;
        // Game time starts to move after frame 30, and 0.1 s of it takes 6 frames, hence game@36.
        _host.RunFrames(6);
        Assert.Equal(new[] { "game@0", "real@0", "real@6", "real@7", "real@10", "game@36" }, _log.Entries);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_call_that_starts_it()
    {
        IEnumerator<Wait> Body()
        {
            _log.Add("first step");
            yield return Wait.NextFrame;
            _log.Add("second step");
        }
        // The hook runs during the host's first step, so the routine starts in the middle of a
        // frame.
        _owner.InFirstFrame = p =>
        {
            p.StartRoutine(Body());
            _log.Add("started");
        };
        _host.Step();
        // "first step" before "started" shows that the body ran inside the call. The missing
        // "second step" shows that a routine started during a frame is not resumed in that same
        // frame.
        Assert.Equal(new[] { "first step", "started" }, _log.Entries);
        _host.Step();
        Assert.Equal("second step", _log.Entries[^1]);
    }

    [Fact]
    public void A_routine_that_never_waits_is_over_when_started()
    {
        // The yield break makes this an iterator although it yields no wait.
        IEnumerator<Wait> Body() { _log.Add("ran"); yield break; }
        var handle = _owner.StartRoutine(Body());
        Assert.Equal(new[] { "ran" }, _log.Entries);
        // The call still returns a handle, but the routine has already ended and left the runner.
        Assert.False(_host.Scene.Routines.IsRunning(handle));
        Assert.Equal(0, _host.Scene.Routines.Count);
    }

    [Fact]
    public void Stopping_ends_a_routine_and_runs_its_finally_once()
    {
        // The loop has no exit, so the finally block can run only when the runner disposes the
        // iterator.
        IEnumerator<Wait> Body(string name)
        {
            try
            {
                while (true)
                {
                    _log.Add(name);
                    yield return Wait.NextFrame;
                }
            }
            finally { _log.Add(name + " finally"); }
        }
        var routines = _host.Scene.Routines;
        var a = _owner.StartRoutine(Body("a"));
        var b = _owner.StartRoutine(Body("b"));
        _host.Step();
        // Stopping takes effect at once: "a finally" is logged before b's next entry, not when a
        // would have resumed.
        _owner.StopRoutine(a);
        Assert.False(routines.IsRunning(a));
        Assert.True(routines.IsRunning(b));
        _host.RunFrames(2);
        Assert.Equal(new[] { "a", "b", "a", "b", "a finally", "b", "b" }, _log.Entries);
        _owner.StopRoutine(a); // stale now: nothing happens
        Assert.Equal(1, routines.Count);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_does_not_step_again()
    {
        // Declared ahead of Body, which captures it. Its real value arrives only when StartRoutine
        // returns, so Body may use it after its first yield but would still see None before that.
        var handle = RoutineHandle.None;
        IEnumerator<Wait> Body()
        {
            try
            {
                _log.Add("step 1");
                yield return Wait.NextFrame;
                _log.Add("stopping");
                // An iterator can't be disposed while it is running, so the current step goes on
                // to its next yield; only then does the finally block run. This is why "after
                // stop" comes before "finally".
                _owner.StopRoutine(handle);
                _log.Add("after stop");
                yield return Wait.NextFrame;
                _log.Add("never");
            }
            finally { _log.Add("finally"); }
        }
        handle = _owner.StartRoutine(Body());
        _host.RunFrames(3);
        Assert.Equal(new[] { "step 1", "stopping", "after stop", "finally" }, _log.Entries);
        Assert.False(_host.Scene.Routines.IsRunning(handle));
        Assert.Equal(0, _host.Scene.Routines.Count);
    }

    [Fact]
    public void The_handle_of_a_finished_routine_does_not_stop_the_routine_that_reuses_its_slot()
    {
        var routines = _host.Scene.Routines;
        var finished = _owner.StartRoutine(Record("short", Wait.NextFrame));
        _host.Step();
        Assert.False(routines.IsRunning(finished));
        // Starts at frame 1, in the slot that the finished routine gave back.
        var next = _owner.StartRoutine(Record("next", Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(finished.Slot, next.Slot); // the point of the case: the slot was reused
        // Both handles name the same slot, so the slot number alone must not decide what is
        // stopped; "next" has to go on to frame 3.
        _owner.StopRoutine(finished);
        _host.RunFrames(2);
        Assert.Equal(new[] { "short@0", "short@1", "next@1", "next@2", "next@3" }, _log.Entries);
    }

    [Fact]
    public void A_routine_started_inside_another_runs_to_its_wait_at_once_and_resumes_after_its_elders()
    {
        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            _log.Add($"outer starts inner @{Frame}");
            // Inner logs inner@1 within this call, ahead of "outer goes on", and is not resumed
            // again in frame 1. From frame 2 it comes last, since it was started after "younger".
            _owner.StartRoutine(Record("inner", Wait.NextFrame, Wait.NextFrame));
            _log.Add($"outer goes on @{Frame}");
            yield return Wait.NextFrame;
            _log.Add($"outer @{Frame}");
        }
        _owner.StartRoutine(Outer());
        _owner.StartRoutine(Record("younger", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        // Outer ends in frame 2, the other two in frame 3, and the fourth frame must add nothing.
        _host.RunFrames(4);
        Assert.Equal(new[]
        {
            "younger@0",
            "outer starts inner @1", "inner@1", "outer goes on @1", "younger@1",
            "outer @2", "younger@2", "inner@2",
            "younger@3", "inner@3",
        }, _log.Entries);
    }

    [Fact]
    public void Disabling_the_owner_does_not_stop_its_routines_and_a_new_scene_drops_them()
    {
        IEnumerator<Wait> Forever()
        {
            try
            {
                while (true)
                {
                    _log.Add($"r@{Frame}");
                    yield return Wait.NextFrame;
                }
            }
            finally { _log.Add("r finally"); }
        }
        _owner.StartRoutine(Forever());
        _owner.Enabled = false;
        _host.RunFrames(2);
        Assert.False(_owner.IsActiveAndEnabled);
        Assert.Equal(new[] { "r@0", "r@1", "r@2" }, _log.Entries);
        // Kept because the host's Scene property refers to the new scene after the load, while the
        // old runner's count is still to be checked.
        var old = _host.Scene;
        old.LoadScene(0);
        _host.Step();
        Assert.NotSame(old, _host.Scene);
        Assert.Equal(0, old.Routines.Count);
        Assert.Equal(0, _host.Scene.Routines.Count);
        // Two more frames give a surviving routine the chance to log r@4.
        _host.RunFrames(2);
        Assert.Contains("r@3", _log.Entries); // the frame that asked for the load still ran it
        Assert.Contains("r finally", _log.Entries);
        Assert.DoesNotContain("r@4", _log.Entries);
    }

    [Fact]
    public void Steady_routines_allocate_nothing_per_frame()
    {
        var clock = new Clock();
        var runner = new RoutineRunner(clock);
        // Static, so it captures nothing; each iterator is allocated once at its start, before the
        // measuring.
        static IEnumerator<Wait> Loop(Wait w) { while (true) yield return w; }
        runner.Start(Loop(Wait.NextFrame));
        runner.Start(Loop(Wait.Seconds(0.05)));
        runner.Start(Loop(Wait.Milliseconds(30)));
        // Ten frames let each kind of wait end at least once before measuring: 0.05 s is about 3
        // frames and 30 ms is 2. The clock advances before Resume, so that waits are judged
        // against the new time.
        for (int i = 0; i < 10; i++) { clock.Advance(1f / 60f); runner.Resume(); }

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 600; i++) { clock.Advance(1f / 60f); runner.Resume(); }
        }));
    }
}
