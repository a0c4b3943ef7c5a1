/*
 * Checks how the cannon is aimed, readied and fired, and how ShooterController chooses between
 * slingshot and cannon. The firing tests skip the run: they hide the start screen, put pool balls
 * straight into the cannon and press the pointer for one frame. The choosing tests gather a real
 * crowd instead, swap in a fake slingshot whose bomb count they set, and call Check as the count
 * falls. Times are read from the game clock or set by running the host, so they are exact only to
 * a few frames.
 */
using System.Numerics;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Game;
using BallSiege.Launchers;

namespace BallSiege.Tests.Runner;

public sealed class LauncherTests
{
    /// <summary>
    /// Stands in for the sling so that a test sets the bomb count by hand and counts how often the
    /// controller readied it.
    /// </summary>
    private sealed class FakeSlingshot : Component, ISlingshot
    {
        public int bombs;
        public int Readied;
        public int GetCount() => bombs;
        public void StartShooter() => Readied++;
    }

    // The cannon of level 0 loaded with n balls from the pool, the start screen out of the way.
    private static Shooter Loaded(RunnerGame game, int n)
    {
        game.Scene.Find("StartScreen")!.SetActive(false);
        var cannon = game.Cannon;
        // Takes pool indices 1 to n, so ball 0 stays out of the cannon.
        for (int i = 1; i <= n; i++) cannon.AddBalls(game.Pool[i]);
        cannon.Enabled = true;
        // StartShooter makes the cannon ready; without it a press fires only in test mode.
        cannon.StartShooter();
        return cannon;
    }

    /// <summary>
    /// The step between down and up lets the game see the press. One frame has therefore passed
    /// when this returns, but the release has not been stepped yet.
    /// </summary>
    private static void Press(RunnerGame game)
    {
        game.Host.PointerDown(270, 500);
        game.Host.Step();
        game.Host.PointerUp();
    }

