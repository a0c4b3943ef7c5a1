/*
 * Checks what happens when tweens are killed, completed, made or reused at awkward moments, above
 * all from inside their own callbacks. Each test builds tweens on a fresh TweenBed, counts or logs
 * the callbacks, and steps the clock by hand so that the kill falls in a known frame. The results
 * rest on two rules of the runner: tweens advance in the order they were made, and a killed tween
 * returns to the pool at the end of the update. Handles can therefore outlive the tween they were
 * made for, and several tests use them after that point.
 */
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Tests.Tweening;

/// <summary>Callbacks that kill or make tweens, completion counts, stale handles and kill by target.</summary>
public sealed class TweenCallbackTests : IDisposable
{
    private readonly TweenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    public enum Killer { SelfFromUpdate, NextFromUpdate, PreviousWithCompletion, AllFromUpdate }

    /// <summary>
    /// With frames of 0.25 s, b gains 0.0625 a frame. When a kills b in the second frame, b has
    /// advanced just once and stays at 0.0625. When b kills a with completion in that frame, a has
    /// already reached 0.5 and jumps to 1, and b runs on to its own end.
    /// </summary>
    [Theory]
    [InlineData(Killer.SelfFromUpdate, 0.5f, 1f, 0)]
    [InlineData(Killer.NextFromUpdate, 1f, 0.0625f, 1)]
    [InlineData(Killer.PreviousWithCompletion, 1f, 1f, 1)]
    [InlineData(Killer.AllFromUpdate, 0.5f, 0.0625f, 0)]
    public void Killing_from_inside_a_callback_is_safe(Killer killer, float expectedA, float expectedB, int completions)
    {
        // a: 0 → 1 in 1 s; b: 0 → 1 in 4 s, made after a, so it advances after a in each frame. The kill comes in
        // the frame that ends at 0.5 s.
        float a = 0, b = 0;
        int done = 0;
        var tw = _bed.Tweens;
        Tween ta = default, tb = default;
        ta = tw.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        tb = tw.To(() => b, v => b = v, 1f, 4f).SetEase(Ease.Linear);
        switch (killer)
        {
            case Killer.SelfFromUpdate: ta.OnUpdate(() => { if (a >= 0.5f) ta.Kill(); }); break;
            case Killer.NextFromUpdate: ta.OnUpdate(() => { if (a >= 0.5f) tb.Kill(); }); break;
            case Killer.AllFromUpdate: ta.OnUpdate(() => { if (a >= 0.5f) tw.KillAll(); }); break;
            // b reaches 0.125 at 0.5 s, the same frame in which a reaches 0.5. The condition stays
            // true in later frames, so this also repeats the kill on a finished a, and done must
            // stay at 1.
            case Killer.PreviousWithCompletion: tb.OnUpdate(() => { if (b >= 0.125f) ta.Kill(complete: true); }); break;
        }
        _bed.RunTo(4f);
        Assert.Equal(expectedA, a, 5);
        Assert.Equal(expectedB, b, 5);
        Assert.Equal(completions, done);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void Killing_the_sequence_from_a_child_callback_stops_the_rest()
    {
        var log = new List<string>();
        var tw = _bed.Tweens;
        var s = tw.Sequence();
        // The kill happens while the sequence is working through its own steps. The next callback,
        // the delayed call and the sequence's completion must all be dropped, and no child may be
        // left running by itself.
        s.AppendCallback(() => { log.Add("first"); s.Kill(); })
            .AppendCallback(() => log.Add("second"))
            .Append(tw.DelayedCall(0.1f, () => log.Add("third")))
            .OnComplete(() => log.Add("sequence"));
        _bed.RunTo(1f);
        Assert.Equal(new[] { "first" }, log);
        Assert.False(s.IsActive);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Theory]
    [InlineData("run out")]
    [InlineData("kill complete twice")]
    [InlineData("kill complete after the end")]
    [InlineData("kill complete inside completion")]
    [InlineData("kill complete inside update")]
    [InlineData("kill by target complete")]
    public void Completion_is_called_exactly_once(string how)
    {
        var t = _bed.NewTransform();
        int done = 0;
        // The completion lambda captures this variable in the statement that assigns it, so C#
        // needs a value here first. When the callback runs, the variable holds the real handle.
        Tween tween = default;
        // Without auto-kill the finished tween stays active, so its IsComplete can be read at 1 s
        // and Kill(true) reaches a tween that has already completed.
        tween = _bed.Tweens.MoveLocal(t, new(1, 0, 0), 0.5f).SetAutoKill(how != "kill complete after the end")
            .OnComplete(() => { done++; if (how == "kill complete inside completion") tween.Kill(true); });
        // Runs in the first frame, at 0.25 s of 0.5 s, so the kill has to jump to the end value as
        // well as complete.
        if (how == "kill complete inside update") tween.OnUpdate(() => tween.Kill(true));
        _bed.Step(0.25f);
        switch (how)
        {
            // The first call completes and kills the tween; the second meets a dead handle and
            // must not count again.
            case "kill complete twice": tween.Kill(true); tween.Kill(true); break;
            case "kill by target complete": Assert.Equal(1, _bed.Tweens.Kill(t, complete: true)); break;
        }
        _bed.RunTo(1f);
        if (how == "kill complete after the end") { Assert.True(tween.IsComplete); tween.Kill(true); }
        _bed.RunTo(2f);
        Assert.Equal(1, done);
        Assert.Equal(1f, t.LocalPosition.X);
        // Also holds for the tween without auto-kill, since the explicit kill after its end still
        // removes it.
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_without_completing_skips_the_completion_and_leaves_the_value()
    {
        float x = 0;
        int done = 0;
        var tween = _bed.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        _bed.RunTo(0.5f);
        tween.Kill();
        _bed.RunTo(2f);
        Assert.Equal((0.5f, 0), (x, done));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tween_made_inside_a_callback_starts_moving_in_the_next_frame(bool fromComplete)
    {
        float a = 0, b = 0;
        var tw = _bed.Tweens;
        // From writes 0.5 at once, so b shows whether the new tween exists before it has moved.
        void Make() => tw.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).From(0.5f);
        var first = tw.To(() => a, v => a = v, 1f, 0.25f);
        // The first tween lasts exactly one frame, so both variants call Make in the same update.
        // The ActiveCount test passes while the first tween is the only one, which keeps the
        // update variant from making a second.
        if (fromComplete) first.OnComplete(Make);
        else first.OnUpdate(() => { if (tw.ActiveCount == 1) Make(); });
        _bed.Step(0.25f);
        Assert.Equal(0.5f, b); // its start value at once, no advance in the frame that made it
        _bed.Step(0.25f);
        // One frame is a quarter of the way from 0.5 to 1: 0.5 + 0.25 * 0.5 = 0.625.
        Assert.Equal(0.625f, b, 5);
    }

    [Fact]
    public void Stale_handle_after_pool_reuse_is_a_no_op()
    {
        float x = 0, y = 0;
        int doneX = 0, doneY = 0;
        var tw = _bed.Tweens;
        var old = tw.To(() => x, v => x = v, 1f, 1f).OnComplete(() => doneX++);
        old.Kill();
        _bed.Step(0.25f); // the killed tween goes back to the pool at the end of the update
        int pool = tw.PoolSize;
        var fresh = tw.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneY++);
        Assert.Equal(pool, tw.PoolSize); // same pooled object

        Assert.False(old.IsActive);
        // If these calls reached the reused object, the delay or the pause would hold y at 0 and
        // the completion of fresh would be replaced.
        old.SetDelay(10f).SetEase(Ease.InExpo).SetLoops(-1).OnComplete(() => doneX += 100).Pause();
        old.Kill(true);
        Assert.True(fresh.IsActive);
        // fresh was made at 0.25 s and ends at 1.25 s, so 1.5 s leaves room for it to complete.
        _bed.RunTo(1.5f);
        Assert.Equal((0f, 1f, 0, 1), (x, y, doneX, doneY));
    }

    [Fact]
    public void Default_handles_do_nothing()
    {
        Tween none = default;
        Sequence noSequence = default;
        none.SetDelay(1f).OnComplete(() => { }).Kill(true);
        noSequence.Append(none).AppendInterval(1f);
        Assert.False(none.IsActive);
        Assert.False(noSequence.IsActive);
        // Appending a default handle to a live sequence must add no time either.
        var s = _bed.Tweens.Sequence().Append(none);
        Assert.Equal(0f, s.Duration);
    }

    [Fact]
    public void Kill_by_target_reaches_tweens_inside_sequences_and_spares_the_rest()
    {
        var t = _bed.NewTransform("t");
        var u = _bed.NewTransform("u");
        float other = 0;
        var tw = _bed.Tweens;
        tw.MoveLocal(t, new(1, 0, 0), 1f);
        var s = tw.Sequence();
        // Join starts the second tween together with the scale, so other should read 0.5 at 0.5 s
        // if the kill leaves it running.
        s.Append(tw.Scale(t, 2f, 1f)).Join(tw.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear));
        tw.MoveLocal(u, new(1, 0, 0), 1f).SetEase(Ease.Linear);
        _bed.Step(0.25f);
        var tBefore = (t.LocalPosition, t.LocalScale);

        // Counts the free move and the scale inside the sequence. The sequence itself lives on
        // with its remaining child.
        Assert.Equal(2, tw.Kill(t));
        _bed.RunTo(0.5f);
        Assert.Equal(tBefore, (t.LocalPosition, t.LocalScale));
        Assert.Equal(0.5f, u.LocalPosition.X, 5);
        Assert.Equal(0.5f, other, 5);
        Assert.True(s.IsActive);
        Assert.Equal(0, tw.Kill(t));
    }

