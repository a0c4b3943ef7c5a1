using System.Numerics;
using BallSiege.Engine.Physics;

namespace BallSiege.Engine.Tests.Physics;

/// <summary>Pairs of two bodies that are not dynamic are left out of the physics pair set; a body made dynamic must
/// still meet what it already stands on or inside of.</summary>
public sealed class PairTests
{
    [Theory]
    [InlineData(BodyKind.Static, false)]
    [InlineData(BodyKind.Kinematic, false)]
    [InlineData(BodyKind.Static, true)]
    [InlineData(BodyKind.Kinematic, true)]
    public void Kinematic_block_on_a_floor_made_dynamic_rests_on_the_floor(BodyKind floorKind, bool insideStep)
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), floorKind);
        var block = f.Box("block", new Vector3(0, 0.49f, 0), Vector3.One, BodyKind.Kinematic);
        var body = block.Get<RigidBody>()!;
        body.UseGravity = true;
        f.Start();
        f.Run(20);
        if (insideStep)
        {
            // Freed from a contact callback in the middle of a step, as a hit block is.
            var hitter = f.Sphere("hitter", new Vector3(-3, 0.5f, 0), 0.25f, BodyKind.Dynamic);
            body.ContactBeganImmediate += (self, _) => self.IsKinematic = false;
            f.Run(1);
            hitter.Get<RigidBody>()!.Velocity = new Vector3(5, 0, 0);
            f.Run(40);
            Assert.False(body.IsKinematic);
        }
        else
        {
            body.IsKinematic = false;
        }
        f.Run(60);
        Assert.InRange(block.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Ball_made_dynamic_keeps_its_continuous_collision()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 0, 0), new Vector3(0.1f, 4, 4), BodyKind.Static);
        var ball = f.Sphere("ball", new Vector3(-3, 0, 0), 0.2f, BodyKind.Kinematic);
        var body = ball.Get<RigidBody>()!;
        body.ContinuousCollision = true;
        f.Start();
        f.Run(2);
        body.IsKinematic = false;
        body.Velocity = new Vector3(60, 0, 0);   // 1.2 units per step: it would jump over the wall
        f.Run(10);
        Assert.True(ball.Transform.Position.X < 0f, $"ball at {ball.Transform.Position}");
        Assert.Single(wall.Get<Recorder>()!.Collisions);
    }
}
