using System.Numerics;
using System.Reflection;
using BallSiege.Engine.Physics;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Tests.Physics;

/// <summary>Room made ahead in the physics library's lists: graded spare sets, and a pile that builds up after the
/// first second without a step growing the library's sets.</summary>
public sealed class RoomTests
{
    private static SetBank<object> Bank(params int[] made) => new([8, 8, 8, 8, 8, 8, 8], made);

    [Theory]
    // wanted capacity, sets made per grade (16, 32, 64 …), grade expected to give one (-1: none)
    [InlineData(10, new[] { 1, 1, 1 }, 0)]
    [InlineData(20, new[] { 1, 1, 1 }, 1)]
    [InlineData(20, new[] { 1, 0, 1 }, 2)] // the next grade up when the right one is empty
    [InlineData(20, new[] { 1, 0, 0, 1 }, -1)] // but never four times too large
    [InlineData(300, new[] { 1, 1, 1, 1, 1 }, -1)]
    [InlineData(300, new[] { 0, 0, 0, 0, 0, 1 }, 5)]
    public void Swap_takes_the_smallest_set_large_enough_and_keeps_the_old_one(int capacity, int[] made, int grade)
    {
        var bank = Bank(made);
        var set = new HashSet<object>(16) { "a", "b", "c" };
        var old = set;
        bool swapped = bank.Swap(ref set, capacity);

        Assert.Equal(grade >= 0, swapped);
        Assert.Equal(["a", "b", "c"], set.Cast<string>().Order());
        if (!swapped)
        {
            Assert.Same(old, set);
            return;
        }
        Assert.True(set.Capacity >= capacity);
        Assert.Equal(made[grade] - 1 + (grade == 0 ? 1 : 0), bank.Count(grade));
        Assert.Empty(old); // kept for another, emptied
        Assert.Equal(made[0] + 1 - (grade == 0 ? 1 : 0), bank.Count(0));
    }

    [Fact]
    public void Shrink_only_takes_a_smaller_set_and_one_too_small_to_keep_is_let_go()
    {
        var large = new HashSet<object>(500) { 1 };
        var onlyLarger = Bank(0, 0, 0, 0, 0, 0, 1);
        Assert.False(onlyLarger.Shrink(ref large, 16));
        var bank = Bank(1);
        Assert.True(bank.Shrink(ref large, 16));
        Assert.True(large.Capacity < 32);
        Assert.Equal([1], large.Cast<int>());
        Assert.Equal(1, bank.Count(5)); // the large one kept with its grade (512 …)
        bank.Give(new HashSet<object>(3));
        Assert.Equal(0, bank.Count(0));
    }

