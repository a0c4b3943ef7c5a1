using System.Numerics;
using BallSiege.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace BallSiege.Engine.Tests.Physics;

/// <summary>The direct sphere–box contact gives what the physics library's general test gives, where that test is
/// exact enough to compare: shallow contacts on faces, edges and corners of turned boxes.</summary>
public sealed class SphereBoxContactTests
{
    // Sphere centre in the box's own frame (the box is 2 × 1 × 0.6, turned in the world), radius 0.3.
    [Theory]
    [InlineData(0f, 0.79f, 0f)]        // just above the top face
    [InlineData(0.4f, -0.78f, 0.1f)]    // just below the bottom face, off centre
    [InlineData(1.28f, 0.2f, 0f)]       // on an end face
    [InlineData(1.2f, 0.7f, 0f)]        // over an edge
    [InlineData(1.15f, 0.65f, 0.45f)]   // by a corner
    [InlineData(0f, 0.81f, 0f)]         // a hair apart: no contact
    [InlineData(1.3f, 0.8f, 0.5f)]      // off a corner, within the bounds but apart
    public void Shallow_contacts_match_the_general_test(float x, float y, float z)
    {
        using var f = new PhysicsFixture();
        var (sphere, box) = Pair(f, new Vector3(x, y, z));

        bool direct = SphereBoxContacts.Touch(sphere, box, out var onSphere, out var onBox, out var normal);
        bool general = NarrowPhase.MprEpa(sphere, box, sphere.RigidBody.Orientation, box.RigidBody.Orientation,
            sphere.RigidBody.Position, box.RigidBody.Position, out var pointA, out var pointB, out var normalAB, out _);

        Assert.Equal(general, direct);
        if (!direct) return;
        // The general test's A is the sphere: its normal points from the sphere to the box. Its search stops within
        // about a degree of the true normal at an edge or corner.
        Near(-normalAB, normal, 0.02f);
        Near(pointA, onSphere, 0.01f);
        Near(pointB, onBox, 0.01f);
    }

    [Fact]
    public void A_centre_inside_the_box_leaves_through_the_nearest_face()
    {
        using var f = new PhysicsFixture();
        var (sphere, box) = Pair(f, new Vector3(0.8f, 0.1f, 0f));   // 0.2 from the end face, 0.4 from the top

        Assert.True(SphereBoxContacts.Touch(sphere, box, out var onSphere, out var onBox, out var normal));
        var turn = box.RigidBody.Orientation;
        Near(JVector.Transform(JVector.UnitX, turn), normal, 1e-5f);
        Near(box.RigidBody.Position + JVector.Transform(new JVector(1f, 0.1f, 0f), turn), onBox, 1e-5f);
        // The depth is the radius plus the way to the face.
        Assert.Equal(0.5f, JVector.Dot(onBox - onSphere, normal), 4);
    }

    private static (ColliderShape Sphere, ColliderShape Box) Pair(PhysicsFixture f, Vector3 inBox)
    {
        var boxTurn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, -0.2f);
        var boxAt = new Vector3(3f, 1f, -2f);
        var boxObject = f.Box("box", boxAt, new Vector3(2f, 1f, 0.6f), BodyKind.Kinematic);
        boxObject.Transform.Rotation = boxTurn;
        var ball = f.Sphere("ball", boxAt + Vector3.Transform(inBox, boxTurn), 0.3f, BodyKind.Dynamic);
        ball.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-1f, 0.7f, 0.2f);
        f.Start();
        f.Run(1);
        var sphere = ball.Get<Collider>()!.Shape!;
        var box = boxObject.Get<Collider>()!.Shape!;
        // Put both back exactly where the case asks (the step may have pushed the ball).
        sphere.RigidBody.Position = Collider.ToJ(boxAt + Vector3.Transform(inBox, boxTurn));
        box.RigidBody.Position = Collider.ToJ(boxAt);
        box.RigidBody.Orientation = Collider.ToJ(boxTurn);
        return (sphere, box);
    }

    private static void Near(JVector expected, JVector actual, float tolerance) =>
        Assert.True((expected - actual).Length() <= tolerance, $"expected {expected}, got {actual}");
}
