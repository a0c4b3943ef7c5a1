using BallSiege.Autoplay;
using BallSiege.Game;
using Xunit;
using Xunit.Abstractions;

namespace BallSiege.Tests.Autoplay;

public sealed class AutoplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Autoplay_reaches_the_end_zone_with_a_crowd(int level)
    {
        using var game = TestGame.With(("Level", level), ("CountLv", 1), ("IncomeLv", 1));
        var player = new AutoPlayer();
        for (int i = 0; i < 60 * 90 && game.Main.State is LevelState.Start or LevelState.Running; i++)
        {
            player.BeforeFrame(game.Scene);
            game.Host.Step();

        }
        output.WriteLine($"level {level}: state {game.Main.State} crowd {player.Levels[0].crowd} frames {player.Levels[0].frames}");
        Assert.Equal(LevelState.Finishing, game.Main.State);
        Assert.True(player.Levels[0].crowd > 0);
    }
}
