/*
 * Checks the value a single tween has at a given clock time, and when it starts to move. Each test
 * makes its tween on a fresh TweenBed, moves the clock with Step or RunTo, and compares the
 * tweened variable or transform. Step advances the clock before it updates the runner; calling
 * Update alone plays the rest of a frame in which no time passes. Most times are multiples of the
 * 0.25 s frame, so that frames end exactly on loop and delay borders.
 */
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Tests.Tweening;

/// <summary>Values of single tweens at chosen times: loops, delays, start values, relative moves.</summary>
public sealed class TweenTimelineTests : IDisposable
{
    private readonly TweenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A border between loops belongs to the next loop: Restart shows 0 at 1 s, not 10. The end of
    /// the last loop has no next one and keeps its end value, as at 3 s. Incremental adds 10 per
    /// finished loop, so 2.5 s gives 20 + 5.
    /// </summary>
    [Theory]
    // 0 → 10 over 1 s, linear, three loops.
    [InlineData(LoopType.Restart, 0.25f, 2.5f)]
    [InlineData(LoopType.Restart, 1.0f, 0f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Restart, 3.0f, 10f)]
    [InlineData(LoopType.Yoyo, 0.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.0f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.0f, 0f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3.0f, 10f)]
    [InlineData(LoopType.Incremental, 0.25f, 2.5f)]
    [InlineData(LoopType.Incremental, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3.0f, 30f)]
    [InlineData(LoopType.Incremental, 4.0f, 30f)]
    public void Loops_play_each_kind(LoopType type, float time, float expected)
    {
        float x = 0;
        _bed.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        _bed.RunTo(time);
        Assert.Equal(expected, x, 4);
    }

    [Fact]
    public void Yoyo_plays_backwards_in_time_so_the_ease_mirrors()
    {
        float x = 0;
        // At 1.25 s the second loop is 0.25 in and plays the first at 0.75. Mirroring the value
        // instead of the time would give 0.9375.
        _bed.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        _bed.RunTo(1.25f);
        // Backwards in time at 0.75 of an in-quad: 0.5625, not 1 - in-quad(0.25).
        Assert.Equal(0.5625f, x, 4);
    }

    /// <summary>
    /// No ease is set, so the default one shapes the swing: at half time it has covered 0.75 of the
    /// way, 3.25 - 0.75 * 6.5 = -1.625. After 101 loops the object is at the far end; 250.5 s is
    /// halfway through a forward loop.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1.625f)]
    [InlineData(1f, -3.25f)]
    [InlineData(1.5f, -1.625f)]
    [InlineData(2f, 3.25f)]
    [InlineData(101f, -3.25f)]
    [InlineData(250.5f, -1.625f)]
    public void Endless_yoyo_swings_between_start_and_end_for_ever(float time, float expectedX)
    {
        var t = _bed.NewTransform();
        var swing = _bed.Tweens.MoveLocalAxis(t, 0, -3.25f, 1f).From(3.25f).SetLoops(-1, LoopType.Yoyo);
        _bed.RunTo(time);
        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        Assert.True(swing.IsActive);
        Assert.False(swing.IsComplete);
    }

