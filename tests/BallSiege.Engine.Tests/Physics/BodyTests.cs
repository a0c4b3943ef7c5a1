using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;

namespace BallSiege.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void Solid_contact_reports_one_collision_begin_to_both_objects()
    {
        using var f = new PhysicsFixture();
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), BodyKind.Static);
        floor.Tag = "Building";
        var ball = f.Sphere("ball", new Vector3(0, 1, 0), 0.25f, BodyKind.Dynamic);
        ball.Get<RigidBody>()!.UseGravity = true;
        var immediate = new List<Collision>();
        ball.Get<RigidBody>()!.ContactBeganImmediate += (_, c) => immediate.Add(c);
        f.Start();
        f.Run(100);   // falls, bounces a little, comes to rest on the floor

        var onBall = Assert.Single(ball.Get<Recorder>()!.Collisions);
        var onFloor = Assert.Single(floor.Get<Recorder>()!.Collisions);
        Assert.Same(floor.Get<Collider>(), onBall.Collider);
        Assert.Equal("Building", onBall.Collider.Tag);
        Assert.Same(ball, onFloor.GameObject);
        Assert.InRange(onBall.Point.Y, -0.05f, 0.05f);
        Assert.True(onBall.RelativeVelocity.Y < -1f, $"ball was falling: {onBall.RelativeVelocity}");
        Assert.Equal(onBall, Assert.Single(immediate));
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_falls_once_made_dynamic()
    {
        using var f = new PhysicsFixture();
        var block = f.Box("block", new Vector3(0, 5, 0), Vector3.One, BodyKind.Kinematic);
        var body = block.Get<RigidBody>()!;
        body.UseGravity = true;
        f.Start();
        f.Run(10, i => block.Transform.Position = new Vector3(0.1f * (i + 1), 5, 0));
        Assert.Equal(new Vector3(1, 5, 0), block.Transform.Position);
        f.Run(10);
        Assert.Equal(new Vector3(1, 5, 0), block.Transform.Position);   // kinematic: nothing moves it

        body.IsKinematic = false;
        f.Run(25);   // half a second of free fall: about 1.2 units
        Assert.InRange(block.Transform.Position.Y, 5 - 1.35f, 5 - 1.1f);
        Assert.InRange(block.Transform.Position.X, 0.99f, 1.01f);
    }

    [Fact]
    public void Impulse_off_centre_moves_and_spins_and_through_the_centre_only_moves()
    {
        using var f = new PhysicsFixture();
        var a = f.Sphere("a", new Vector3(0, 0, 0), 0.5f, BodyKind.Dynamic);
        var b = f.Sphere("b", new Vector3(10, 0, 0), 0.5f, BodyKind.Dynamic);
        a.Get<RigidBody>()!.Mass = 2f;
        b.Get<RigidBody>()!.Mass = 2f;
        f.Start();
        a.Get<RigidBody>()!.AddImpulseAtPosition(new Vector3(4, 0, 0), new Vector3(0, 0.5f, 0));
        b.Get<RigidBody>()!.AddImpulseAtPosition(new Vector3(4, 0, 0), new Vector3(10, 0, 0));
        var va = a.Get<RigidBody>()!.Velocity;
        Assert.Equal(2f, va.X, 3);   // 4 kg·m/s on 2 kg
        // Pushing +x above the centre turns it about -z.
        Assert.True(a.Get<RigidBody>()!.AngularVelocity.Z < -1f, $"{a.Get<RigidBody>()!.AngularVelocity}");
        Assert.Equal(0f, b.Get<RigidBody>()!.AngularVelocity.Length(), 4);
        f.Run(10);
        Assert.Equal(0.4f, a.Transform.Position.X, 2);
        Assert.Equal(10.4f, b.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]        // at the centre: straight up at full strength
    [InlineData(0.5f, 0.5f, 0.5f)]  // half way out: half strength, away from the centre
    [InlineData(0.9f, 0.9f, 0.1f)]
    [InlineData(1f, 0f, 0f)]        // at the radius and beyond: nothing
    [InlineData(3f, 0f, 0f)]
    public void Explosion_pushes_away_fading_to_nothing_at_the_radius(float distance, float expectedX, float expectedSpeedFraction)
    {
        using var f = new PhysicsFixture();
        var part = f.Box("part", new Vector3(distance, 0, 0), new Vector3(0.5f), BodyKind.Kinematic);
        var body = part.Get<RigidBody>()!;
        f.Start();
        body.IsKinematic = false;
        const float Power = 500f;
        body.AddExplosionForce(Power, Vector3.Zero, radius: 1f);
        f.Run(1);
        // A force for one step: speed = power / mass × step at full strength.
        float full = Power / body.Mass * PhysicsFixture.Dt;
        var v = body.Velocity;
        // Jitter2's default damping takes 0.2 % of the speed per step.
        Assert.InRange(v.Length(), full * expectedSpeedFraction * 0.99f - 1e-4f, full * expectedSpeedFraction + 1e-4f);
        if (expectedSpeedFraction > 0f)
        {
            var direction = Vector3.Normalize(v);
            Assert.Equal(expectedX > 0 ? 1f : 0f, direction.X, 3);
            Assert.Equal(expectedX > 0 ? 0f : 1f, direction.Y, 3);
        }
    }

    [Fact]
    public void Explosion_and_force_are_ignored_by_a_kinematic_body()
    {
        using var f = new PhysicsFixture();
        var part = f.Box("part", Vector3.Zero, Vector3.One, BodyKind.Kinematic);
        f.Start();
        part.Get<RigidBody>()!.AddExplosionForce(500f, Vector3.Zero, 1f);
        part.Get<RigidBody>()!.AddForce(new Vector3(100, 0, 0));
        part.Get<RigidBody>()!.AddImpulse(new Vector3(100, 0, 0));
        f.Run(5);
        Assert.Equal(Vector3.Zero, part.Transform.Position);
    }

    [Fact]
    public void Small_fast_sphere_with_continuous_collision_does_not_pass_a_thin_wall()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 0, 0), new Vector3(0.1f, 4, 4), BodyKind.Static);
        var ball = f.Sphere("ball", new Vector3(-3, 0, 0), 0.2f, BodyKind.Dynamic);
        var body = ball.Get<RigidBody>()!;
        body.ContinuousCollision = true;
        f.Start();
        body.Velocity = new Vector3(60, 0, 0);   // 1.2 units per step: it would jump over the wall
        f.Run(10);
        Assert.True(ball.Transform.Position.X < 0f, $"ball at {ball.Transform.Position}");
        Assert.Single(wall.Get<Recorder>()!.Collisions);
    }

    // A fast ball is swept unless game code moved it before the step: then it goes where it was put, and a sweep along
    // its velocity would look for hits on a path it does not take. Touching the transform without moving it (the
    // same position set again, a new parent at the same place) keeps the sweep.
    [Theory]
    [InlineData("left alone", true)]
    [InlineData("moved by game code", false)]
    [InlineData("same position set again", true)]
    public void Fast_ball_is_swept_unless_game_code_moved_it(string touch, bool swept)
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(-3, 0, 0), 0.2f, BodyKind.Dynamic);
        var holder = f.Scene.CreateObject("holder");
        var body = ball.Get<RigidBody>()!;
        body.ContinuousCollision = true;
        f.Start();
        body.Velocity = new Vector3(60, 0, 0);
        f.Run(3, _ =>
        {
            var t = ball.Transform;
            switch (touch)
            {
                case "moved by game code":
                    t.Position += new Vector3(0, 0, 0.1f);
                    break;
                case "same position set again":
                    t.Position = t.Position;
                    t.SetParent(t.Parent == null ? holder.Transform : null, true);
                    break;
            }
        });
        Assert.Equal(swept, body.Sweeping);
        // Either way the ball keeps its speed (less the library's damping).
        Assert.InRange(body.Velocity.X, 55f, 60f);
    }

    [Fact]
    public void Kinematic_block_made_dynamic_inside_the_contact_takes_the_hit_in_the_same_step()
    {
        using var f = new PhysicsFixture();
        var block = f.Box("block", new Vector3(0, 0, 0), Vector3.One, BodyKind.Kinematic);
        var ball = f.Sphere("ball", new Vector3(-2, 0, 0), 0.25f, BodyKind.Dynamic);
        var blockBody = block.Get<RigidBody>()!;
        blockBody.ContactBeganImmediate += (self, _) => self.IsKinematic = false;
        f.Start();
        ball.Get<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        f.Run(30);
        Assert.False(blockBody.IsKinematic);
        Assert.True(block.Transform.Position.X > 0.1f, $"block at {block.Transform.Position}");
        // Equal masses, no bounce: the block leaves with about half the ball's speed.
        Assert.InRange(blockBody.Velocity.X, 3.5f, 6f);
        Assert.Single(block.Get<Recorder>()!.Collisions);
    }

    [Fact]
    public void Collider_on_a_child_belongs_to_the_body_and_moves_with_it()
    {
        using var f = new PhysicsFixture();
        var root = f.Scene.CreateObject("root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.Add<RigidBody>();
        var child = f.Scene.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var shape = child.Add<SphereCollider>();
        shape.Radius = 0.25f;
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), BodyKind.Static);
        f.Start();
        Assert.Same(body, shape.AttachedBody);
        Assert.Null(floor.Get<Collider>()!.AttachedBody);
        f.Run(150);
        // Rests with the child's sphere on the floor: root at 0.25 + 0.5 (it may roll over onto its side).
        Assert.InRange(root.Transform.Position.Y, 0.2f, 0.8f);
        Assert.Single(floor.Get<Recorder>()!.Collisions);
    }

    [Fact]
    public void Sleeping_body_stays_put_until_woken()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(0, 5, 0), 0.25f, BodyKind.Dynamic);
        var body = ball.Get<RigidBody>()!;
        body.UseGravity = true;
        f.Start();
        body.Sleep();
        Assert.True(body.IsSleeping);
        f.Run(10);
        Assert.Equal(5f, ball.Transform.Position.Y, 4);
        body.WakeUp();
        f.Run(10);
        Assert.False(body.IsSleeping);
        Assert.True(ball.Transform.Position.Y < 4.9f);
    }

    [Fact]
    public void Reactivated_object_comes_back_at_its_transform()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(0, 0, 0), 0.25f, BodyKind.Dynamic);
        var zone = f.Box("zone", new Vector3(20, 0, 0), Vector3.One, BodyKind.Static, trigger: true);
        f.Start();
        ball.SetActive(false);
        ball.Transform.Position = new Vector3(20, 0, 0);
        f.Run(2);
        Assert.Empty(zone.Get<Recorder>()!.Entries);
        ball.SetActive(true);
        f.Run(2);
        Assert.Equal(new Vector3(20, 0, 0), ball.Transform.Position);
        Assert.Single(zone.Get<Recorder>()!.Entries);
    }

    // A ball with its zone on a child, switched off as a whole (a fired ball leaving the game): the zone goes with it
    // and is never set up as a static shape of its own on the way; switched back on it is the ball's zone again.
    [Fact]
    public void Child_zone_of_an_object_switched_off_leaves_with_it()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(0, 0, 0), 0.25f, BodyKind.Dynamic);
        var zoneObject = f.Scene.CreateObject("zone", ball.Transform);
        var zone = zoneObject.Add<SphereCollider>();
        zone.Radius = 1f;
        zone.IsTrigger = true;
        var part = f.Box("part", new Vector3(3, 0, 0), Vector3.One, BodyKind.Kinematic);
        f.Start();
        f.Run(1);
        Assert.Same(ball.Get<RigidBody>(), zone.AttachedBody);
        ball.SetActive(false);
        Assert.Null(zone.OwnStatic);
        Assert.Null(zone.World);
        ball.Transform.Position = new Vector3(3, 0, 0);
        f.Run(2);
        Assert.Empty(part.Get<Recorder>()!.Entries);
        ball.SetActive(true);
        f.Run(2);
        Assert.Same(ball.Get<RigidBody>(), zone.AttachedBody);
        Assert.Single(part.Get<Recorder>()!.Entries, c => c == zone);
    }

    // A loose box that has lain still for half a second is set aside; a fast ball striking it puts it back into play
    // and it is knocked away, while a slow touch leaves it be.
    [Theory]
    [InlineData(8f, true)]
    [InlineData(0.5f, false)]
    public void Settled_box_wakes_only_when_hit_hard(float ballSpeed, bool knocked)
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), BodyKind.Static);
        var box = f.Box("box", new Vector3(0, 0.5f, 0), Vector3.One, BodyKind.Dynamic);
        var body = box.Get<RigidBody>()!;
        body.UseGravity = true;
        body.SettlesAtRest = true;
        f.Start();
        f.Run(40);
        Assert.True(body.IsSettled, "the box lay still and was not set aside");
        var ball = f.Sphere("ball", new Vector3(-1.5f, 0.5f, 0), 0.25f, BodyKind.Dynamic);
        f.Run(1);
        ball.Get<RigidBody>()!.Velocity = new Vector3(ballSpeed, 0, 0);
        f.Run(30);
        Assert.Equal(knocked, box.Transform.Position.X > 0.2f);
        if (!knocked) Assert.True(body.IsSettled, "a slow touch woke the box");
    }

    // A set-aside box resting on another: the one below is pushed away slowly (too slowly to wake anything by its
    // touch) or switched off, and the one above does not hang where it was: it falls, or, woken, rides on the one
    // below, which its friction carries it with.
    [Theory]
    [InlineData("pushed away")]
    [InlineData("switched off")]
    public void Settled_box_falls_when_what_held_it_goes(string how)
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), BodyKind.Static);
        var below = f.Box("below", new Vector3(0, 0.5f, 0), Vector3.One, BodyKind.Dynamic);
        var above = f.Box("above", new Vector3(0, 1.5f, 0), Vector3.One, BodyKind.Dynamic);
        foreach (var b in new[] { below.Get<RigidBody>()!, above.Get<RigidBody>()! })
        {
            b.UseGravity = true;
            b.SettlesAtRest = true;
        }
        f.Start();
        f.Run(60);
        Assert.True(above.Get<RigidBody>()!.IsSettled && below.Get<RigidBody>()!.IsSettled);
        if (how == "switched off") below.SetActive(false);
        f.Run(120, _ =>
        {
            if (how == "pushed away") below.Get<RigidBody>()!.Velocity = new Vector3(0.8f, 0, 0);
        });
        var top = above.Transform.Position;
        var under = below.Transform.Position;
        bool fell = top.Y < 0.7f;
        bool rides = how == "pushed away" && MathF.Abs(top.X - under.X) < 1f && MathF.Abs(top.Z - under.Z) < 1f && MathF.Abs(top.Y - under.Y - 1f) < 0.05f;
        Assert.True(fell || rides, $"above at {top}, below at {under}");
    }
}
