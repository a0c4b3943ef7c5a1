/*
 * Checks how the leader steers, steps back and stops on level 0. Each test acts on the game, runs
 * it for a fixed time and compares the position with the one expected. Except where the run must
 * not have begun, StartGame comes first, since the stick does nothing before it.
 */
using System.Numerics;
using BallSiege.Game;
using BallSiege.Runner;
using static BallSiege.Tests.Runner.RunnerGame;

namespace BallSiege.Tests.Runner;

public sealed class MovementTests
{
    // Level 0's track reaches from x −3 to 3.
    [Theory]
    [InlineData(1f, 3f, 25f)]
    [InlineData(-0.5f, -1.5f, -12.5f)]
    [InlineData(0.1f, 0.3f, 2.5f)]
    [InlineData(0.05f, 0f, 0f)]
    public void One_frame_of_steering_sends_the_leader_towards_the_remapped_axis(float axis, float x, float yaw)
    {
        // In the rows x is 3 times the axis and yaw 25 times, so −0.5 gives −1.5 and −12.5; 0.05
        // is too small to steer.
        using var game = new RunnerGame();
        game.Main.StartGame();
        game.Host.Stick(axis, 0f);
        game.Host.PointerDown(270, 700);
        game.Host.Step();
        game.Host.PointerUp();
        game.Host.ReleaseStick();
        // The stick is already released, so the leader must keep heading for the target set in
        // that one frame.
        game.Seconds(1.1f);
        Near(x, game.Leader.Transform.Position.X, 1e-3f, "leader x");
        // Folds angles above 180 into negatives: 347.5 becomes −12.5.
        float y = game.Leader.ball.LocalEulerAngles.Y;
        Near(yaw, y > 180f ? y - 360f : y, 0.05f, "yaw");
    }

    [Fact]
    public void Nothing_steers_before_the_run_starts()
    {
        using var game = new RunnerGame();
        game.Host.Stick(1f, 0f);
        game.Host.PointerDown(270, 700);
        game.Host.Key("s");
        game.Seconds(1f);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), game.Leader.Transform.Position);
    }

    [Fact]
    public void StepBack_pushes_five_back_creeps_three_on_then_runs_again()
    {
        using var game = new RunnerGame();
        game.Main.StartGame();
        game.Seconds(1f);
        float z0 = game.Leader.Transform.Position.Z;
        float p0 = game.Leader.parent.Position.Z;
        game.Leader.StepBack();
        game.Seconds(0.5f);
        Near(z0 - 5f, game.Leader.Transform.Position.Z, 0.05f, "after the push");
        game.Seconds(0.5f);
        // Five back and three forward leave it 2 behind the start.
        Near(z0 - 2f, game.Leader.Transform.Position.Z, 0.2f, "after the creep");
        Near(p0 - 2f, game.Leader.parent.Position.Z, 0.2f, "parent after the creep");
        float z1 = game.Leader.Transform.Position.Z;
        game.Seconds(1f);
        Near(z1 + 10f, game.Leader.Transform.Position.Z, 0.2f, "running again");
    }

    [Fact]
    public void Stop_during_the_creep_leaves_the_leader_standing()
    {
        using var game = new RunnerGame();
        game.Main.StartGame();
        game.Seconds(0.5f);
        game.Leader.StepBack();
        // 0.75 s falls inside the creep, which runs from about 0.5 to 1 s after StepBack.
        game.Seconds(0.75f);
        game.Leader.Stop();
        float z = game.Leader.Transform.Position.Z;
        game.Seconds(1f);
        Assert.Equal(z, game.Leader.Transform.Position.Z);
    }
}
