/*
 * Exercises a run lost at a wall, from the contact itself to the retry. Two tests set a wall's
 * number and the crowd directly in a RunnerGame, and check the rule for losing and the label
 * colour that warns of it. The other two start a TestGame from stored settings and reach play
 * through the start screen, one with a held stick and one with AutoPlayer. A retry replaces the
 * scene object, so those two keep the lost scene and compare references to see that the level was
 * loaded again.
 */
using System.Numerics;
using BallSiege.Autoplay;
using BallSiege.Elements.Walls;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Game;
using BallSiege.Runner;
using BallSiege.Scenes;
using BallSiege.Tests.Runner;

namespace BallSiege.Tests.Destructibles;

public sealed class LostRunTests
{
    private static Brick Wall(RunnerGame game) => game.Scene.FindObjectOfType<Brick>()!;

    [Fact]
    public void Pushed_back_once_and_met_again_with_too_few_balls_the_run_is_lost_and_everything_stops()
    {
        using var game = new RunnerGame();
        var wall = Wall(game);
        // Equal numbers are the edge of the rule: 10 balls against 10 still lose, and the panel
        // asks for 10 + 1 = 11.
        wall.hp = 10;
        game.Crowd(10);
        game.Leader.Transform.Position = new Vector3(0f, 0.5f, wall.Transform.Position.Z - 1.2f);
        // The first contact only pushes back; the leader creeps and runs on into the wall again.
        game.Seconds(0.45f);
        Assert.Equal(LevelState.Start, game.Main.State);
        game.Host.RunUntil(() => game.Main.State == LevelState.Failed, 3f, "the second contact loses the run");
        var panel = game.Main.failUI!;
        Assert.Equal(11, panel.Needed);
        Assert.Equal("Need 11 balls", panel.need.Text);
        // Positions are read once the run is lost and again 1.5 s later, so a leader or ball still
        // moving shows up as a difference.
        float z = game.Leader.Transform.Position.Z;
        var ball = game.Registry.activeBalls[^1];
        float ballZ = ball.Position.Z;
        game.Seconds(1.5f);
        Assert.Equal(z, game.Leader.Transform.Position.Z, 3);
        Assert.Equal(ballZ, ball.Position.Z, 2);
        Assert.Equal(10, game.Registry.GetCount());
        // Nothing was spent on the lost contact: the wall keeps its 10 and has been paid no balls.
        Assert.Equal((10, 0, false), (wall.hp, wall.Paid, wall.Attacking));
        Assert.Equal(LevelState.Failed, game.Main.State);
    }

    [Fact]
    public void The_wall_label_is_red_while_the_crowd_is_no_larger_than_its_number()
    {
        using var game = new RunnerGame();
        var wall = Wall(game);
        wall.hp = 3;
        var label = wall.text!;
        Assert.Equal(wall.safeColor, label.Color); // no crowd yet: the start screen shows the plain label
        // (balls added or taken, crowd after it, red)
        (int Change, int Crowd, bool Red)[] steps = [(1, 1, true), (2, 3, true), (1, 4, false), (5, 9, false), (-6, 3, true), (-1, 2, true)];
        // The changes add up within one game (1, 3, 4, 9, 3, 2), so the crowd meets the wall's 3
        // once while growing and once while shrinking, and is red both times.
        foreach (var (change, crowd, red) in steps)
        {
            if (change > 0) game.Spawner.BallSpawn(change);
            else game.Spawner.DestroyBall(-change);
            game.Seconds(0.5f);
            Assert.Equal(crowd, game.Registry.GetCount());
            Assert.True(label.Color == (red ? wall.dangerColor : wall.safeColor), $"crowd {crowd} against 3: {(red ? "red" : "plain")}");
        }
        // With equal colours the checks in the loop could not tell red from plain.
        Assert.NotEqual(wall.safeColor, wall.dangerColor);
    }

