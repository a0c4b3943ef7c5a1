/*
 * Tests how the balls of the crowd follow the leader: the delay per row, the smoothing of the
 * displayed copy, halting and resuming, and the count label. The tests move the leader by hand and
 * step a RunnerGame, then compare a ball's local x with its slot's offset.
 */
using System.Numerics;
using BallSiege.Runner;
using static BallSiege.Tests.Runner.RunnerGame;

namespace BallSiege.Tests.Runner;

public sealed class FollowTests
{
    [Theory]
    [InlineData(0, 1)]  // row 1
    [InlineData(6, 3)]  // row 3
    public void A_row_trails_the_leader_by_row_times_fifty_ms(int poolIndex, int row)
    {
        using var game = new RunnerGame();
        game.Crowd(7);
        var ball = game.Pool[poolIndex];
        var slot = ball.GameObject.Get<OffsetValue>()!;
        Assert.Equal(row, slot.row);
        Near(slot.value, ball.LocalPosition.X, 1e-4f, "settled");
        var p = game.Leader.Transform.Position;
        game.Leader.Transform.Position = new Vector3(2f, p.Y, p.Z);
        // Row 3 has a lag of 0.15 s, so the readings fall at 0.13 s, when the ball has not moved,
        // and at 0.19 s, when it has.
        float lag = row * Follow.RowLag;
        game.Seconds(lag - 0.02f);
        Near(slot.value, ball.LocalPosition.X, 1e-4f, "before the lag");
        game.Seconds(0.06f);
        Near(2f + slot.value, ball.LocalPosition.X, 1e-4f, "after the lag");
    }

    /// <summary>
    /// The gap starts at 1. Speed 5 leaves 0.9, so one step is 0.02 s; speed 60 would cover 1.2 and
    /// is cut off at the ball, leaving 0 instead of overshooting.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.9f)]
    [InlineData(60f, 0f)]
    public void The_display_copy_closes_in_by_speed_times_step(float speed, float remaining)
    {
        using var game = new RunnerGame();
        game.Crowd(1);
        var follow = game.Pool[0].GameObject.Get<Follow>()!;
        follow.speed = speed;
        var ball = game.Pool[0].Position;
        follow.newTransform.Position = ball + new Vector3(0f, 0f, 1f);
        follow.Glide();
        Near(remaining, (follow.newTransform.Position - ball).Length(), 1e-4f, "distance left");
    }

    [Fact]
    public void Halted_followers_stay_until_continued()
    {
        using var game = new RunnerGame();
        game.Crowd(3);
        var ball = game.Pool[0];
        game.Registry.Stop();
        var p = game.Leader.Transform.Position;
        game.Leader.Transform.Position = new Vector3(2f, p.Y, p.Z);
        game.Seconds(0.5f);
        // The first ball's slot is at -1.1. Halted, it ignores the leader's move to x = 2; once
        // continued it settles at 2 - 1.1 = 0.9.
        Near(-1.1f, ball.LocalPosition.X, 1e-4f, "halted");
        game.Registry.Continue();
        game.Seconds(0.5f);
        Near(0.9f, ball.LocalPosition.X, 1e-4f, "continued");
    }

    [Fact]
    public void Count_label_pops_on_add_and_not_on_remove()
    {
        using var game = new RunnerGame();
        game.Crowd(2);
        var label = game.Registry.balltxt!;
        Assert.Equal("2", label.Text);
        game.Registry.RemoveBall(game.Pool[1]);
        Assert.Equal("1", label.Text);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // Removes a ball that has already left, which must not lower the count a second time.
        game.Registry.RemoveBall(game.Pool[1]);
        Assert.Equal(1, game.Registry.GetCount());
        game.Registry.AddBall(game.Pool[1]);
        Assert.Equal("2", label.Text);
        // No frame has been stepped since the add, so this is the scale at which the pop starts.
        Assert.Equal(new Vector3(0.9f), label.Transform.LocalScale);
    }
}
