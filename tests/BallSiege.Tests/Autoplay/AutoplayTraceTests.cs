/*
 * Lets an AutoPlayer play one level for at most 3600 frames and writes samples of its state to the
 * test output; nothing is asserted, so the test fails only when something throws.
 */
using BallSiege.Autoplay;
using BallSiege.Game;
using BallSiege.Launchers;
using Xunit;
using Xunit.Abstractions;

namespace BallSiege.Tests.Autoplay;

public sealed class AutoplayTraceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(5, 4)]
    public void Trace(int level, int count)
    {
        using var game = TestGame.With(("Level", level), ("CountLv", count), ("IncomeLv", 1));
        var player = new AutoPlayer();
        for (int i = 0; i < 60 * 60 && game.Main.State is not LevelState.EndPanel; i++)
        {
            player.BeforeFrame(game.Scene);
            game.Host.Step();
            var m = game.Scene.Single<BallSiege.Runner.Movement>()!;
            var c = game.Scene.Single<ShooterController>();
            var s = game.Scene.Single<Slingshot>();
            // Frame numbers become seconds at 60 a second, so there is a sample every half second
            // while the level runs, from t 0.00 at frame 0 to t 28.00 at frame 1680 at the latest.
            if (i % 30 == 0 && game.Main.State is LevelState.Running && i < 1700) output.WriteLine($"t {i/60f:F2} {game.Main.State} crowd {game.Main.activeBalls.GetCount()} z {m.Transform.Position.Z:F1} x {m.Transform.Position.X:F2} lane {player.LastLane:F2} ctl {(c is null ? "-" : $"{c.SlingshotChosen}/{c.CannonChosen}")} sling {(s is null ? "-" : $"{s.GetCount()} ready {s.IsReady} hold {s.IsHolding} fired {s.Fired}")} ptr {game.Scene.Input.PointerHeld} bombs {player.Levels[0].bombs}");
        }
    }
}
