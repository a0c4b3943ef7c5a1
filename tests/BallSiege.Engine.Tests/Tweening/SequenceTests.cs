/*
 * Plays sequences up to chosen times and checks values, the order of callbacks and what is still
 * active. Append puts an item at the end of the timeline, Join at the start of the item appended
 * last, and Insert at a given time; from then on the sequence alone advances it. Most tweens write
 * to local variables with linear ease, so an expected value is the share of the item's time that
 * has passed. The order tests collect strings in a list and compare the whole list. Several tests
 * end with an active count of zero, which shows that the children are released with their
 * sequence.
 */
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Tests.Tweening;

/// <summary>Placement on a sequence's timeline and the order of everything fired along it.</summary>
public sealed class SequenceTests : IDisposable
{
    private readonly TweenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // a: append 1 s; interval 0.5 s; b: append 0.5 s at 1.5; c: join 1 s at 1.5; d: insert 0.5 s at 0.25; e: callback at 2.5.
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0.5f, false)]
    [InlineData(1.0f, 1f, 0f, 0f, 1f, false)]
    [InlineData(1.25f, 1f, 0f, 0f, 1f, false)]
    [InlineData(1.75f, 1f, 0.5f, 0.25f, 1f, false)]
    [InlineData(2.25f, 1f, 1f, 0.75f, 1f, false)]
    [InlineData(2.5f, 1f, 1f, 1f, 1f, true)]
    public void Append_join_insert_and_interval_place_items(float time, float a, float b, float c, float d, bool called)
    {
        float va = 0, vb = 0, vc = 0, vd = 0;
        bool fired = false;
        var tw = _bed.Tweens;
        var s = tw.Sequence();
        s.Append(Unit(tw, () => va, v => va = v, 1f))
            .AppendInterval(0.5f)
            .Append(Unit(tw, () => vb, v => vb = v, 0.5f))
            .Join(Unit(tw, () => vc, v => vc = v, 1f))
            .Insert(0.25f, Unit(tw, () => vd, v => vd = v, 0.5f))
            .AppendCallback(() => fired = true);
        // The joined tween runs from 1.5 to 2.5 s and outlasts the one it joins, which ends at
        // 2.0. It sets the end of the timeline, and so the time of the appended callback.
        Assert.Equal(2.5f, s.Duration);
        _bed.RunTo(time);
        Assert.Equal(a, va, 4);
        Assert.Equal(b, vb, 4);
        Assert.Equal(c, vc, 4);
        Assert.Equal(d, vd, 4);
        Assert.Equal(called, fired);
        // The callback sits at the very end, so the step that fires it also completes and releases
        // the sequence.
        Assert.Equal(!called, s.IsActive);
    }

    /// <summary>
    /// Goes from 0 to 1 at an even pace. At 1.75 s, for example, b has run 0.25 of its 0.5 s and
    /// reads 0.5, while c has run 0.25 of 1 s and reads 0.25.
    /// </summary>
    private static Tween Unit(TweenRunner tw, Func<float> get, Action<float> set, float seconds) =>
        tw.To(get, set, 1f, seconds).SetEase(Ease.Linear);

    [Fact]
    public void One_huge_step_fires_every_callback_in_timeline_order()
    {
        var log = new List<string>();
        var tw = _bed.Tweens;
        // Lasts 0.1 s and is inserted at 0.05, so everything at its end falls at 0.15 on the outer
        // timeline.
        var inner = tw.Sequence();
        inner.Append(tw.DelayedCall(0.1f, () => log.Add("inner tween done @0.15")))
            .AppendCallback(() => log.Add("inner callback @0.15"))
            .OnComplete(() => log.Add("inner sequence done @0.15"));
        var s = tw.Sequence();
        // Three loops of 0.1 s end at 0.1, 0.2 and 0.3, so loop ends must alternate with the other
        // items instead of firing together.
        s.Append(tw.DelayedCall(0.1f, () => log.Add("looping done @0.3"))
                .SetLoops(3).OnStepComplete(() => log.Add("loop end")))
            .InsertCallback(0.12f, () => log.Add("callback @0.12"))
            .Insert(0.05f, inner)
            .InsertCallback(0.25f, () => log.Add("callback @0.25"))
            .OnComplete(() => log.Add("sequence done @0.3"));
        s.AsTween.SetUnscaled();
        _bed.Step(100f); // real time is not capped: the whole timeline passes in one frame
        // Where times are equal, the inner item goes first: a tween's completion, then the
        // callback appended after it, then its sequence's completion. At 0.3 the last loop end
        // comes before the tween's completion.
        Assert.Equal(new[]
        {
            "loop end", "callback @0.12", "inner tween done @0.15", "inner callback @0.15", "inner sequence done @0.15",
            "loop end", "callback @0.25", "loop end", "looping done @0.3", "sequence done @0.3",
        }, log);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void Huge_step_of_a_looping_tween_ends_each_loop_on_its_value_in_order()
    {
        float x = 0;
        var seen = new List<float>();
        int completions = 0;
        // Each incremental loop starts where the last one ended, so the ends are 1, 2, 3 and 4.
        // The callback reads x as it fires; a runner that jumped straight to the final value would
        // record 4 each time.
        _bed.Tweens.To(() => x, v => x = v, 1f, 0.1f).SetRelative().SetLoops(4, LoopType.Incremental)
            .OnStepComplete(() => seen.Add(x)).OnComplete(() => completions++).SetUnscaled();
        _bed.Step(10f);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, seen);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Zero_duration_tween_in_a_sequence_fires_at_its_time()
    {
        var t = _bed.NewTransform();
        float firedAt = -1;
        var s = _bed.Tweens.Sequence();
        // The instant move sits at 0.5 s, between the interval and a move that runs from 0.5 to
        // 1.5 s.
        s.AppendInterval(0.5f)
            .Append(_bed.Tweens.MoveLocal(t, new(4, 0, 0), 0f).OnComplete(() => firedAt = _bed.Clock.Time))
            .Append(_bed.Tweens.MoveLocal(t, new(8, 0, 0), 1f).SetEase(Ease.Linear));
        _bed.RunTo(0.25f);
        Assert.Equal(0f, t.LocalPosition.X);
        _bed.RunTo(0.5f);
        Assert.Equal(0.5f, firedAt);
        Assert.Equal(4f, t.LocalPosition.X);
        _bed.RunTo(1f);
        // Halfway from 4 to 8. The last move must take its start value when its turn comes; the
        // position at its creation, 0, would give 4 here.
        Assert.Equal(6f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void Zero_duration_tween_alone_completes_at_its_first_update()
    {
        var t = _bed.NewTransform();
        int done = 0;
        _bed.Tweens.MoveLocal(t, new(1, 2, 3), 0f).OnComplete(() => done++);
        // Even a tween without length waits for an update, so a callback chained after its
        // creation is not missed.
        Assert.Equal(0, done);
        _bed.Step(1f / 60f);
        Assert.Equal(1, done);
        Assert.Equal(new(1, 2, 3), t.LocalPosition);
        _bed.Step(1f / 60f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Nested_sequence_plays_on_the_outer_timeline_and_dies_with_it()
    {
        float a = 0, b = 0, c = 0;
        var tw = _bed.Tweens;
        var inner = tw.Sequence();
        inner.Append(tw.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(tw.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear));
        var outer = tw.Sequence();
        // Inner runs from 0.25 to 1.25 s. The joined tween also starts at 0.25 but lasts 2 s,
        // which gives the 2.25 s in total.
        outer.AppendInterval(0.25f).Append(inner).Join(tw.To(() => c, v => c = v, 1f, 2f).SetEase(Ease.Linear));
        Assert.Equal(2.25f, outer.Duration);
        _bed.RunTo(1f);
        // At 1 s inner has played 0.75 s: a is done and b is halfway. c has run 0.75 of 2 s, which
        // is 0.375.
        Assert.Equal((1f, 0.5f, 0.375f), (a, b, c));
        outer.Kill();
        Assert.False(inner.IsActive);
        Assert.Equal(0, tw.ActiveCount);
        // Runs on after the kill, so a child that was still being advanced would change its value.
        _bed.RunTo(2f);
        Assert.Equal((1f, 0.5f, 0.375f), (a, b, c));
    }

    [Fact]
    public void Children_are_advanced_by_their_sequence_only()
    {
        float x = 0;
        var tw = _bed.Tweens;
        var child = tw.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        tw.Sequence().AppendInterval(0.5f).Append(child);
        _bed.RunTo(0.75f);
        Assert.Equal(0.25f, x, 5); // once, from 0.5 s; not also on its own from 0
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.5f, 0f)]
    [InlineData(LoopType.Restart, 1.75f, 1f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 1f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 0.5f, 0f)]
    public void Looping_sequence_replays_its_children(LoopType type, float time, float a, float b)
    {
        float va = 0, vb = 0;
        var tw = _bed.Tweens;
        var s = tw.Sequence();
        s.Append(tw.To(() => va, v => va = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(tw.To(() => vb, v => vb = v, 1f, 0.5f).SetEase(Ease.Linear));
        // One pass is 1 s, so 1.25 lies 0.25 s into the second. Restart shows the state at 0.25 s,
        // with b back at 0; Yoyo plays backwards and shows the state at 0.75 s, with a at 1 and b
        // at 0.5.
        s.AsTween.SetLoops(2, type);
        _bed.RunTo(time);
        Assert.Equal(a, va, 4);
        Assert.Equal(b, vb, 4);
    }

    [Fact]
    public void Sequences_made_from_released_ones_hold_only_their_own_tweens()
    {
        // Sequences lend their children lists to later ones: each round's sequence must play its own items only,
        // and a tween that is not a sequence (made from a released sequence's node too) holds nothing.
        var tw = _bed.Tweens;
        tw.Reserve(32);
        var log = new List<string>();
        for (int round = 0; round < 4; round++)
        {
            int r = round;
            var s = tw.Sequence();
            // Each round adds one item more than the round before, so the lists of released
            // sequences are taken up at a different length.
            for (int k = 0; k <= round; k++)
            {
                // A for variable is shared by the closures made in its loop, and these run only
                // after the loop has ended. Without the copy, round 1 would log "1.2" twice.
                int item = k;
                s.Append(tw.DelayedCall(0.25f, () => log.Add($"{r}.{item}")));
            }
            float x = 0;
            var plain = tw.To(() => x, v => x = v, 1f, 0.5f);
            // Children left over from an earlier round would make the sequence longer than its own
            // items of 0.25 s each.
            Assert.Equal(0.25f * (round + 1), s.Duration, 4);
            // Two seconds outlast both the longest sequence, 1 s in the last round, and the plain
            // tween, so each round starts with nothing active.
            _bed.RunTo(_bed.Clock.Time + 2f);
            Assert.False(s.IsActive);
            Assert.False(plain.IsActive);
        }
        Assert.Equal(new[] { "0.0", "1.0", "1.1", "2.0", "2.1", "2.2", "3.0", "3.1", "3.2", "3.3" }, log);
        Assert.Equal(0, tw.ActiveCount);
    }
}
