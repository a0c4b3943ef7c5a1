/*
 * Follows the steering hint through a first run, a press, a drag and a reloaded scene, where the
 * flag stored under SteerHint.SeenKey must keep it hidden.
 */
using BallSiege.Game;
using BallSiege.Tests.Runner;

namespace BallSiege.Tests.Game;

public sealed class SteerHintTests
{
    /// <summary>
    /// Looked up afresh on each call, because LoadScene builds new objects and a kept reference
    /// would belong to the old scene.
    /// </summary>
    private static BallSiege.Engine.Core.GameObject Pill(RunnerGame game) => game.Scene.Find("SteerHint")!;

    [Fact]
    public void The_hint_shows_from_the_start_of_the_first_run_until_the_first_drag_and_then_never_again()
    {
        using var game = new RunnerGame();
        Assert.False(Pill(game).ActiveSelf);
        game.Main.StartGame();
        game.Seconds(1f);
        Assert.True(Pill(game).ActiveSelf);
        game.Host.PointerDown(270, 700); // a press without a drag is not steering
        game.Seconds(0.5f);
        Assert.True(Pill(game).ActiveSelf);
        game.Host.Stick(0.6f, 0f);
        game.Seconds(0.5f);
        Assert.False(Pill(game).ActiveSelf);
        Assert.Equal(1, game.Scene.Settings.GetInt(SteerHint.SeenKey));

        // The level played again from its start: no hint.
        game.Host.PointerUp();
        // With the stick still held, the hint could stay hidden because of the steering and not
        // because of the stored flag.
        game.Host.ReleaseStick();
        game.Scene.LoadScene(0);
        game.Host.Step();
        game.Main.StartGame();
        game.Seconds(1f);
        Assert.False(Pill(game).ActiveSelf);
    }
}
