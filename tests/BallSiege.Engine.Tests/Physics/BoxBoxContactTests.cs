using System.Numerics;
using BallSiege.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Xunit.Abstractions;

namespace BallSiege.Engine.Tests.Physics;

/// <summary>The direct box–box contact finds what the physics library's general test finds (whether the boxes touch,
/// the normal, the depth), and a block resting on another gets the four corners of their overlap.</summary>
public sealed class BoxBoxContactTests(ITestOutputHelper output)
{
    // Boxes of random sizes and turns (a third of them turned alike, as a building's blocks are), placed so that most
    // pairs touch by a little or a lot and some miss.
    [Fact]
    public void Random_pairs_agree_with_the_general_test()
    {
        var rng = new Random(7);
        int touching = 0, apart = 0, undecided = 0;
        var faults = new List<string>();
        for (int n = 0; n < 300; n++)
        {
            var sizeA = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
            var sizeB = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
            var turnA = Turn(rng);
            var turnB = n % 3 == 0 ? turnA : Turn(rng);
            var way = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            var at = way * (0.55f + 0.1f * rng.NextSingle()) * ((sizeA + sizeB) * 0.5f).Length();

            using var f = new PhysicsFixture();
            var (a, b) = Pair(f, sizeA, turnA, sizeB, turnB, at);
            var manifold = default(BoxManifold);
            bool direct = BoxBoxContacts.Touch(a, b, ref manifold);
            bool general = NarrowPhase.MprEpa(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation,
                a.RigidBody.Position, b.RigidBody.Position, out _, out _, out var normal, out var depth);
            if (direct != general) { faults.Add($"{n}: touching {direct}, the library {general} (depth {depth})"); continue; }
            if (!direct) { apart++; continue; }
            touching++;
            if (manifold.Count == 0) { undecided++; continue; }
            float deepest = 0f;
            for (int k = 0; k < manifold.Count; k++) deepest = MathF.Max(deepest, JVector.Dot(manifold.OnA[k] - manifold.OnB[k], manifold.Normal));
            if (JVector.Dot(normal, manifold.Normal) < 0.99f || MathF.Abs(deepest - depth) > 0.02f)
                faults.Add($"{n}: normal {manifold.Normal} depth {deepest}, the library {normal} {depth}");
        }
        foreach (var fault in faults) output.WriteLine(fault);
        output.WriteLine($"{touching} touching ({undecided} left to the library), {apart} apart");
        Assert.Empty(faults);
        Assert.True(touching > 200 && apart > 20, $"{touching} touching, {apart} apart");
        Assert.True(undecided <= touching / 20, $"{undecided} of {touching} left to the library");
    }

    [Fact]
    public void A_block_resting_on_a_wider_one_touches_at_its_four_corners()
    {
        using var f = new PhysicsFixture();
        var turn = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);
        // A 1-unit block 0.01 into the top of a 3 × 1 × 3 slab, both turned alike about the vertical.
        var (slab, block) = Pair(f, new Vector3(3f, 1f, 3f), turn, Vector3.One, turn, new Vector3(0.3f, 0.99f, -0.2f));
        var manifold = default(BoxManifold);

        Assert.True(BoxBoxContacts.Touch(slab, block, ref manifold));
        Assert.Equal(4, manifold.Count);
        Assert.True((manifold.Normal - JVector.UnitY).Length() < 1e-5f, $"normal {manifold.Normal}");
        var corners = new HashSet<(int, int)>();
        for (int k = 0; k < manifold.Count; k++)
        {
            Assert.Equal(0.01f, JVector.Dot(manifold.OnA[k] - manifold.OnB[k], manifold.Normal), 4);
            Assert.Equal(0.5f, manifold.OnA[k].Y, 4);   // on the slab's top face
            var local = Vector3.Transform(new Vector3(manifold.OnB[k].X, 0f, manifold.OnB[k].Z) - new Vector3(0.3f, 0f, -0.2f), Quaternion.Inverse(turn));
            Assert.Equal(0.5f, MathF.Abs(local.X), 4);
            Assert.Equal(0.5f, MathF.Abs(local.Z), 4);
            corners.Add((MathF.Sign(local.X), MathF.Sign(local.Z)));
        }
        Assert.Equal(4, corners.Count);
    }

    private static Quaternion Turn(Random rng) =>
        Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 6f, rng.NextSingle() * 6f);

    // Two boxes put exactly where the case asks: a at the origin, b at `at`.
    private static (ColliderShape A, ColliderShape B) Pair(PhysicsFixture f, Vector3 sizeA, Quaternion turnA, Vector3 sizeB, Quaternion turnB, Vector3 at)
    {
        var a = f.Box("a", Vector3.Zero, sizeA, BodyKind.Kinematic);
        var b = f.Box("b", at, sizeB, BodyKind.Dynamic);
        a.Transform.Rotation = turnA;
        b.Transform.Rotation = turnB;
        f.Start();
        f.Run(1);
        var sa = a.Get<Collider>()!.Shape!;
        var sb = b.Get<Collider>()!.Shape!;
        sa.RigidBody.Position = JVector.Zero;
        sa.RigidBody.Orientation = Collider.ToJ(turnA);
        sb.RigidBody.Position = Collider.ToJ(at);
        sb.RigidBody.Orientation = Collider.ToJ(turnB);
        return (sa, sb);
    }
}
