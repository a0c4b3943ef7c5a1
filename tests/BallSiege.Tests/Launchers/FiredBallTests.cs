using System.Numerics;
using BallSiege.Elements.Buildings;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Walls;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Tests.Launchers;

/// <summary>What becomes of fired balls in the real game scene: the fastest shot does not pass through the thinnest
/// solid part, and balls that leave the game stop being solved.</summary>
public sealed class FiredBallTests
{
    // The cannon's hardest shot: from the muzzle to the farthest corner of the aim's ranges.
    private static float FastestShot(Shooter cannon, float ballMass)
    {
        var muzzle = cannon.shootingPosition!.Position;
        float z = cannon.targetPos!.Position.Z;
        float fastest = 0f;
        foreach (float x in (float[])[cannon.clampX.X, cannon.clampX.Y])
            foreach (float y in (float[])[cannon.clampY.X, cannon.clampY.Y])
                fastest = MathF.Max(fastest, Shooter.ImpulseOf(muzzle, new Vector3(x, y, z), cannon.forceMultiplier).Length() / ballMass);
        return fastest;
    }

    // The thinnest solid piece of the scene: the sliver at the end of a wall's offset rows.
    private static RigidBody ThinnestBrick(TestGame game)
    {
        RigidBody? thinnest = null;
        float thickness = float.MaxValue;
        foreach (var wall in game.Scene.FindObjectsOfType<Brick>())
            foreach (var brick in wall.fallBricks)
            {
                var s = brick.Transform.LossyScale;
                float t = MathF.Min(s.X, MathF.Min(s.Y, s.Z));
                if (t < thickness) (thinnest, thickness) = (brick, t);
            }
        return thinnest!;
    }

    [Theory]
    [InlineData(1f, true, false)]
    [InlineData(2f, true, false)]
    [InlineData(2f, false, true)] // unswept, a shot this fast goes through: the case can tell the two apart
    public void Fastest_shot_at_the_thinnest_part_stops_at_it_when_swept(float speedFactor, bool continuous, bool passes)
    {
        using var game = new TestGame();
        game.Host.RunFrames(2);
        var cannon = game.Main.GetShooter();
        var sliver = ThinnestBrick(game);
        var ball = game.Main.ballSpawner.totalBalls[^1];
        var body = ball.GameObject.Get<RigidBody>()!;
        float fastest = FastestShot(cannon, body.Mass);
        // The sweep is needed at all: the fastest shot crosses more than the thinnest half-thickness in a step.
        Assert.InRange(game.Scene.Physics.ThinnestHalfThickness, 0.01f, fastest * 0.02f);
        float speed = fastest * speedFactor;

        // Straight at the sliver's thin side, from the open end of the wall.
        var wall = sliver.Transform.Parent!;
        var across = Vector3.Transform(Vector3.UnitX, wall.Rotation);
        var centre = sliver.Transform.Position;
        float side = Vector3.Dot(centre - wall.Position, across) > 0f ? 1f : -1f;
        ball.SetParent(null, true);
        ball.Position = centre + across * side * 3f;
        body.ContinuousCollision = continuous;
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = -across * side * speed;

        bool sweptWhileFast = false;
        for (int f = 0; f < 30; f++)
        {
            game.Host.Step();
            sweptWhileFast |= body.Sweeping;
        }
        Assert.Equal(continuous, sweptWhileFast);
        Assert.Equal(passes, Vector3.Dot(ball.Position - centre, across * side) < 0f);
        // Stopped and left at rest against it, the ball is no longer swept.
        if (continuous) Assert.False(body.Sweeping);
    }

    [Fact]
    public void Fired_ball_and_loose_part_below_the_platform_leave_the_physics_world()
    {
        using var game = new TestGame();
        game.Host.RunFrames(2);
        var cannon = game.Main.GetShooter();
        var ball = game.Main.ballSpawner.totalBalls[^1];
        var body = ball.GameObject.Get<RigidBody>()!;
        cannon.AddBalls(ball);
        cannon.Enabled = true;
        cannon.StartShooter();
        cannon.StartShooting();
        game.Host.RunFor(0.4f);
        Assert.Single(cannon.Fired);

        var parts = game.Scene.Single<BuildingManager>()!.ShownParts!;
        var part = parts.buildingRigidBodies[0];
        part.IsKinematic = false;
        game.Host.RunFrames(2);
        int fallen = parts.FallenThisLevel;
        // Both drop off the edge of the platform.
        part.Transform.Position = new Vector3(0f, cannon.leaveY + 0.5f, part.Transform.Position.Z + 30f);
        ball.Position = new Vector3(0f, cannon.leaveY + 0.5f, ball.Position.Z);
        game.Host.RunFor(1f);

        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Equal(1, cannon.Left);
        Assert.False(part.IsRegistered);
        Assert.True(part.GameObject.ActiveSelf);
        Assert.Equal(1, parts.Left);
        Assert.Equal(fallen, parts.FallenThisLevel); // still counted as down
    }
}
