/*
 * Plays the opening seconds of a run through the input device calls and checks how far sideways
 * the leader goes. A press starts the run, and the stick vector alone steers it from then on. One
 * test hands over a full stick directly, the other builds the stick frame by frame with KeyStick.
 */
using System.Numerics;
using BallSiege.Engine.Input;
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

    [Theory]
    [InlineData(0.15f, -0.6f, 0f)] // a tap: a little to the left, nowhere near the left gate at -1.5
    [InlineData(1.5f, -3f, -2f)] // held: all the way over
    public void Left_held_through_the_key_stick_steers_as_far_as_it_was_held(float held, float min, float max)
    {
        using var game = new RunnerGame();
        var input = game.Host.Services.Input;
        // Press and release arrive with no frame between them, and the run must still start.
        input.SetDevice(true, Vector2.Zero);
        input.SetDevice(false, Vector2.Zero);
        game.Seconds(0.5f);
        Assert.Equal(LevelState.Running, game.Main.State);
        // The window feeds the key stick each frame, as here.
        var keys = new KeyStick();
        float least = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            // 0.15 s makes 9 held frames of the 150, 1.5 s makes 90; the key is up for the rest.
            input.SetDevice(false, keys.Update(frame < held * 60f, false, false, false, 1f / 60f));
            game.Host.Step();
            least = MathF.Min(least, game.Leader.Transform.Position.X);
        }
        Assert.InRange(least, min, max);
        // The tap's range reaches up to 0, so this is what proves that the leader moved.
        Assert.True(least < -0.05f, $"the leader went to {least}");
    }
}