    [Fact]
    public void Kill_by_target_with_completion_jumps_to_the_end()
    {
        var t = _bed.NewTransform();
        int done = 0;
        _bed.Tweens.MoveLocal(t, new(3, 0, 0), 1f).OnComplete(() => done++);
        // The kill at 0.25 s falls in the first loop, so its end is 0 + 5. An endless tween has no
        // last loop to jump to.
        _bed.Tweens.MoveAxis(t, 2, 5f, 1f).SetRelative().SetLoops(-1, LoopType.Incremental);
        _bed.Step(0.25f);
        Assert.Equal(2, _bed.Tweens.Kill(t, complete: true));
        // The endless one completes at the end of its current loop.
        Assert.Equal(new(3, 0, 5), t.LocalPosition);
        Assert.Equal(1, done);
        Assert.Equal(0, _bed.Tweens.ActiveCount);
    }

    public enum ArgumentCase { Float, TransformMove, PlainSetLast, ArgumentSetLast, Killed, KilledCompleting, InSequence }

    [Theory]
    [InlineData(ArgumentCase.Float, "arg")]
    [InlineData(ArgumentCase.TransformMove, "arg")] // a transform tween with a callback is not moved along as a plain one
    [InlineData(ArgumentCase.PlainSetLast, "plain")]
    [InlineData(ArgumentCase.ArgumentSetLast, "arg")]
    [InlineData(ArgumentCase.Killed, "")]
    [InlineData(ArgumentCase.KilledCompleting, "arg")]
    [InlineData(ArgumentCase.InSequence, "arg")]
    public void A_completion_with_an_argument_fires_once_with_it_and_replaces_a_plain_one(ArgumentCase c, string expected)
    {
        var log = new List<string>();
        var tw = _bed.Tweens;
        // A unique object, so the reference check proves that the callback gets the very argument
        // it was set with.
        var token = new object();
        Action<object> withArgument = o => log.Add(ReferenceEquals(o, token) ? "arg" : "wrong argument");
        float x = 0;
        Tween t = c == ArgumentCase.TransformMove
            ? tw.Move(_bed.NewTransform(), System.Numerics.Vector3.One, 1f)
            : tw.To(() => x, v => x = v, 1f, 1f);
        switch (c)
        {
            case ArgumentCase.PlainSetLast: t.OnComplete(withArgument, token).OnComplete(() => log.Add("plain")); break;
            case ArgumentCase.ArgumentSetLast: t.OnComplete(() => log.Add("plain")).OnComplete(withArgument, token); break;
            // The tween starts after the 0.5 s interval and ends at 1.5 s, well before the run
            // stops at 3 s.
            case ArgumentCase.InSequence: tw.Sequence().AppendInterval(0.5f).Append(t.OnComplete(withArgument, token)); break;
            default: t.OnComplete(withArgument, token); break;
        }
        // Stops halfway through the 1 s tween, so that both kill cases hit it before it completes
        // by itself.
        _bed.RunTo(0.5f);
        if (c == ArgumentCase.Killed) t.Kill();
        if (c == ArgumentCase.KilledCompleting) t.Kill(complete: true);
        _bed.RunTo(3f);
        // The joined log also catches a double call, which would read "arg,arg", and a plain
        // callback that ran beside the other.
        Assert.Equal(expected, string.Join(",", log));
        Assert.Equal(0, tw.ActiveCount);
    }
}