    [Fact]
    public void A_pile_that_builds_up_after_the_first_second_grows_no_island_or_contact_set_in_a_step()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), BodyKind.Static);
        // Nine layers of nine boxes, the lowest well above the floor: each lands on the ones below after the first
        // second, joining one island that ends with 81 bodies.
        var boxes = new List<RigidBody>();
        for (int layer = 0; layer < 9; layer++)
            for (int i = 0; i < 9; i++)
            {
                var box = f.Box($"B{layer}.{i}", new Vector3(i % 3 * 1.02f, 10f + layer * 2.5f, i / 3 * 1.02f), Vector3.One, BodyKind.Dynamic);
                var body = box.Get<RigidBody>()!;
                body.UseGravity = true;
                boxes.Add(body);
            }
        f.Start();
        int grown = GrowthsInSteps(f, steps: 300, from: 61);

        Assert.All(boxes, b => Assert.True(b.Transform.Position.Y < 9f, "every layer has come down"));
        Assert.Equal(0, grown);
    }

    [Fact]
    public void A_crowd_landing_on_a_floor_in_one_step_grows_none_of_the_floor_s_sets()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), BodyKind.Static);
        // 64 balls side by side, high enough to land together after the first second.
        var balls = new List<RigidBody>();
        for (int i = 0; i < 64; i++)
        {
            var ball = f.Sphere($"Ball{i}", new Vector3(i % 8 * 0.6f - 2f, 7f, i / 8 * 0.6f - 2f), 0.25f, BodyKind.Dynamic);
            var body = ball.Get<RigidBody>()!;
            body.UseGravity = true;
            balls.Add(body);
        }
        f.Start();
        int firstOnFloor = 0;
        int grown = GrowthsInSteps(f, steps: 120, from: 51, step =>
        {
            if (firstOnFloor == 0 && balls.Any(b => b.Transform.Position.Y < 0.3f)) firstOnFloor = step;
        });

        Assert.True(firstOnFloor > 50, $"the crowd landed at step {firstOnFloor}, inside the first second");
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f));
        Assert.Equal(0, grown);
    }

    [Fact]
    public void A_plank_landing_on_a_row_of_loose_blocks_joins_them_all_without_growing_an_island_s_set()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), BodyKind.Static);
        // 40 blocks apart on the floor, each an island of its own, and a plank above them all that lands flat after
        // the first second: one contact search finds it touching every block, and the library joins 41 islands into
        // one in a single step.
        var blocks = new List<RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            var block = f.Box($"Block{i}", new Vector3(i * 1.5f - 30f, 0.5f, 0f), Vector3.One, BodyKind.Dynamic);
            blocks.Add(block.Get<RigidBody>()!);
        }
        var plank = f.Box("Plank", new Vector3(-0.75f, 8f, 0f), new Vector3(62f, 0.5f, 2f), BodyKind.Dynamic).Get<RigidBody>()!;
        plank.UseGravity = true;
        foreach (var b in blocks) b.UseGravity = true;
        f.Start();
        // The plank's own list of contacts grows once here, as any body's does when it first touches dozens.
        int grown = GrowthsInSteps(f, steps: 150, from: 51, islandsOnly: true);

        Assert.True(plank.Transform.Position.Y < 1.5f, "the plank has landed");
        Assert.All(blocks, b => Assert.Same(plank.Jitter!.Island, b.Jitter!.Island));
        Assert.Equal(0, grown);
    }

    [Fact]
    public void A_wall_s_bricks_woken_together_join_without_a_step_allocating()
    {
        // Each round builds the wall again: the steps after the wake-up are not repeatable in one scene.
        long bytes = Allocations.Fewest(() =>
        {
            using var f = new PhysicsFixture();
            f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), BodyKind.Static);
            // A wall of 8 × 5 bricks, held (kinematic) through the first second as a level's wall is; then freed and
            // put to sleep as the crowd arrives, and woken together as it breaks: the next step joins them all in one
            // island.
            var bricks = new List<RigidBody>();
            for (int row = 0; row < 5; row++)
                for (int i = 0; i < 8; i++)
                {
                    var brick = f.Box($"Brick{row}.{i}", new Vector3(i - 4f, 0.5f + row, 0f), Vector3.One, BodyKind.Kinematic);
                    var body = brick.Get<RigidBody>()!;
                    body.UseGravity = true;
                    bricks.Add(body);
                }
            f.Start();
            f.Run(61);
            foreach (var b in bricks)
            {
                b.IsKinematic = false;
                b.Sleep();
            }
            f.Run(5);
            foreach (var b in bricks) b.WakeUp();
            long stepBytes = 0;
            for (int step = 0; step < 30; step++)
            {
                f.Run(1);
                stepBytes += f.Scene.Physics.LastStepBytes;
            }
            Assert.All(bricks, b => Assert.Same(bricks[0].Jitter!.Island, b.Jitter!.Island)); // they did join
            return stepBytes;
        });

        Assert.Equal(0, bytes);
    }

    private static readonly FieldInfo IslandBodies = typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo BodyContacts = typeof(JBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>Runs <paramref name="steps"/> steps and counts, from step <paramref name="from"/> on, the library's
    /// island and contact sets (or only the island sets) that grew inside a step; <paramref name="afterStep"/> sees
    /// each step's number.</summary>
    private static int GrowthsInSteps(PhysicsFixture f, int steps, int from, Action<int>? afterStep = null, bool islandsOnly = false)
    {
        var world = (Jitter2.World)typeof(PhysicsWorld).GetField("_world", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(f.Scene.Physics)!;
        var capacities = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        int grown = 0;
        for (int step = 1; step <= steps; step++)
        {
            if (step >= from) Note(world, capacities);
            f.Run(1);
            afterStep?.Invoke(step);
            if (step >= from)
                foreach (var (set, capacity) in Sets(world))
                    if ((!islandsOnly || set is HashSet<JBody>) && capacities.TryGetValue(set, out int before) && capacity > before) grown++;
        }
        return grown;
    }

    private static void Note(Jitter2.World world, Dictionary<object, int> capacities)
    {
        capacities.Clear();
        foreach (var (set, capacity) in Sets(world)) capacities[set] = capacity;
    }

    // Each island's set of bodies and each body's set of contacts (the static ones' too), with its capacity now.
    private static IEnumerable<(object Set, int Capacity)> Sets(Jitter2.World world)
    {
        foreach (var island in world.Islands)
        {
            var bodies = (HashSet<JBody>)IslandBodies.GetValue(island)!;
            yield return (bodies, bodies.Capacity);
        }
        foreach (var body in world.RigidBodies)
        {
            var contacts = (HashSet<Jitter2.Dynamics.Arbiter>)BodyContacts.GetValue(body)!;
            yield return (contacts, contacts.Capacity);
        }
    }
}
