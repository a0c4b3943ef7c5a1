/*
 * Starts tweens through one shared bed, advances them in fixed steps and checks positions, handles
 * and pool size. Make and Value let the comparison test run the same steps for each kind of tween:
 * one starts it, the other reads the vector it changes. Tweens move only when the bed steps, so
 * settings chained after creation, or a ChangeEnd before the first step, are in place before any
 * motion. The remaining tests look at a tween during its run or after its end, when its handle
 * must no longer reach the tween that took its place.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Tests.Tweening;

/// <summary>The runner's short path for plain transform tweens gives what the general timeline walk gives; a new end
/// and a reserved pool behave as the handle and the runner promise.</summary>
public sealed class PlainTweenTests : IDisposable
{
    private readonly TweenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    public enum Kind { WorldX, LocalX, LocalPosition, Scale, ScaleZ }

    /// <summary>
    /// Axis 0 is X and 2 is Z. LocalPosition gets a different end on each axis (5, -5, 10), so that
    /// swapped axes show. ScaleZ falls to the last arm, as would any new kind without an arm of its
    /// own.
    /// </summary>
    private Tween Make(Kind kind, Transform t, float to, float seconds) => kind switch
    {
        Kind.WorldX => _bed.Tweens.MoveAxis(t, 0, to, seconds),
        Kind.LocalX => _bed.Tweens.MoveLocalAxis(t, 0, to, seconds),
        Kind.LocalPosition => _bed.Tweens.MoveLocal(t, new Vector3(to, -to, 2 * to), seconds),
        Kind.Scale => _bed.Tweens.Scale(t, to, seconds),
        _ => _bed.Tweens.ScaleAxis(t, 2, to, seconds),
    };

    /// <summary>
    /// World moves are read as local positions too, which is a fair comparison because both
    /// transforms have the same parent.
    /// </summary>
    private static Vector3 Value(Kind kind, Transform t) =>
        kind is Kind.Scale or Kind.ScaleZ ? t.LocalScale : t.LocalPosition;

    // A do-nothing update callback keeps a tween on the general walk: it is the reference for the short path.
    [Theory]
    [InlineData(Kind.WorldX, Ease.Linear, 0f, false)]
    [InlineData(Kind.LocalX, Ease.OutQuad, 0.1f, false)]
    [InlineData(Kind.LocalPosition, Ease.InOutBack, 0.05f, true)]
    [InlineData(Kind.Scale, Ease.OutBounce, 0f, true)]
    [InlineData(Kind.ScaleZ, Ease.Unset, 0.2f, false)]
    public void A_plain_tween_moves_exactly_as_one_that_calls_back(Kind kind, Ease ease, float delay, bool relative)
    {
        var parent = _bed.NewTransform("parent");
        // The parent's offset makes world and local X differ, so mixing up the two spaces in one
        // path would show.
        parent.Position = new Vector3(4, 1, 0);
        var plain = _bed.NewTransform("plain", parent);
        var general = _bed.NewTransform("general", parent);
        plain.LocalPosition = general.LocalPosition = new Vector3(1, 2, 3);
        // Without SetAutoKill(false) the handles would go stale at the end, and IsComplete and
        // Elapsed could not be compared in the frames after it.
        var a = Make(kind, plain, 5f, 0.3f).SetEase(ease).SetDelay(delay).SetRelative(relative).SetAutoKill(false);
        var b = Make(kind, general, 5f, 0.3f).SetEase(ease).SetDelay(delay).SetRelative(relative).SetAutoKill(false)
            .OnUpdate(() => { });
        // 40 frames are 0.67 s, more than the longest delay and duration together (0.2 + 0.3 s),
        // so the state after the end is compared as well.
        for (int f = 0; f < 40; f++)
        {
            _bed.Step(1f / 60f);
            // Compared without tolerance: both paths must produce the same floats in each frame.
            Assert.Equal(Value(kind, general), Value(kind, plain));
            Assert.Equal((b.IsComplete, b.Elapsed), (a.IsComplete, a.Elapsed));
        }
        Assert.True(a.IsComplete);
        Assert.True(a.IsActive); // kept after its end, as asked
    }

    [Fact]
    public void A_plain_tween_given_a_callback_under_way_calls_it_and_one_ending_frees_its_handle()
    {
        var t = _bed.NewTransform();
        int updates = 0, done = 0;
        var tween = _bed.Tweens.MoveLocalAxis(t, 0, 1f, 0.1f).SetEase(Ease.Linear);
        _bed.Step(0.025f);
        _bed.Step(0.025f);
        // Attached at 0.05 s of 0.1 s, after two updates that must not be counted.
        tween.OnUpdate(() => updates++).OnComplete(() => done++);
        _bed.Step(0.025f);
        Assert.Equal(1, updates);
        Assert.Equal(0.75f, t.LocalPosition.X, 5);
        // Passes the end (0.125 s of 0.1 s): the value stops at 1, the update callback runs a
        // second time and completion follows once.
        _bed.Step(0.05f);
        Assert.Equal((2, 1, 1f), (updates, done, t.LocalPosition.X));
        Assert.False(tween.IsActive);
        Assert.Equal(0, _bed.Tweens.ActiveCount);
    }

    [Fact]
    public void A_plain_tween_that_ends_is_reused_by_the_next_start_and_its_old_handle_stays_stale()
    {
        var t = _bed.NewTransform();
        var old = _bed.Tweens.MoveLocalAxis(t, 1, 1f, 0.01f);
        _bed.Step(0.02f);
        // Taken after the first tween has ended, so an unchanged size below shows that the new
        // tween took a free place.
        int pool = _bed.Tweens.PoolSize;
        var fresh = _bed.Tweens.MoveLocalAxis(t, 1, 3f, 0.1f).SetEase(Ease.Linear);
        Assert.Equal(pool, _bed.Tweens.PoolSize);
        // Both calls go through the stale handle. If they reached the new tween, it would stop or
        // head for -5 instead of passing 2, halfway from the 1 left by the first tween to 3.
        old.Kill();
        old.ChangeEnd(-5f);
        Assert.False(old.IsActive);
        _bed.Step(0.05f);
        Assert.Equal(2f, t.LocalPosition.Y, 5);
        Assert.True(fresh.IsActive);
    }

    [Fact]
    public void ChangeEnd_before_the_first_advance_plays_as_if_made_with_the_new_end()
    {
        var a = _bed.NewTransform("a");
        var b = _bed.NewTransform("b");
        var changed = _bed.Tweens.MoveLocalAxis(a, 2, 9f, 0.5f);
        changed.ChangeEnd(-2f);
        _bed.Tweens.MoveLocalAxis(b, 2, -2f, 0.5f);
        // 35 frames are 0.58 s, which covers the full half second and a few frames after it.
        for (int f = 0; f < 35; f++)
        {
            _bed.Step(1f / 60f);
            Assert.Equal(b.LocalPosition, a.LocalPosition);
        }
        Assert.Equal(-2f, a.LocalPosition.Z);
    }

    [Fact]
    public void ChangeEnd_under_way_lands_on_the_new_end_and_is_refused_for_a_vector_tween()
    {
        var t = _bed.NewTransform();
        float x = 0f;
        var f = _bed.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        var relative = _bed.Tweens.ScaleAxis(t, 0, 1f, 1f).SetEase(Ease.Linear).SetRelative();
        _bed.Step(0.25f);
        _bed.Step(0.25f);
        Assert.Equal(5f, x, 4);
        f.ChangeEnd(20f);
        // The new end of a relative tween is again an offset: the scale starts at 1, so it lands
        // on 1 + 3 = 4.
        relative.ChangeEnd(3f);
        _bed.Step(0.25f);
        Assert.Equal(15f, x, 4); // from 0 to the new end, three quarters of the way
        _bed.Step(0.25f);
        _bed.Step(0.25f);
        Assert.Equal((20f, 4f), (x, t.LocalScale.X));
        var vector = _bed.Tweens.MoveLocal(t, Vector3.One, 1f);
        // One number can't describe the end of a vector tween, so the call throws rather than
        // guess an axis.
        Assert.Throws<InvalidOperationException>(() => vector.ChangeEnd(1f));
    }

    [Fact]
    public void A_reserved_pool_holds_that_many_tweens_without_growing()
    {
        var tw = _bed.Tweens;
        tw.Reserve(300);
        Assert.Equal(300, tw.PoolSize);
        var handles = new Tween[300];
        var targets = new Transform[300];
        for (int i = 0; i < 300; i++)
        {
            targets[i] = _bed.NewTransform();
            // Each tween has its own end, i, so a mix-up between pool places shows in the values:
            // at half time number 299 must stand at 149.5.
            handles[i] = tw.MoveLocalAxis(targets[i], 0, i, 1f).SetEase(Ease.Linear);
        }
        Assert.Equal((300, 300), (tw.PoolSize, tw.ActiveCount));
        _bed.Step(0.25f);
        _bed.Step(0.25f);
        for (int i = 0; i < 300; i++)
        {
            Assert.True(handles[i].IsActive);
            Assert.Equal(i * 0.5f, targets[i].LocalPosition.X, 4);
        }
        // Reserve sets a minimum: a smaller request leaves the pool as it is.
        tw.Reserve(10);
        Assert.Equal(300, tw.PoolSize);
    }
}
