using System.Numerics;
using BallSiege.Engine.Physics;

namespace BallSiege.Tests.Launchers;

public sealed class SlingshotTests
{
    private const int OneBombLevel = 2;
    private const int ThreeBombLevel = 4;

    [Fact]
    public void No_bomb_in_the_sling_takes_the_cannon_at_once_and_never_enables_the_slingshot()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.EndRun();
        Assert.True(g.Controller.CannonChosen);
        for (int i = 0; i < 120; i++)
        {
            g.Host.Step();
            Assert.False(g.Slingshot.Enabled, $"slingshot enabled at frame {i}");
        }
        Assert.True(g.Cannon.Enabled);
        Assert.True(g.Cannon.IsReady);
        Assert.Equal(-3f, g.Slingshot.Transform.Position.Y);
    }

    [Fact]
    public void One_bomb_is_stacked_and_taken_1_5_s_after_the_run_then_the_cannon_follows_500_ms_after_the_shot()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.Load(1);
        g.EndRun();
        Assert.False(g.Controller.CannonChosen);
        g.Seconds(1.45f);
        Assert.True(g.Slingshot.Enabled);
        Assert.False(g.Slingshot.IsReady);
        g.Seconds(0.1f);
        Assert.True(g.Slingshot.IsReady);
        var bomb = g.Bombs[0].Transform;
        SlingshotGame.Near(g.Slingshot.bombInsidePosition.Position + new Vector3(0, 0.25f, 0), bomb.Position, 0.01f, "stacked bomb");
        Assert.Equal(0.5f, bomb.LocalScale.X, 3);

        g.PressAndRelease();
        g.Seconds(0.15f);
        Assert.Equal(1, g.Slingshot.Fired);
        Assert.Equal(0, g.Slingshot.GetCount());
        Assert.False(g.Bombs[0].GameObject.Get<RigidBody>()!.IsKinematic);
        Assert.False(g.Bombs[0].GameObject.Get<BoxCollider>()!.IsTrigger);
        Assert.False(g.Controller.CannonChosen);
        g.Seconds(0.4f);
        Assert.True(g.Controller.CannonChosen);
        g.Seconds(0.6f);
        Assert.False(g.Slingshot.Enabled);
        Assert.True(g.Cannon.Enabled);
        Assert.True(g.Cannon.GetCount() > 0, "the crowd was handed to the cannon after the last bomb");
    }

    [Fact]
    public void Three_bombs_stand_in_a_column_and_the_first_to_arrive_is_fired_first()
    {
        using var g = new SlingshotGame(ThreeBombLevel);
        g.Load(3);
        g.EndRun();
        g.Seconds(1.6f);
        var basePosition = g.Slingshot.bombInsidePosition.Position;
        for (int j = 0; j < 3; j++)
            SlingshotGame.Near(basePosition + new Vector3(0, (j + 1) * 0.25f, 0), g.Bombs[j].Transform.Position, 0.01f, $"bomb {j}");

        g.PressAndRelease();
        g.Seconds(0.2f);
        Assert.Equal([g.Bombs[1].Transform, g.Bombs[2].Transform], g.Slingshot.shooterBalls);
        Assert.False(g.Bombs[0].GameObject.Get<RigidBody>()!.IsKinematic);
        for (int j = 1; j < 3; j++)
            SlingshotGame.Near(basePosition + new Vector3(0, (j + 1) * 0.25f, 0), g.Bombs[j].Transform.Position, 0.01f, $"bomb {j} after the shot");

        // While bombs remain, the check after each shot keeps the sling ready for the next.
        g.Seconds(0.6f);
        Assert.False(g.Controller.CannonChosen);
        Assert.True(g.Slingshot.IsReady);
        g.PressAndRelease();
        g.Seconds(0.2f);
        Assert.Equal([g.Bombs[2].Transform], g.Slingshot.shooterBalls);
    }

    [Fact]
    public void Press_and_release_in_the_same_frame_fires_the_bomb()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.Load(1);
        g.EndRun();
        g.Seconds(1.6f);
        g.Host.PointerDown(270, 700);
        g.Host.PointerUp();
        g.Host.Step();
        Assert.False(g.Slingshot.IsHolding);
        g.Seconds(0.15f);
        Assert.Equal(1, g.Slingshot.Fired);
        Assert.True(g.Bombs[0].GameObject.Get<RigidBody>()!.Velocity.Z > 5f, "the bomb flies toward the building");
    }

    [Fact]
    public void Holding_pulls_the_bomb_back_and_the_stick_at_rest_centres_the_aim_within_half_a_second()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.Load(1);
        g.EndRun();
        g.Seconds(1.6f);
        var s = g.Slingshot;
        var target = s.targetPos;
        target.Position = new Vector3(s.clampX.Y, s.clampY.X, target.Position.Z);
        g.Host.Stick(0f, 0f);
        g.Host.PointerDown(270, 700);
        g.Host.Step();
        Assert.True(s.IsHolding);
        g.Seconds(0.5f);
        var centre = new Vector2((s.clampX.X + s.clampX.Y) * 0.5f, (s.clampY.X + s.clampY.Y) * 0.5f);
        Assert.Equal(centre.X, target.Position.X, 2);
        Assert.Equal(centre.Y, target.Position.Y, 2);
        SlingshotGame.Near(s.holdingPosition.Position, g.Bombs[0].Transform.Position, 0.05f, "held bomb");
        Assert.Equal(0, s.Fired);
    }

    [Fact]
    public void A_bomb_that_reaches_the_sling_after_the_cannon_was_chosen_is_never_fired()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.EndRun();
        g.Seconds(0.2f);
        g.Load(1);
        g.Seconds(2f);
        g.PressAndRelease();
        g.Seconds(1f);
        Assert.Equal(0, g.Slingshot.Fired);
        Assert.Equal(1, g.Slingshot.GetCount());
        Assert.True(g.Bombs[0].GameObject.Get<RigidBody>()!.IsKinematic);
        Assert.False(g.Slingshot.Enabled);
    }
}
