/*
 * Follows a bomb from its pickup by the leader, through the rise and glide along its lane, into
 * the pouch and on to the slingshot's list of balls, and then as a shot that hits a building part.
 * Each test builds its own small scene through LauncherFixture; the build callback fills the
 * captured locals, which is why they start as null!. After that the tests advance time in short
 * stretches and check the state between them, so the waits add up and their order matters.
 * Positions at rest are compared through the small helper at the end.
 */
using System.Numerics;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Physics;
using BallSiege.Launchers;

namespace BallSiege.Tests.Launchers;

public sealed class BombTests
{
    [Fact]
    public void Picked_up_bomb_rises_to_its_lane_then_glides_a_unit_a_second_with_an_increment_of_8()
    {
        Bomb bomb = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            // 8 units per 8 s loop is a speed of 1 unit a second, so distance and elapsed seconds
            // can be compared directly. The leader stands on the same spot, which brings the
            // pickup about in the first steps.
            bomb = LauncherFixture.Bomb(s, new Vector3(0f, 0.5f, 10f), y: 1.4f, x: 5f, zIncrement: 8f);
            LauncherFixture.Leader(s, new Vector3(0f, 0.5f, 10f));
        });
        f.Seconds(0.02f);
        Assert.True(bomb.PickedUp);
        // Long enough for the rise to y 1.4 and the move to x 5 to finish, while z has barely left
        // 10. The glide is measured from the z read here.
        f.Seconds(0.5f);
        var t = bomb.Transform;
        Assert.Equal(1.4f, t.Position.Y, 3);
        Assert.Equal(5f, t.Position.X, 3);
        float z0 = t.Position.Z;
        Assert.Equal(10f, z0, 1);
        // Steady across loop boundaries: 8 s per loop, and nothing drifts after many of them.
        (float After, float Expected)[] samples = [(1f, 1f), (7f, 8f), (1f, 9f), (8f, 17f)];
        // The waits follow on from each other: 1, 8, 9 and 17 s after z0 was read. The second
        // sample falls on the end of a loop and the third lies in the next one, where a jump back
        // to the start would show.
        foreach (var (after, expected) in samples)
        {
            f.Seconds(after);
            Assert.Equal(z0 + expected, t.Position.Z, 1);
        }
    }

    [Fact]
    public void Finish_zone_stops_the_glide_and_two_bombs_entering_together_rest_in_places_0_and_1()
    {
        Bomb first = null!, second = null!;
        BombCollectionScript pouch = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            pouch = LauncherFixture.Pouch(s, new Vector3(5f, 0f, 20f));
            // The zone is 3 units wide around z 20 and so begins at z 18.5: both bombs, at z 19,
            // are inside it from the start.
            first = LauncherFixture.Bomb(s, new Vector3(4.6f, 1.4f, 19f), pouch: pouch);
            second = LauncherFixture.Bomb(s, new Vector3(5.4f, 1.4f, 19f), pouch: pouch);
        });
        // Both are gliding when they reach the zone: the zone must stop them.
        foreach (var b in new[] { first, second })
            f.Scene.Tweens.MoveAxis(b.Transform, 2, 100f, 40f).SetLoops(-1);
        f.Seconds(0.02f);
        Assert.True(first.InPouch && second.InPouch);
        Assert.Equal(100f, pouch.bouncy.GetBlendShapeWeight(0));
        f.Seconds(0.26f);
        // About 0.28 s after entry both bombs are through the mouth: the stretch is gone and
        // BombId has counted two, though neither needs to have reached the sling yet.
        Assert.Equal(0f, pouch.bouncy.GetBlendShapeWeight(0));
        Assert.Equal(2, pouch.BombId);
        f.Seconds(0.26f);
        // Entering in the same step, they are taken in the order the zone reports them: the first through the
        // mouth rests in place 0 and reaches the sling first.
        var arrived = pouch.slingshot.shooterBalls;
        Assert.Equal(2, arrived.Count);
        Assert.Contains(first.Transform, arrived);
        Assert.Contains(second.Transform, arrived);
        for (int i = 0; i < 2; i++)
        {
            // The index into the sling's list must match the index of the place, which ties the
            // order of arrival to the order of the places. The bombs are handed over without a
            // parent.
            var bomb = pouch.slingshot.shooterBalls[i];
            LauncherFixture_Near(pouch.placePosition[i].Position, bomb.Position, $"bomb {i}");
            Assert.Null(bomb.Parent);
        }
        // A further second shows that a glide left running would have carried the bomb off, and
        // that resting inside the zone does not count it again.
        f.Seconds(1f);
        Assert.Equal(2, pouch.BombId);
        LauncherFixture_Near(pouch.placePosition[0].Position, arrived[0].Position, "first, later");
    }

    [Fact]
    public void Bomb_that_reaches_the_finish_zone_while_rising_stops_there_and_never_glides()
    {
        Bomb bomb = null!;
        BombCollectionScript pouch = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            // The zone's near side is just above the bomb: it rises into it.
            pouch = LauncherFixture.Pouch(s, new Vector3(0f, 3.2f, 10f));
            // The zone's underside is at 3.2 - 1.5 = 1.7, between the bomb's start at 0.5 and its
            // lane at 3. An increment of 80 means 10 units a second, so a glide that began anyway
            // would take the bomb far from its place within the 1.5 s below.
            bomb = LauncherFixture.Bomb(s, new Vector3(0f, 0.5f, 10f), y: 3f, x: 0f, zIncrement: 80f, pouch: pouch);
            LauncherFixture.Leader(s, new Vector3(0f, 0.5f, 10f));
        });
        f.Seconds(0.3f);
        Assert.True(bomb.PickedUp && bomb.InPouch);
        f.Seconds(1.5f);
        Assert.Equal([bomb.Transform], pouch.slingshot.shooterBalls);
        LauncherFixture_Near(pouch.placePosition[0].Position, bomb.Transform.Position, "bomb at rest");
    }

    [Fact]
    public void Pouch_is_stretched_while_a_bomb_flies_in_and_back_at_rest_when_the_first_arrives()
    {
        BombCollectionScript pouch = null!;
        Bomb a = null!, b = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            pouch = LauncherFixture.Pouch(s, new Vector3(0f, 0f, 50f));
            a = LauncherFixture.Bomb(s, new Vector3(0f, 1.4f, 0f), pouch: pouch);
            b = LauncherFixture.Bomb(s, new Vector3(0f, 1.4f, 5f), pouch: pouch);
        });
        // Handed in from afar, not through the zone.
        pouch.GameObject.Get<BoxCollider>()!.Enabled = false;
        f.Host.Step();
        pouch.InsertBomb(a.Transform);
        f.Seconds(0.1f);
        pouch.InsertBomb(b.Transform);
        Assert.Equal(100f, pouch.bouncy.GetBlendShapeWeight(0));
        f.Seconds(0.17f);
        // The first is through the mouth: the pouch is at rest though the second is still on its way in.
        Assert.Equal(0f, pouch.bouncy.GetBlendShapeWeight(0));
        // The first bomb has had 0.27 s and the second 0.17 s. BombId is 1 after two calls of
        // InsertBomb, so it goes up when a bomb passes the mouth, not when it is handed in.
        Assert.Equal(1, pouch.BombId);
        f.Seconds(0.6f);
        Assert.Equal([a.Transform, b.Transform], pouch.slingshot.shooterBalls);
    }

    [Theory]
    [InlineData("Building", true)]
    [InlineData("Untagged", false)]
    public void Bomb_explodes_on_the_first_building_part_it_hits(string tag, bool explodes)
    {
        Bomb bomb = null!;
        RigidBody part = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            // The radius of 0.3 is less than half the bomb's width of 0.9, so the bomb touches the
            // part before its blast zone can reach it.
            bomb = LauncherFixture.Bomb(s, new Vector3(0f, 1f, 0f), blastRadius: 0.3f);
            part = LauncherFixture.Part(s, new Vector3(0f, 1f, 4f), tag);
        });
        f.Host.Step();
        var body = bomb.GameObject.Get<RigidBody>()!;
        // The bomb is made a solid, moving body by hand, since no slingshot fires it here. At 10
        // units a second it crosses the gap to the part well within the second that follows.
        bomb.GameObject.Get<BoxCollider>()!.IsTrigger = false;
        body.IsKinematic = false;
        body.Velocity = new Vector3(0f, 0f, 10f);
        f.Seconds(1f);
        var burst = bomb.bomba.bomba1!;
        Assert.Equal(explodes ? 1 : 0, burst.PlayCount);
        // Nothing was in the small blast zone: the explosion stays armed and the part stays put.
        Assert.False(bomb.bomba.Exploded);
        Assert.True(part.IsKinematic);
    }

    private static void LauncherFixture_Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, was {actual}");
}
