using BallSiege.Game;

namespace BallSiege.Tests.Game;

public sealed class EndPanelTests
{
    [Fact]
    public void The_panel_counts_up_what_this_level_earned_and_follows_a_late_gain()
    {
        using var game = TestGame.With(("Level", 4), ("Core.Money", 500));
        game.Host.RunFrames(1);
        game.Main.StartGame();
        game.Host.RunFrames(10);
        game.Money.ChangeCoins(75);                  // a wall during the run
        game.Host.RunFrames(10);
        game.Main.EndingFunctions();
        var panel = game.Scene.Single<EndPanel>()!;
        Assert.Equal("Level 5 complete", panel.title.Text);
        Assert.Equal("+0", panel.earned.Text);       // the count waits for the pop-in
        game.Host.RunFor(panel.countDelay + panel.countSeconds * 0.3f);
        Assert.InRange(panel.ShownEarned, 1, 74);    // under way
        game.Host.RunFor(panel.countSeconds);
        Assert.Equal("+75", panel.earned.Text);
        game.Money.ChangeCoinInstanceWorld(3, System.Numerics.Vector3.Zero); // a part reaching the water afterwards
        game.Host.RunFrames(1);
        Assert.Equal("+78", panel.earned.Text);
        Assert.Equal(575 + 3, game.Money.Money);
    }
}
