using System.Numerics;
using BallSiege.Game;

namespace BallSiege.Tests.Runner;

public sealed class KeyboardTests
{
    [Fact]
    public void Space_starts_the_run_and_the_arrow_keys_steer_as_the_held_joystick_does()
    {
        using var game = new RunnerGame();
        var input = game.Host.Services.Input;
        input.SetDevice(true, Vector2.Zero);
        game.Seconds(0.1f);
        Assert.Equal(LevelState.Running, game.Main.State);
        input.SetDevice(false, Vector2.Zero);
        game.Seconds(0.5f);
        Assert.Equal(0f, game.Leader.Transform.Position.X, 3); // the press that started the run does not steer

        input.SetDevice(false, new Vector2(1f, 0f));
        game.Seconds(1.5f);
        float right = game.Leader.Transform.Position.X;
        Assert.True(right > 2f, $"steered right to {right}");
        input.SetDevice(false, Vector2.Zero);
        game.Seconds(0.5f);
        RunnerGame.Near(right, game.Leader.Transform.Position.X, 0.6f, "let go, the leader stays where it was steered");
    }
}
