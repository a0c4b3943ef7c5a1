using BallSiege.Autoplay;
using BallSiege.Game;
using Xunit;
using Xunit.Abstractions;

namespace BallSiege.Tests.Autoplay;

public sealed class AutoplayTraceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3, 3)]
    public void Trace(int level, int count)
    {
        using var game = TestGame.With(("Level", level), ("CountLv", count), ("IncomeLv", 1));
        var player = new AutoPlayer();
        for (int i = 0; i < 60 * 60 && game.Main.State is LevelState.Start or LevelState.Running; i++)
        {
            player.BeforeFrame(game.Scene);
            game.Host.Step();
            var m = game.Scene.Single<BallSiege.Runner.Movement>()!;
            if (i % 30 == 0) output.WriteLine($"t {i/60f:F2} crowd {game.Main.activeBalls.GetCount()} x {m.Transform.Position.X:F2} z {m.Transform.Position.Z:F1} lane {player.LastLane:F2} axis {game.Scene.Input.GetAxis("Horizontal"):F2}");
        }
    }
}
