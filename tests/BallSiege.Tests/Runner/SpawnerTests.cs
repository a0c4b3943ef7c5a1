/*
 * Checks the ball spawner through a ball's life: copied into the pool, placed on a slot in the
 * crowd, removed by a gate or obstacle, brought back, and handed to the cannon at the end. Pool
 * order matters throughout, because balls join from the lowest index and gates take from the
 * highest. Most tests gather a crowd, call the spawner and let time run, since slides and removals
 * take several frames. The registry then tells who is in the crowd, and a ball's status and parent
 * tell whether it has left.
 */
using BallSiege.Elements.Obstacles;
using BallSiege.Engine.Hosting;
using BallSiege.Runner;
using BallSiege.Scenes;
using static BallSiege.Tests.Runner.RunnerGame;

namespace BallSiege.Tests.Runner;

public sealed class SpawnerTests
{
    [Fact]
    public void Seven_balls_fill_three_rows_of_three_three_and_one()
    {
        using var game = new RunnerGame();
        game.Crowd(7);
        float[] xs = [-1.1f, 0f, 1.1f];
        for (int k = 0; k < 7; k++)
        {
            var slot = game.Pool[k].GameObject.Get<OffsetValue>()!;
            Assert.Equal(xs[k % 3], slot.value);
            // Integer division gives the row and the remainder the column: ball 6 stands in column
            // 0 of row 3, at z 0.3 − 1.6 = −1.3.
            Assert.Equal(k / 3 + 1, slot.row);
            Near(0.3f - 0.8f * (k / 3), slot.valueZ, 1e-5f, $"slot {k} z");
            Near(slot.valueZ, game.Pool[k].LocalPosition.Z, 1e-3f, $"ball {k} settled z");
        }
        // The cursor points at the next free slot: seven balls leave it on column 1 of row 3,
        // whose x offset is 0.
        Assert.Equal((1, 3, 0f), (game.Spawner.Cursor.Index, game.Spawner.Cursor.Row, game.Spawner.Cursor.Value));
        // Settled on their slots: across from the standing leader by the slot's column.
        float leaderX = game.Leader.Transform.Position.X;
        for (int k = 0; k < 7; k++) Near(leaderX + xs[k % 3], game.Pool[k].Position.X, 1e-3f, $"ball {k} x");
    }

