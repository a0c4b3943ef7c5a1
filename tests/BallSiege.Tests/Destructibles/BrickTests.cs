/*
 * Tests the wall that a crowd of balls breaks, and the loose bricks that pay when they reach
 * water. The wall tests set hp and the crowd size, put the leader into the wall's zone with Enter,
 * and let the game run while the wall takes balls from the registry. The crowd has to outnumber
 * the hit points to get through, otherwise it is pushed back. The two threshold rules,
 * ReleasesBricks and ThrowHeight, are checked as plain functions.
 */
using System.Numerics;
using BallSiege.Elements.Walls;
using BallSiege.Game;
using BallSiege.Tests.Runner;

namespace BallSiege.Tests.Destructibles;

public sealed class BrickTests
{
    private static Brick Wall(RunnerGame game) => game.Scene.FindObjectOfType<Brick>()!;

    // Puts the leader into the wall's zone; the physics step after it reports the entry.
    private static void Enter(RunnerGame game, Brick wall) =>
        game.Leader.Transform.Position = new Vector3(0f, 0.5f, wall.Transform.Position.Z - 1.2f);

    [Fact]
    public void A_crowd_no_larger_than_the_hit_points_is_pushed_back_and_loses_nothing()
    {
        using var game = new RunnerGame();
        var wall = Wall(game);
        wall.hp = 10;
        // Ten balls against ten hit points is the limit case: equal numbers are not enough, so not
        // one ball is spent.
        game.Crowd(10);
        Enter(game, wall);
        // The z at which Enter has just put the leader; the push has to carry it more than 3 units
        // back from there.
        float before = wall.Transform.Position.Z - 1.2f;
        game.Seconds(0.45f);
        Assert.True(game.Leader.Transform.Position.Z < before - 3f, "the leader is pushed back");
        game.Seconds(1f);
        Assert.Equal(10, game.Registry.GetCount());
        Assert.Equal((10, 0, false), (wall.hp, wall.Paid, wall.Attacking));
    }

    [Fact]
    public void Ten_hit_points_against_eleven_balls_throw_ten_count_the_label_down_and_pay_once()
    {
        using var game = new RunnerGame();
        var wall = Wall(game);
        wall.hp = 10;
        game.Crowd(11);
        // Taken before the attack, because the list shrinks as balls are thrown and its indices
        // then mean other balls.
        var first = game.Registry.activeBalls[0];
        var eleventh = game.Registry.activeBalls[10];
        int money = game.Scene.Single<MoneySystem>()!.Money;
        Enter(game, wall);
        var labels = new List<string>();
        for (int f = 0; f < 90; f++)
        {
            game.Host.Step();
            // Notes the label only when it changes, so the list shows the order of the numbers and
            // not how many frames each one stayed.
            if (labels.Count == 0 || labels[^1] != wall.text!.Text) labels.Add(wall.text!.Text);
        }
        // The opening 3 is the text the label had before the first throw: setting hp does not
        // rewrite it. The first hit then writes 9, one below the 10 set above.
        Assert.Equal(["3", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], labels);
        Assert.Equal(1, game.Registry.GetCount());
        // Balls are thrown from the front of the list, so the one left over is the last of the
        // eleven.
        Assert.Same(eleventh, game.Registry.activeBalls[0]);
        Assert.False(RunnerGame.Status(first).status);
        Assert.Equal((0, 1, false), (wall.hp, wall.Paid, wall.Attacking));
        // At least, not exactly, the reward is asked for, so money earned otherwise during these
        // 90 frames does not fail the test.
        Assert.True(game.Scene.Single<MoneySystem>()!.Money >= money + Brick.Reward, "the wall pays 25 money units");
        Assert.All(wall.fallBricks, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void A_run_that_ends_while_the_wall_is_still_attacked_is_not_set_off_again()
    {
        using var game = new RunnerGame();
        var wall = Wall(game);
        wall.hp = 10;
        game.Crowd(20);
        Enter(game, wall);
        game.Host.Step();
        // Makes sure the run is ended in the middle of an attack; with 20 balls the wall would
        // otherwise be broken through.
        Assert.True(wall.Attacking);
        // The creep carries the leader into the end zone before the last ball is thrown.
        game.Scene.Single<Main>()!.End(null);
        game.Seconds(1.5f);
        Assert.False(wall.Attacking);
        float z = game.Leader.Transform.Position.Z;
        game.Seconds(1f);
        // A leader set off again by the finished attack would have moved on during this second.
        Assert.Equal(z, game.Leader.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(10, 4)]
    [InlineData(11, 4)]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void The_loose_bricks_come_free_once_hp_falls_below_half_the_count(int count, int firstHp)
    {
        // Counts hp down as hits would and keeps the first value that frees the bricks; -1 means
        // none did. Half is taken in whole numbers: for 11 it is 5, so 4 is the first below it,
        // and for 1 it is 0, which hp never falls below.
        int found = -1;
        for (int hp = count - 1; hp >= 0; hp--)
            if (Brick.ReleasesBricks(hp, count)) { found = hp; break; }
        Assert.Equal(firstHp, found);
    }

    /// <summary>
    /// The rows fit (k - 1) / 2 in whole numbers times 0.5: balls 3 and 4 give 1 * 0.5, ball 10
    /// gives 4 * 0.5 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 0.5f)]
    [InlineData(5, 1f)]
    [InlineData(10, 2f)]
    public void Balls_are_thrown_higher_every_two(int k, float height) => Assert.Equal(height, Brick.ThrowHeight(k));

    [Fact]
    public void A_brick_pays_once_for_its_first_water_and_nothing_for_other_contacts()
    {
        using var game = new RunnerGame();
        var drop = game.Scene.CreateObject("Drop");
        drop.Transform.Position = new Vector3(-20f, 3f, 10f); // above the water beside the track
        var body = drop.Add<BallSiege.Engine.Physics.RigidBody>();
        drop.Add<BallSiege.Engine.Physics.BoxCollider>();
        var trigger = drop.Add<BrickTrigger>();
        (trigger.money, trigger.main) = (game.Scene.Single<MoneySystem>()!, game.Main);
        int money = game.Scene.Single<MoneySystem>()!.Money;
        game.Seconds(2f);
        Assert.True(trigger.IsTriggered);
        Assert.Equal(money + 1, game.Scene.Single<MoneySystem>()!.Money);
        // Dropped a second time over the water with its fall speed cleared. The trigger has
        // already fired, so the money stays at one more than before.
        drop.Transform.Position = new Vector3(-20f, 3f, 20f);
        body.Velocity = Vector3.Zero;
        game.Seconds(2f);
        Assert.Equal(money + 1, game.Scene.Single<MoneySystem>()!.Money);
    }
}