    [Fact]
    public void Three_balls_fire_175_ms_apart_counting_down_and_end_the_level_525_ms_after_the_press()
    {
        using var game = new RunnerGame();
        var cannon = Loaded(game, 3);
        Assert.Equal("3", cannon.text!.Text);
        Press(game);
        // Read after the frame that took the press, so the delay measured from here can be off by
        // a frame; the tolerance of 0.05 s covers three.
        float pressed = game.Host.Services.Clock.Time;
        var labels = new List<string> { "3" };
        float ended = -1f;
        for (int f = 0; f < 60; f++)
        {
            game.Host.Step();
            // Only changes are noted, so a number shown for many frames counts once, while a
            // skipped or repeated countdown would alter the list.
            if (labels[^1] != cannon.text.Text) labels.Add(cannon.text.Text);
            if (ended < 0 && LevelEnded(game)) ended = game.Host.Services.Clock.Time;
        }
        Assert.Equal(["3", "2", "1", "0"], labels);
        // Three balls at 175 ms each make 3 × 0.175 = 0.525 s, so the end comes one interval after
        // the third shot.
        RunnerGame.Near(0.525f, ended - pressed, 0.05f, "end of the level after the press");
        Assert.Equal(3, cannon.Launched);
        Assert.Equal(3, cannon.fire!.PlayCount);
        Assert.Empty(cannon.shooterBalls);
        Assert.All(cannon.popups, p => Assert.Equal(0f, p.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void An_empty_cannon_ends_the_level_at_the_first_press_without_a_shot()
    {
        using var game = new RunnerGame();
        var cannon = Loaded(game, 0);
        Assert.Equal("0", cannon.text!.Text);
        Press(game);
        // Press ran a single frame, so the end has to come within it, with no firing interval to
        // wait for.
        Assert.True(LevelEnded(game));
        Assert.Equal(0, cannon.fire!.PlayCount);
    }

    // The cannon has ended the level: the end panel waits for the collapse, or is up already.
    private static bool LevelEnded(RunnerGame game) =>
        game.Scene.Single<CollapseWait>()!.Waiting || game.Main.State == LevelState.EndPanel;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_press_before_the_cannon_is_ready_fires_only_in_test_mode(bool test, bool fires)
    {
        // Does not use Loaded, because that calls StartShooter and would make the cannon ready.
        using var game = new RunnerGame();
        game.Scene.Find("StartScreen")!.SetActive(false);
        var cannon = game.Cannon;
        cannon.AddBalls(game.Pool[1]);
        cannon.Enabled = true;
        cannon.test = test;
        Press(game);
        game.Seconds(0.5f);
        Assert.Equal(fires, cannon.Firing);
        Assert.Equal(fires ? 1 : 0, cannon.Launched);
    }

    /// <summary>
    /// A null x means that the aim must stay where it was. Outside the dead zone x is five times
    /// the axis, so 0.05, the smallest value that moves it, gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.04f, null)]
    [InlineData(-0.04f, null)]
    [InlineData(1f, 5f)]
    [InlineData(-1f, -5f)]
    [InlineData(0.05f, 0.25f)]
    public void The_aim_moves_only_outside_the_dead_zone_and_maps_the_axis_onto_its_range(float axis, float? x)
    {
        using var game = new RunnerGame();
        var cannon = game.Cannon;
        var target = cannon.targetPos!;
        float before = target.Position.X;
        float beforeY = target.Position.Y;
        cannon.Control(axis, axis);
        game.Seconds(0.3f);
        RunnerGame.Near(x ?? before, target.Position.X, 1e-3f, "aim x");
        // The height is worked out from the cannon's own clampY, so the test holds when that range
        // is tuned.
        float? y = x is null ? null : LauncherAim.Of(axis, cannon.clampY);
        RunnerGame.Near(y ?? beforeY, target.Position.Y, 1e-3f, "aim y");
    }

    /// <summary>
    /// The comparison is exact: an offset of 0.000005 must give a true zero, not a tiny push. The
    /// last row is 2 × 1.5 = 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.000005f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 3f)]
    public void The_impulse_is_the_distance_times_the_multiplier_and_none_at_the_muzzle(float dx, float dy, float dz, float expectedZ)
    {
        var impulse = Shooter.ImpulseOf(new Vector3(1, 2, 3), new Vector3(1 + dx, 2 + dy, 3 + dz), 1.5f);
        Assert.Equal(new Vector3(0, 0, expectedZ), impulse);
    }

    [Fact]
    public void Without_bombs_the_cannon_rises_takes_the_crowd_and_is_ready_a_second_later_and_repeat_checks_change_nothing()
    {
        using var game = new RunnerGame();
        var controller = game.Scene.Single<ShooterController>()!;
        var sling = game.Scene.CreateObject("Sling").Add<FakeSlingshot>();
        sling.Enabled = false;
        controller.slingshot = sling;
        game.Crowd(5);
        controller.Check();
        // The second call must not restart the rise or load the crowd twice; the times and the
        // count of 5 below would show either.
        controller.Check();
        // 0.45 s and then 0.55 s lie on both sides of the half second after which the cannon is
        // switched on; readiness follows by 1.05 s.
        game.Seconds(0.45f);
        Assert.False(controller.shooter.Enabled);
        game.Seconds(0.1f);
        Assert.True(controller.shooter.Enabled);
        Assert.Equal(0f, controller.shooterTransform.Position.Y, 3);
        Assert.Equal(5, controller.shooter.GetCount());
        Assert.False(controller.shooter.IsReady);
        game.Seconds(0.5f);
        Assert.True(controller.shooter.IsReady);
        controller.Check();
        game.Seconds(1.5f);
        Assert.Equal(5, controller.shooter.GetCount());
        Assert.False(sling.Enabled);
        Assert.Equal(0, sling.Readied);
    }

    [Fact]
    public void With_two_bombs_the_slingshot_comes_first_and_the_cannon_once_the_sling_is_empty()
    {
        using var game = new RunnerGame();
        var controller = game.Scene.Single<ShooterController>()!;
        var sling = game.Scene.CreateObject("Sling").Add<FakeSlingshot>();
        sling.Enabled = false;
        sling.bombs = 2;
        controller.slingshot = sling;
        game.Crowd(4);
        controller.Check();
        game.Seconds(0.55f);
        Assert.True(sling.Enabled);
        Assert.False(controller.shooter.Enabled);
        game.Seconds(0.5f);
        // The sling is enabled by 0.55 s, but its readying is only looked for half a second later.
        Assert.Equal(1, sling.Readied);

        sling.bombs = 1;
        controller.Check();
        game.Seconds(1.1f);
        // With a bomb left the check changes nothing: the sling is not readied again and the four
        // balls stay in the crowd.
        Assert.Equal((1, false, 4), (sling.Readied, controller.CannonChosen, game.Registry.GetCount()));

        sling.bombs = 0;
        controller.Check();
        game.Seconds(0.55f);
        Assert.True(controller.CannonChosen);
        Assert.False(sling.Enabled);
        Assert.True(controller.shooter.Enabled);
        // The crowd goes to the cannon only now that the last bomb is gone.
        Assert.Equal(4, controller.shooter.GetCount());
    }
}