    [Fact]
    public void BallSpawn_places_the_first_ball_at_once_and_one_more_every_10_ms()
    {
        // Frames must be shorter than the 10 ms between balls, or the spacing could not be seen.
        using var game = new RunnerGame(frameTime: 0.005f);
        game.Spawner.BallSpawn(5);
        Assert.Equal(1, game.Registry.GetCount());
        var counts = new List<int>();
        for (int f = 0; f < 10; f++)
        {
            game.Host.Step();
            counts.Add(game.Registry.GetCount());
        }
        // Frames of 5 ms: a ball joins every second frame until the five are out.
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 4, 4, 5, 5, 5 }, counts);
    }

    [Fact]
    public void ResetValues_with_five_balls_leaves_the_cursor_on_the_last_slot_of_row_two()
    {
        using var game = new RunnerGame();
        game.Crowd(5);
        game.Spawner.ResetValues();
        var c = game.Spawner.Cursor;
        // Five balls fill row one and two places of row two, so the cursor waits at its third
        // place, x 1.1 and z 0.3 − 0.8 = −0.5.
        Assert.Equal((2, 2, 1.1f), (c.Index, c.Row, c.Value));
        Near(-0.5f, c.Z, 1e-5f, "cursor z");
    }

    [Fact]
    public void Layouts_in_a_row_keep_one_slide_per_axis_on_each_ball_and_still_settle_every_ball_on_its_slot()
    {
        using var game = new RunnerGame();
        game.Crowd(30);
        var tweens = game.Scene.Tweens;
        // Taken once the crowd has settled, so that tweens which belong to other things are not
        // counted against the balls.
        int before = tweens.ActiveCount;
        // An obstacle takes several balls in one frame, and each removal lays the crowd out again.
        for (int k = 0; k < 5; k++) game.Spawner.ResetValues();
        game.Host.Step();
        for (int k = 0; k < 5; k++)
        {
            game.Spawner.ResetValues();
            game.Host.Step();
        }
        // Two slides for each of the 30 balls at most. If a new layout added slides without ending
        // the old ones, ten layouts would go far past 60.
        Assert.InRange(tweens.ActiveCount - before, 0, 2 * 30);
        game.Seconds(1f);
        for (int k = 0; k < 30; k++)
        {
            var slot = game.Pool[k].GameObject.Get<OffsetValue>()!;
            Near(slot.valueZ, game.Pool[k].LocalPosition.Z, 1e-3f, $"ball {k} settled z");
            Near(0.5f, game.Pool[k].LocalPosition.Y, 1e-3f, $"ball {k} settled y");
        }
    }

    [Fact]
    public void Obstacle_removals_one_after_another_each_take_their_ball()
    {
        using var game = new RunnerGame();
        game.Crowd(6);
        for (int k = 5; k >= 2; k--)
        {
            // The remainder runs through the three obstacle types: 2, 1, 0 and 2 again.
            game.Spawner.DestroySpecific(game.Pool[k], k % 3);
            // Waits only after even k, so balls 5 and 4 go in the same frame, and 3 and 2 together
            // 0.3 s later. Both overlapping and separate removals are covered.
            if (k % 2 == 0) game.Seconds(0.3f);
        }
        game.Seconds(0.6f);
        Assert.Equal([game.Pool[0], game.Pool[1]], game.Registry.activeBalls);
        for (int k = 2; k < 6; k++) Assert.Same(game.Spawner.ballInactiveParent, game.Pool[k].Parent);
        // A removal routine left running could still act on its ball later.
        Assert.Equal(0, game.Scene.Routines.Count);
    }

    /// <summary>
    /// The big balls in the rows are one fewer than the whole tenth, and not below zero: 25 gives 2
    /// − 1 = 1 and 19 gives 1 − 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(25, 24, 1)]
    [InlineData(19, 18, 0)]
    [InlineData(1, 0, 0)]
    public void Pool_holds_totalSpawn_minus_one_balls_and_a_tenth_big_ones(int totalSpawn, int normal, int big)
    {
        using var game = new RunnerGame(totalSpawn);
        game.Seconds(1f);
        Assert.True(game.Spawner.PoolComplete);
        Assert.Equal((normal, big), (game.Spawner.totalBalls.Count, game.Spawner.bigBalls.Count));
    }

    [Fact]
    public void A_spawn_before_the_pool_is_whole_still_brings_every_ball_asked_for()
    {
        // The pool is copied a few balls a frame from the first frame on; a spawn asked for at load, before any of it
        // is there, walks on into the balls still to come, in the pool's order.
        using var host = new HeadlessHost(new GameSceneFactory());
        // Uses the host directly because RunnerGame steps a frame in its constructor, and the pool
        // would no longer be empty.
        var spawner = host.Scene.Single<BallSpawner>()!;
        Assert.Empty(spawner.totalBalls);
        spawner.BallSpawn(150);
        host.RunFor(3f);
        var registry = host.Scene.Single<ActiveBalls>()!;
        Assert.Equal(150, registry.GetCount());
        Assert.True(spawner.PoolComplete);
        Assert.Equal(spawner.totalBalls.Take(150), registry.activeBalls);
    }

    [Fact]
    public void A_spawn_beyond_the_pool_places_what_the_pool_has()
    {
        // A totalSpawn of 6 gives a pool of 5, so half of the ten balls asked for do not exist.
        using var game = new RunnerGame(6);
        game.Spawner.BallSpawn(10);
        game.Seconds(1f);
        Assert.Equal(5, game.Registry.GetCount());
    }

    /// <summary>
    /// What is left is the crowd less the request, but at least 1: 10 − 3 = 7, while 3 − 5 stops at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(4, 0, 4)]
    [InlineData(10, 3, 7)]
    public void DestroyBall_always_leaves_one_ball(int crowd, int request, int left)
    {
        using var game = new RunnerGame();
        game.Crowd(crowd);
        game.Spawner.DestroyBall(request);
        game.Seconds(1f);
        Assert.Equal(left, game.Registry.GetCount());
    }

    [Fact]
    public void DestroyBall_takes_the_highest_pool_indices_and_never_the_first_ball()
    {
        using var game = new RunnerGame();
        game.Crowd(3);
        game.Spawner.DestroyBall(2);
        game.Seconds(1f);
        Assert.Equal([game.Pool[0]], game.Registry.activeBalls);
        Assert.False(Status(game.Pool[2]).status);
        Assert.Same(game.Spawner.ballInactiveParent, game.Pool[2].Parent);
    }

    [Fact]
    public void DestroySpecific_never_takes_the_last_ball()
    {
        using var game = new RunnerGame();
        game.Crowd(1);
        game.Spawner.DestroySpecific(game.Pool[0], 1);
        // Runs well past the 150 ms a removal takes, so one that was merely delayed would show.
        game.Seconds(0.5f);
        Assert.Equal(1, game.Registry.GetCount());
        Assert.True(Status(game.Pool[0]).status);
    }

    // A blade zone laid over the whole crowd at once: every ball enters it in the same physics step (a gate taking
    // balls in that frame too, where asked). However many go, one ball stays, and it is one that never burst.
    [Theory]
    [InlineData(2, 0)]
    [InlineData(7, 0)]
    [InlineData(12, 0)]
    [InlineData(12, 5)]
    [InlineData(4, 4)]
    public void Balls_entering_one_blade_zone_in_the_same_step_never_empty_the_crowd(int crowd, int gateTakes)
    {
        using var game = new RunnerGame();
        game.Crowd(crowd);
        var blade = game.Scene.CreateObject("Blade");
        var centre = game.Spawner.ballActiveParent.Position;
        blade.Transform.Position = centre;
        var zone = blade.Add<BallSiege.Engine.Physics.BoxCollider>();
        zone.IsTrigger = true;
        // Far wider than the crowd: twelve balls make four rows, 2.4 deep and 2.2 across, so none
        // starts outside the zone.
        zone.Size = new System.Numerics.Vector3(12f, 4f, 30f);
        var trigger = blade.Add<ObstacleTrigger>();
        trigger.type = ObstacleTrigger.HorizontalCut;
        trigger.main = game.Main;
        // Asked for before the first step, so the gate's removals and the blade's compete for the
        // same balls.
        if (gateTakes > 0) game.Main.DeSpawnBall(gateTakes);
        int least = int.MaxValue;
        for (int frame = 0; frame < 60; frame++)
        {
            game.Host.Step();
            // Keeps the lowest count of the 60 frames, so a crowd that was empty for only one
            // frame still fails.
            least = Math.Min(least, game.Registry.GetCount());
        }
        Assert.Equal(1, least);
        Assert.Equal(1, game.Registry.GetCount());
        Assert.Equal(1, game.Spawner.Staying);
        Assert.False(OwnMeshShown(game.Registry.activeBalls[0]), "the ball that stays never burst");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Obstacle_types_give_their_look(int type)
    {
        using var game = new RunnerGame();
        game.Crowd(3);
        var ball = game.Pool[1];
        var status = Status(ball);
        game.Spawner.DestroySpecific(ball, type);
        // The look changes only when the ball leaves the crowd; at the call itself just the
        // particle burst plays.
        Assert.True(OwnMeshShown(ball));
        Assert.Equal(1, status.breakParticle!.PlayCount);
        // 0.1 s and 0.2 s lie on both sides of the 150 ms delay.
        game.Seconds(0.1f);
        Assert.True(status.status); // still in the crowd during the 150 ms
        game.Seconds(0.1f);
        Assert.False(status.status);
        Assert.Equal(2, game.Registry.GetCount());
        Assert.Same(game.Spawner.ballInactiveParent, ball.Parent);
        var cut = type == 1 ? status.horizontal! : type == 2 ? status.vertical! : null;
        Assert.Equal(type == 0, OwnMeshShown(ball));
        Assert.Equal(type == 1, status.horizontal!.ActiveSelf);
        Assert.Equal(type == 2, status.vertical!.ActiveSelf);
        // The cut pieces are detached, so they do not follow the ball when it moves under the
        // inactive parent.
        if (cut is not null) Assert.Null(cut.Transform.Parent);
    }

    [Fact]
    public void A_ball_that_rejoins_has_its_pieces_put_back_and_hidden()
    {
        // A pool of two, both in the crowd, means that the later spawn of one can only bring back
        // the ball removed here.
        using var game = new RunnerGame(3);
        game.Crowd(2);
        var ball = game.Pool[1];
        game.Spawner.DestroySpecific(ball, 1);
        game.Seconds(0.5f);
        var holder = Status(ball).horizontal!;
        // Moves a piece by hand, as a burst would scatter it, to show that rejoining puts it back.
        holder.Transform.GetChild(0).LocalPosition = new System.Numerics.Vector3(3, 0, 0);
        game.Spawner.BallSpawn(1);
        // No step is needed, because the first ball of a spawn is placed within the call.
        Assert.True(Status(ball).status);
        Assert.False(holder.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, holder.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void Ending_hands_twelve_balls_to_the_cannon_and_heaps_them_at_the_gathering_point()
    {
        using var game = new RunnerGame();
        game.Crowd(12);
        var gather = game.Scene.Find("Gather")!.Transform;
        game.Spawner.Ending(gather);
        // The handover comes at about half a second: nothing at 0.45 s, all twelve balls by 0.52
        // s.
        game.Seconds(0.45f);
        Assert.Equal(0, game.Cannon.GetCount());
        game.Seconds(0.07f);
        Assert.Equal(12, game.Cannon.GetCount());
        // The cannon receives them from the highest pool index down: its first ball is Pool[11],
        // its last Pool[0].
        for (int k = 0; k < 12; k++) Assert.Same(game.Pool[11 - k], game.Cannon.shooterBalls[k]);
        Assert.Equal(0, game.Registry.GetCount());
        Assert.All(game.Cannon.shooterBalls, b => Assert.Equal(1, b.GameObject.Get<EndSquash>()!.Played));
        // Now 0.99 s after Ending, when the balls should be at the top of their rise, 2 above the
        // gathering point.
        game.Seconds(0.47f);
        foreach (var b in game.Cannon.shooterBalls) Near(gather.Position + new System.Numerics.Vector3(0, 2, 0), b.Position, 0.1f, "risen");
        // At 1.32 s they have come down into a heap, each within 0.351 of the point on every axis
        // and shrunk to a quarter.
        game.Seconds(0.33f);
        foreach (var b in game.Cannon.shooterBalls)
        {
            Near(gather.Position, b.Position, 0.351f, "heaped");
            Near(0.25f, b.LocalScale.X, 0.01f, "scale");
        }
        // A second Ending finds an empty crowd, so it must not hand the same balls over again.
        game.Spawner.Ending(gather);
        game.Seconds(0.6f);
        Assert.Equal(12, game.Cannon.GetCount());
    }
}
