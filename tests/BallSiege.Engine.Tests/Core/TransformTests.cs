/*
 * Checks how a Transform combines local poses through its ancestors, converts between world and
 * local, and turns Euler degrees into rotations and back. The test class is built anew for each
 * test case, so every case gets its own in-memory settings store and loaded scene, and Dispose
 * releases the store. Tests that need a hard case hang their object under TurnedParent, whose two
 * rotated levels make a wrong multiplication order show up in the results. Poses are compared
 * through AssertNear and AssertSameRotation, because float arithmetic does not read back exactly.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly StoredSettings _store = StoredSettings.InMemory();
    private readonly Scene _scene;

    public TransformTests()
    {
        _scene = new Scene(new EngineServices(_store));
        _scene.FinishLoading();
    }

    public void Dispose() => _store.Dispose();

    /// <summary>A parent moved, turned and scaled unevenly, under a grandparent that is turned too.</summary>
    private Transform TurnedParent()
    {
        var grand = _scene.CreateObject("Grand").Transform;
        grand.LocalPosition = new Vector3(-2, 0, 5);
        grand.LocalEulerAngles = new Vector3(0, 30, 0);
        var parent = _scene.CreateObject("Parent", grand).Transform;
        parent.LocalPosition = new Vector3(3, 1, -1);
        parent.LocalEulerAngles = new Vector3(10, 45, 20);
        // The scale is 2 on all axes, so a child's world scale is simply twice its local scale.
        parent.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var parent = TurnedParent();
        var t = _scene.CreateObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(4, 4, 4);

        // Keeping the world pose means the local values must be recomputed: a world scale of 4
        // under a parent scaled by 2 becomes a local scale of 2.
        t.SetParent(parent, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), t.Position);
        AssertSameRotation(EulerMath.FromEuler(new Vector3(0, 90, 0)), t.Rotation);
        AssertNear(new Vector3(4, 4, 4), t.LossyScale);
        AssertNear(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Same(parent, t.Parent);
        // A new child is appended after the existing ones, so it is found at the last index.
        Assert.Same(t, parent.GetChild(parent.ChildCount - 1));

        var local = t.LocalPosition;
        var localRot = t.LocalRotation;
        // Without a parent, local and world are the same space, so the untouched local pose now
        // reads back as the world pose.
        t.SetParent(null, keepWorld: false);
        AssertNear(local, t.Position);
        AssertSameRotation(localRot, t.Rotation);
        Assert.Equal(0, parent.ChildCount);

        t.SetParent(parent, keepWorld: false);
        AssertNear(parent.TransformPoint(local), t.Position);
        AssertSameRotation(parent.Rotation * localRot, t.Rotation);
    }

    [Fact]
    public void A_child_follows_when_an_ancestor_moves_after_its_pose_was_read()
    {
        var parent = TurnedParent();
        var t = _scene.CreateObject("T", parent).Transform;
        t.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position here, before the ancestor moves, is what makes the test meaningful:
        // a cached world pose that is not refreshed would fail the check below.
        var before = t.Position;
        int version = t.Version;

        // The grandparent has no parent, so its local move is a world move, and the grandchild
        // shifts by the same (10, 0, 0) whatever the rotations between them.
        parent.Parent!.LocalPosition += new Vector3(10, 0, 0);
        AssertNear(before + new Vector3(10, 0, 0), t.Position);
        Assert.True(t.Version > version);

        parent.LocalEulerAngles = Vector3.Zero;
        parent.Parent!.LocalRotation = Quaternion.Identity;
        // With both rotations cleared only the parent's scale is left, so the local offset (0, 0,
        // 1) becomes (0, 0, 2) in the world.
        AssertNear(parent.Position + new Vector3(0, 0, 2), t.Position);
    }

    public static TheoryData<Vector3> WorldPoints => new()
    {
        Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-40, 0.5f, 1000),
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void World_position_and_rotation_set_under_a_turned_scaled_parent_read_back(Vector3 world)
    {
        var t = _scene.CreateObject("T", TurnedParent()).Transform;
        var rotation = EulerMath.FromEuler(new Vector3(25, 200, -15));
        t.SetPositionAndRotation(world, rotation);
        // The allowed error grows with the distance from the origin, as float precision drops
        // there: about 1 unit for the point at z = 1000, and never under 0.001.
        AssertNear(world, t.Position, 1e-3f * MathF.Max(1, world.Length()));
        AssertSameRotation(rotation, t.Rotation);
        AssertNear(world, t.LocalToWorld.Translation, 1e-3f * MathF.Max(1, world.Length()));
        AssertNear(t.Position, t.TransformPoint(Vector3.Zero), 1e-3f * MathF.Max(1, world.Length()));
        AssertNear(Vector3.Zero, t.InverseTransformPoint(world), 1e-3f);
        AssertNear(Vector3.Transform(Vector3.UnitZ, rotation), t.Forward);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)] // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)] // roll leaves forward alone
    public void Euler_angles_are_degrees_that_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = _scene.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_roll_is_applied_before_pitch_and_yaw()
    {
        var t = _scene.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 90);
        // Roll 90 takes right (+X) to up (+Y); yaw leaves up alone.
        AssertNear(Vector3.UnitY, t.Right);
        // The opposite order would fail both checks: yaw first sends right to -Z, where roll
        // leaves it, and sends forward to +X, which roll then lifts to +Y.
        AssertNear(Vector3.UnitX, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(-30, 0, 0)]
    [InlineData(45, 315, 270)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = _scene.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Each pitch here is within 90 degrees of level (350 counts as -10), so the angles read
        // back are the ones set, wrapped: -30 comes back as 330.
        AssertNear(new Vector3(Wrap(x), Wrap(y), Wrap(z)), back, 1e-2f);
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(-90, 10, 0)]
    public void Euler_angles_at_straight_up_or_down_still_give_the_same_rotation(float x, float y, float z)
    {
        var t = _scene.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var q = t.LocalRotation;
        // At a pitch of 90 or -90, yaw and roll turn about the same axis, so many angle triples
        // mean one rotation. The angles may read back differently; writing them back must still
        // give the same rotation.
        t.LocalEulerAngles = t.LocalEulerAngles;
        AssertSameRotation(q, t.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Rotate_turns_a_vector_as_the_runtime_transform_does()
    {
        // The fixed seed gives the same 200 cases in each run on a given runtime.
        var random = new Random(7);
        float Next() => (float)(random.NextDouble() * 2 - 1);
        for (int i = 0; i < 200; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(Next(), Next(), Next(), Next()));
            var v = new Vector3(Next(), Next(), Next()) * 10f;
            var expected = Vector3.Transform(v, q);
            // The vectors can be about 17 units long, so the tolerance is ten times the usual one.
            Assert.True(Vector3.Distance(expected, EulerMath.Rotate(v, q)) < Tolerance * 10f, $"{v} by {q}");
        }
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = _scene.CreateObject("A").Transform;
        var b = _scene.CreateObject("B", a).Transform;
        var e = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("'A'", e.Message);
        // The refusal must come before any change, so the object is still a root afterwards.
        Assert.Null(a.Parent);
    }

    /// <summary>
    /// The remainder keeps the sign of its left side in C#, hence the added turn: -30 gives -30,
    /// then 330, and 360 gives 0.
    /// </summary>
    private static float Wrap(float deg) => ((deg % 360f) + 360f) % 360f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The result is one minus the cosine of half the angle between them; the default
    /// tolerance allows about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = Tolerance) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) <= tolerance,
            $"expected {expected}, got {actual}");
}