    [Fact]
    public void From_value_shows_on_the_creation_frame_and_holds_through_the_delay()
    {
        var t = _bed.NewTransform();
        t.LocalPosition = new(1, 2, 3);
        _bed.Step(0.25f);
        // Made during a frame: the start value is applied at once, but the tween waits for the next frame to move.
        _bed.Tweens.MoveLocalAxis(t, 0, 10f, 1f).From(5f).SetDelay(0.5f).SetEase(Ease.Linear);
        Assert.Equal(new(5, 2, 3), t.LocalPosition);
        // Updates without moving the clock, as the rest of the frame that made the tween would.
        _bed.Tweens.Update();
        Assert.Equal(5f, t.LocalPosition.X);
        _bed.Step(0.25f);
        _bed.Step(0.25f);
        // Exactly 0.5 s has passed, so the delay is just over and no time is left for moving.
        Assert.Equal(5f, t.LocalPosition.X);
        _bed.Step(0.25f);
        _bed.Step(0.25f);
        // Half of the 1 s move has run since the delay: 5 + 0.5 * (10 - 5) = 7.5.
        Assert.Equal(7.5f, t.LocalPosition.X, 4);
        Assert.Equal(new(7.5f, 2, 3), t.LocalPosition);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        float x = 0;
        _bed.Tweens.To(() => x, v => x = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _bed.Step(0.25f);
        x = 4f; // moved by something else while the tween waits
        _bed.RunTo(1.0f);
        // Half of the way from 4 to 10. A start value read when the tween was made would give 5.
        Assert.Equal(7f, x, 4);
    }

    [Fact]
    public void Tween_first_moves_in_the_frame_after_the_one_that_made_it()
    {
        float x = 0;
        // A frame has to pass first; otherwise there would be no time that the extra Update could
        // wrongly apply to the new tween.
        _bed.Step(0.25f);
        _bed.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        _bed.Tweens.Update(); // the rest of the creation frame
        Assert.Equal(0f, x);
        _bed.Step(0.25f);
        Assert.Equal(0.25f, x, 5);
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 5f)]
    public void Relative_end_is_an_offset_from_the_start(bool relative, float expected)
    {
        var t = _bed.NewTransform();
        t.Position = new(0, 0, 2f);
        // The object starts at z = 2, so the same 3 ends at 3 as a position and at 5 as an offset.
        _bed.Tweens.MoveAxis(t, 2, 3f, 0.5f).SetRelative(relative);
        _bed.RunTo(1f);
        Assert.Equal(expected, t.Position.Z, 5);
    }

    [Fact]
    public void Ten_thousand_incremental_loops_land_exactly()
    {
        // Adding 0.1 ten thousand times in floats drifts by about 0.1; counting loops does not.
        float x = 0;
        var endless = _bed.Tweens.To(() => x, v => x = v, 0.1f, 0.01f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(10_000, LoopType.Incremental);
        // The loops take 100 s in total, and each 0.25 s frame spans 25 of them, so one update has
        // to count many loops at once.
        _bed.RunTo(100.25f);
        // Compared without a tolerance, so the end must come from the loop count times the step
        // and not from a running sum.
        Assert.Equal(0.1f * 10_000f, x);
        Assert.False(endless.IsActive);
    }

    [Fact]
    public void Endless_incremental_run_keeps_a_steady_pace()
    {
        var t = _bed.NewTransform();
        _bed.Tweens.MoveAxis(t, 2, 15f, 1.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // Frames of 1/60 s have no exact float value, so loop borders fall inside frames, and the
        // time left over after a border must carry into the next loop.
        for (int frame = 0; frame < 3600; frame++) _bed.Step(1f / 60f);
        // 10 units a second for 60 s of 1/60 s frames.
        Assert.Equal(600f, t.Position.Z, 2);
    }

    [Fact]
    public void Unscaled_tween_runs_on_real_time()
    {
        float scaled = 0, real = 0;
        _bed.Clock.TimeScale = 0f;
        _bed.Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        _bed.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Step and not RunTo: RunTo waits for Clock.Time to reach a target, and with a time scale
        // of 0 it might never get there.
        _bed.Step(0.25f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.25f, real, 5);
    }

    [Fact]
    public void Curve_ease_shapes_the_progress()
    {
        float x = 0;
        // The middle key lifts the progress to 0.9 at half time, so x is 9 there and not 5.
        var curve = new EaseCurve((0f, 0f), (0.5f, 0.9f), (1f, 1f));
        _bed.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(curve);
        _bed.RunTo(0.5f);
        Assert.Equal(9f, x, 4);
        _bed.RunTo(1f);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void Paused_tween_holds_until_played()
    {
        float x = 0;
        var tween = _bed.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).Pause();
        _bed.RunTo(0.5f);
        Assert.Equal(0f, x);
        tween.Play();
        _bed.RunTo(0.75f);
        // Only the 0.25 s since Play counts. If the paused time were caught up, x would be 0.75.
        Assert.Equal(0.25f, x, 5);
    }
}