    // Ten balls and the stick held in one lane: the third level (stored 2) in the middle meets a wall of 16 with
    // three balls and earns nothing; the fourth (stored 3) on the left is paid by walls and water, then turned away.
    [Theory]
    [InlineData(2, 0f, false)]
    [InlineData(3, -1f, true)]
    public void A_level_lost_at_a_wall_shows_the_fail_panel_and_try_again_brings_back_its_start_screen_keeping_only_the_money(
        int level, float lane, bool earns)
    {
        using var game = TestGame.With(("Level", level), ("CountLv", 10), ("IncomeLv", 1), ("Core.Money", 5));
        game.Host.Step();
        var before = game.Settings.All().ToDictionary(kv => kv.Key, kv => kv.Value);
        Click(game, StartScreenBuilder.StartControl);
        game.Host.Stick(lane, 0f);
        int least = int.MaxValue;
        // The cap of 2400 frames makes a run that is never lost fail at the state check below
        // instead of looping forever.
        for (int frame = 0; frame < 60 * 40 && game.Main.State != LevelState.Failed; frame++)
        {
            game.Host.Step();
            // The count starts only after frame 30, so a small crowd in the opening frames does
            // not lower the minimum.
            if (frame > 30) least = Math.Min(least, game.Scene.Single<ActiveBalls>()!.GetCount());
        }
        Assert.Equal(LevelState.Failed, game.Main.State);
        Assert.True(least >= 1, "the crowd never empties");
        int money = game.Money.Money;
        Assert.True(earns ? money > 5 : money == 5, $"the balance went from 5 to {money}");

        game.Host.ReleaseStick();
        game.Host.RunFor(0.5f);
        var lost = game.Scene;
        Click(game, StartScreenBuilder.RetryControl);
        Assert.NotSame(lost, game.Scene);
        game.Host.Step(); // the new scene's first frame fills its labels
        Assert.Equal(LevelState.Start, game.Main.State);
        Assert.Equal($"Level {level + 1}", game.Main.levelUI.Text);
        Assert.Equal(money, game.Money.Money);
        var after = game.Settings.All().ToDictionary(kv => kv.Key, kv => kv.Value);
        // Only the balance may differ, so it is put into the earlier snapshot as text; the
        // comparison then fails on any other setting changed, added or removed.
        before["Core.Money"] = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_autoplayer_on_the_fail_panel_clicks_try_again_and_plays_the_level_again()
    {
        using var game = TestGame.With(("Level", 4), ("CountLv", 3));
        var player = new AutoPlayer();
        for (int frame = 0; frame < 120; frame++)
        {
            player.BeforeFrame(game.Scene);
            game.Host.Step();
        }
        Assert.Equal(LevelState.Running, game.Main.State);
        // The loss is forced here, so the test does not depend on how the autoplayer fares at a
        // wall.
        game.Main.Fail(30);
        var lost = game.Scene;
        for (int frame = 0; frame < 240 && ReferenceEquals(lost, game.Scene); frame++)
        {
            player.BeforeFrame(game.Scene);
            game.Host.Step();
        }
        Assert.NotSame(lost, game.Scene);
        player.BeforeFrame(game.Scene); // the player takes in the new start screen
        // Level 4 is listed twice, once for the lost try and once for the retry, and neither
        // counts as completed.
        Assert.Equal([4, 4], player.Levels.Select(l => l.level));
        Assert.False(player.Levels[0].reachedEndPanel);
        Assert.Equal(0, player.LevelsCompleted);
        Assert.Equal(4, game.Settings.GetInt("Level"));
    }

    // Press and release at the control's centre, as a player's tap.
    private static void Click(TestGame game, string control)
    {
        var at = AutoPlayer.ControlCentre(game.Scene, control);
        Assert.True(at is not null, $"'{control}' is shown");
        // Press and release each get their own frame, so the game sees the button down before it
        // goes up.
        game.Host.PointerDown(at.Value.X, at.Value.Y);
        game.Host.Step();
        game.Host.PointerUp();
        game.Host.Step();
    }
}
