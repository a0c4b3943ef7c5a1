/*
 * Checks the effect clips themselves, then plays a run and reads from audio.Recent() which effects
 * the game asked for. ClearRecent empties that record before a stage, so a later assertion cannot
 * be met by an earlier sound.
 */
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Scenes;
using BallSiege.Tests.Runner;

namespace BallSiege.Tests.Game;

public sealed class SoundTests
{
    [Fact]
    public void Every_effect_is_made_at_start_up_short_and_not_silent()
    {
        using var game = new RunnerGame();
        var audio = game.Scene.Audio;
        foreach (var name in GameSounds.All)
        {
            var clip = audio.Clip(name);
            Assert.NotNull(clip);
            Assert.InRange(clip.Seconds, 0.05f, 1f);
            // Widening to int first keeps Math.Abs from throwing on the lowest value of a narrower
            // signed type.
            Assert.Contains(clip.Samples, v => Math.Abs((int)v) > 3000);
        }
    }

    [Fact]
    public void A_run_asks_for_the_button_the_gates_a_lost_ball_and_the_coins()
    {
        using var game = new RunnerGame();
        var audio = game.Scene.Audio;
        audio.ClearRecent();
        game.Scene.Find(StartScreenBuilder.StartControl)!.Get<Button>()!.Click();
        Assert.Equal([GameSounds.Button], audio.Recent());

        // Level 0: gate pairs at z 30 and 62, then a plain obstacle on the right at z 92.
        game.Host.Stick(1f, 0f);
        game.Host.PointerDown(270, 700);
        game.Seconds(4f);
        Assert.Contains(GameSounds.GatePassed, audio.Recent());
        game.Seconds(6f);
        // The record now spans 10 s and both gate pairs, so 2 means one sound for each pair
        // passed.
        Assert.Equal(2, audio.Recent().Count(n => n == GameSounds.GatePassed));
        Assert.Contains(GameSounds.BallLost, audio.Recent());

        audio.ClearRecent();
        game.Scene.Single<MoneySystem>()!.ChangeCoins(25);
        game.Seconds(3f);
        Assert.Contains(GameSounds.CoinArrived, audio.Recent());
    }
}
