/*
 * Checks that tweens of transforms, colours and integers write the right value into their target
 * partway and at the end. xUnit builds the class anew for each test case, so each has its own
 * TweenBed with a clock and a runner that no other case has touched. A test makes a tween through
 * the bed's runner, lets RunTo advance the clock and the tweens in frames of 0.25 s unless told
 * otherwise, and reads the target back. Rotations are compared through AngleBetween, because the
 * same rotation can be written as different Euler angles or quaternions.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Tests.Tweening;

/// <summary>Every value kind the game tweens, halfway and at the end (linear, 1 s).</summary>
public sealed class TransformTweenTests : IDisposable
{
    private readonly TweenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    public enum Kind { WorldX, LocalX, WorldPosition, LocalPosition, UniformScale, ScaleY }

    [Theory]
    // The object sits under a parent at x = 10 with local x = 1.
    [InlineData(Kind.WorldX, 16f, 21f)]
    [InlineData(Kind.LocalX, 11.5f, 12f)]
    [InlineData(Kind.WorldPosition, 16f, 21f)]
    [InlineData(Kind.LocalPosition, 11.5f, 12f)]
    [InlineData(Kind.UniformScale, 2f, 3f)]
    [InlineData(Kind.ScaleY, 2f, 3f)]
    public void Transform_kinds_move_their_value(Kind kind, float half, float end)
    {
        var parent = _bed.NewTransform("parent");
        parent.Position = new(10, 0, 0);
        var t = _bed.NewTransform("t", parent);
        t.LocalPosition = new(1, 0, 0);
        var tw = _bed.Tweens;
        // World moves go from 11 to 21, so they are at 16 halfway. Local moves go from 1 to 2
        // under the parent at 10, which reads as 11.5 and then 12 in world space.
        Tween tween = kind switch
        {
            Kind.WorldX => tw.MoveAxis(t, 0, 21f, 1f),
            Kind.LocalX => tw.MoveLocalAxis(t, 0, 2f, 1f),
            Kind.WorldPosition => tw.Move(t, new(21, 0, 0), 1f),
            Kind.LocalPosition => tw.MoveLocal(t, new(2, 0, 0), 1f),
            Kind.UniformScale => tw.Scale(t, 3f, 1f),
            _ => tw.ScaleAxis(t, 1, 3f, 1f),
        };
        tween.SetEase(Ease.Linear);
        Assert.Equal(t, tween.Target);
        // All four move kinds are read in world space, so a local move that wrote a world position
        // by mistake would show 1.5 instead of 11.5.
        Func<float> value = kind is Kind.UniformScale ? () => t.LocalScale.X
            : kind is Kind.ScaleY ? () => t.LocalScale.Y
            : () => t.Position.X;
        _bed.RunTo(0.5f);
        Assert.Equal(half, value(), 4);
        _bed.RunTo(1f);
        Assert.Equal(end, value(), 4);
        // A tween of one axis must leave the other two alone.
        if (kind == Kind.ScaleY) Assert.Equal(new(1, 3, 1), t.LocalScale);
        if (kind == Kind.UniformScale) Assert.Equal(new(3, 3, 3), t.LocalScale);
        if (kind is Kind.WorldX or Kind.LocalX) Assert.Equal(0f, t.Position.Y);
    }

    [Theory]
    // Roll from 350° to 10° turns 20° through 0, not 340° back.
    [InlineData(350f, 10f, 0f)]
    // A coin at 90° turned "to 360°" goes back upright through 45°.
    [InlineData(90f, 360f, 45f)]
    [InlineData(0f, 170f, 85f)]
    public void Rotation_turns_the_short_way(float fromZ, float toZ, float halfZ)
    {
        var t = _bed.NewTransform();
        t.LocalEulerAngles = new(0, 0, fromZ);
        _bed.Tweens.RotateLocal(t, new Vector3(0, 0, toZ), 1f).SetEase(Ease.Linear);
        _bed.RunTo(0.5f);
        // For 350 to 10 the halfway angle is 0; plain interpolation of the numbers would give 180.
        Assert.Equal(0f, AngleBetween(t.LocalRotation, EulerMath.FromEuler(new(0, 0, halfZ))), 2);
        _bed.RunTo(1f);
        Assert.Equal(0f, AngleBetween(t.LocalRotation, EulerMath.FromEuler(new(0, 0, toZ))), 2);
    }

    [Fact]
    public void World_rotation_under_a_turned_parent_ends_on_the_world_angles()
    {
        var parent = _bed.NewTransform("parent");
        parent.EulerAngles = new(0, 90, 0);
        var t = _bed.NewTransform("t", parent);
        // The parent already turns 90° about y, so the local rotation has to end at -65° for the
        // world angle to be 25°.
        _bed.Tweens.Rotate(t, new Vector3(0, 25, 0), 0.25f);
        _bed.RunTo(0.5f);
        Assert.Equal(0f, AngleBetween(t.Rotation, EulerMath.FromEuler(new(0, 25, 0))), 2);
    }

    [Fact]
    public void Rotation_from_a_start_value_applies_it_at_once()
    {
        var t = _bed.NewTransform();
        // No frame is run here, so From itself has to write the 40° into the transform.
        _bed.Tweens.RotateLocal(t, Vector3.Zero, 1f).From(new Vector3(0, 40, 0));
        Assert.Equal(0f, AngleBetween(t.LocalRotation, EulerMath.FromEuler(new(0, 40, 0))), 2);
    }

    [Fact]
    public void Colour_tween_of_a_local_with_update_and_completion()
    {
        var label = Color.White;
        var flash = Color.White;
        // The update callback copies flash after the setter has written it; if it ran before,
        // label would lag one frame behind. Completion comes after the last update, or label would
        // end green.
        _bed.Tweens.To(() => flash, c => flash = c, Color.Green, 0.4f).SetEase(Ease.Linear)
            .OnUpdate(() => label = flash).OnComplete(() => label = Color.White);
        _bed.RunTo(0.2f, 0.1f);
        // Tuples compare exactly, so the two channels in motion are rounded first.
        Assert.Equal((0.5f, 1f, 0.5f, 1f), (Round(label.R), label.G, Round(label.B), label.A));
        _bed.RunTo(0.4f, 0.1f);
        Assert.Equal(Color.White, label);
        Assert.Equal(Color.Green, flash);
    }

    [Theory]
    [InlineData(0.25f, 25)]
    [InlineData(0.55f, 55)]
    [InlineData(0.8f, 80)]
    public void Integer_tween_rounds_the_eased_value(float time, int expected)
    {
        int counter = 0;
        var shown = new List<int>();
        // The count runs at 100 a second. A value such as 54.99999 at 0.55 s has to give 55, which
        // cutting off the fraction would not.
        _bed.Tweens.To(() => counter, v => { counter = v; shown.Add(v); }, 80, 0.8f).SetEase(Ease.Linear);
        _bed.RunTo(time, 0.05f);
        Assert.Equal(expected, counter);
        Assert.Equal(shown.OrderBy(v => v), shown); // counts up without stepping back
    }

    [Fact]
    public void Integer_tween_from_a_start_value_shows_it_at_once()
    {
        int counter = 7;
        // FromTo takes no getter, so the 7 in counter plays no part in the start value.
        _bed.Tweens.FromTo(30, 0, 0.8f, v => counter = v);
        Assert.Equal(30, counter);
        _bed.RunTo(0.8f);
        Assert.Equal(0, counter);
    }

    [Fact]
    public void Punch_swings_out_and_ends_on_the_start_scale()
    {
        var t = _bed.NewTransform();
        _bed.Tweens.PunchScale(t, new(0.5f, 0.5f, 0.5f), 1f, vibrato: 4).SetEase(Ease.Linear);
        _bed.RunTo(0.125f, 0.125f);
        Assert.True(t.LocalScale.X > 1.2f, $"first swing goes out: {t.LocalScale.X}");
        _bed.RunTo(1f);
        // Compared without a tolerance: the end must restore the start scale itself, not a value
        // close to it.
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    private static float Round(float v) => MathF.Round(v, 4);

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. Rounding
        // can push the dot product just above 1, where Acos gives NaN, hence the Min.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot product of two unit quaternions is the cosine of half the angle between the
        // rotations, so the result is doubled.
        return 2f * MathF.Acos(dot) * EulerMath.Rad2Deg;
    }
}
