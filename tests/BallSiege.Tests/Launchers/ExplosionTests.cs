/*
 * Covers what an explosion does to the building parts around it, together with the camera shake
 * and flash, and two related components: a radius zone that frees parts and a hover that ends at a
 * collision. A bomb's blast zone lists the tagged parts that enter it, and Explode acts on that
 * list: with an empty list it plays the effect and stays armed, with parts in it the zone is
 * spent. The lists are filled by trigger contacts, so the tests let a little time pass after
 * placing objects and before setting anything off.
 */
using System.Numerics;
using BallSiege.Common;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Cannon;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Launchers;

namespace BallSiege.Tests.Launchers;

public sealed class ExplosionTests
{
    [Fact]
    public void Explosion_with_no_listed_part_plays_its_effect_and_stays_armed()
    {
        Bomb bomb = null!;
        using var f = new LauncherFixture((_, s) => bomb = LauncherFixture.Bomb(s, Vector3.Zero));
        f.Seconds(0.1f);
        bomb.bomba.Explode();
        bomb.bomba.Explode();
        // Both calls play the effect because neither found a part to free, so the first did not
        // use up the explosion.
        Assert.Equal(2, bomb.bomba.bomba1!.PlayCount);
        Assert.False(bomb.bomba.Exploded);
    }

    [Fact]
    public void Explosion_flashes_and_shakes_the_camera_which_comes_back_to_where_it_stood()
    {
        Bomb bomb = null!;
        CameraShake shake = null!;
        MeshRenderer flash = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            var cam = s.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0f, 6f, 0f);
            shake = cam.Add<CameraShake>();
            bomb = LauncherFixture.Bomb(s, new Vector3(0f, 2f, 20f), shake: shake);
            // The flash the bomb is built with.
            flash = bomb.bomba.GameObject.Get<ExplosionFeedback>()!.flash!;
        });
        f.Seconds(0.1f);
        Assert.False(flash.Visible);
        bomb.bomba.Explode();
        // No step runs between the call and this check: the flash and the shake must begin within
        // Explode itself.
        Assert.True(flash.Visible && shake.IsShaking);
        Assert.Equal(new Vector3(0f, 2f, 20f), flash.Transform.Position);
        f.Seconds(0.1f);
        Assert.NotEqual(new Vector3(0f, 6f, 0f), shake.Transform.Position);
        f.Seconds(0.5f);
        Assert.False(shake.IsShaking || flash.Visible);
        // 0.6 s after the blast both effects are over. The comparison is exact, so the camera may
        // not keep even a small remainder of the shake.
        Assert.Equal(new Vector3(0f, 6f, 0f), shake.Transform.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Listed_parts_are_set_free_and_pushed_up_once_per_listing_then_the_zone_is_spent(int listings)
    {
        Bomb bomb = null!;
        RigidBody part = null!, later = null!, outside = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            // With a radius of 2 the part at distance 1 is listed, while the two at distance 20
            // stay out until they are moved in after the explosion.
            bomb = LauncherFixture.Bomb(s, Vector3.Zero, blastRadius: 2f);
            part = LauncherFixture.Part(s, new Vector3(1f, 0f, 0f));
            later = LauncherFixture.Part(s, new Vector3(20f, 0f, 0f));
            outside = LauncherFixture.Part(s, new Vector3(-20f, 0f, 0f), tag: "Untagged");
        });
        f.Seconds(0.1f);
        Assert.Equal([part], bomb.bomba.riggies);
        // A part that leaves and comes back is listed again.
        for (int i = 1; i < listings; i++)
        {
            // Each wait must cover a physics step, first for the part to leave the zone and then
            // for it to enter again. With listings at 1 the loop does not run; at 2 it adds one
            // more entry for the same part.
            part.Transform.Position = new Vector3(10f, 0f, 0f);
            f.Seconds(0.1f);
            part.Transform.Position = new Vector3(1f, 0f, 0f);
            f.Seconds(0.1f);
        }
        // The list keeps duplicates, and the push depends on that: each entry pushes the part once
        // more.
        Assert.Equal(listings, bomb.bomba.riggies.Count);

        bomb.bomba.Explode();
        Assert.True(bomb.bomba.Exploded);
        Assert.False(part.IsKinematic);
        f.Seconds(0.05f);
        // 400 × listings as a force for one 0.02 s step on 1 kg, straight up (the push is centred on the part).
        Assert.InRange(part.Velocity.Y, 7.8f * listings, 8.05f * listings);
        Assert.Equal(0f, part.Velocity.X, 2);

        // Spent: no more listing, no more effects.
        later.Transform.Position = new Vector3(-1f, 0f, 0f);
        outside.Transform.Position = new Vector3(0f, 1f, 0f);
        f.Seconds(0.1f);
        bomb.bomba.Explode();
        Assert.Equal(listings, bomb.bomba.riggies.Count);
        Assert.Equal(1, bomb.bomba.bomba1!.PlayCount);
        Assert.True(later.IsKinematic);
    }

    [Fact]
    public void Radius_zone_frees_the_parts_it_collected_and_a_second_call_changes_nothing()
    {
        RadiusEnable zone = null!;
        RigidBody a = null!, b = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            var ball = s.CreateObject("Ball");
            // The ball that carries the zone is kinematic, so the parts it frees cannot push it,
            // and the zone, away.
            ball.Add<RigidBody>().IsKinematic = true;
            var trigger = ball.Add<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 2f;
            zone = ball.Add<RadiusEnable>();
            zone.zone = trigger;
            a = LauncherFixture.Part(s, new Vector3(1f, 0f, 0f));
            b = LauncherFixture.Part(s, new Vector3(0f, 1f, 0f));
            LauncherFixture.Part(s, new Vector3(0f, 0f, 1f), tag: "Untagged");
        });
        f.Seconds(0.1f);
        // Three parts lie at distance 1, but the untagged one is not collected.
        Assert.Equal(2, zone.toEnable.Count);
        zone.Enable();
        f.Seconds(0.1f);
        // The snapshot is compared straight after the second call with no step between, so a
        // difference could come from that call alone and not from parts still in motion.
        var after = (a.Transform.Position, b.Transform.Position, a.Velocity, b.Velocity);
        zone.Enable();
        Assert.Equal(2, zone.toEnable.Count);
        Assert.False(a.IsKinematic || b.IsKinematic);
        Assert.Equal(after, (a.Transform.Position, b.Transform.Position, a.Velocity, b.Velocity));
    }

    [Fact]
    public void Hover_moves_to_the_middle_until_its_first_collision()
    {
        Hover hover = null!;
        using var f = new LauncherFixture((_, s) =>
        {
            var go = s.CreateObject("Hovering");
            go.Transform.Position = new Vector3(3f, 0f, 0f);
            var body = go.Add<RigidBody>();
            body.UseGravity = false;
            go.Add<SphereCollider>().Radius = 0.5f;
            hover = go.Add<Hover>();
            LauncherFixture.Part(s, new Vector3(6f, 0f, 0f), tag: "Untagged");
        });
        f.Host.Step();
        hover.TryForMiddle();
        f.Seconds(0.6f);
        Assert.Equal(0f, hover.Transform.Position.X, 2);
        // Placing it on top of the untagged part forces the collision; the earlier move to the
        // middle met nothing.
        hover.Transform.Position = new Vector3(6f, 0f, 0f);
        f.Seconds(0.1f);
        Assert.True(hover.Stopped);
        var x = hover.Transform.Position.X;
        hover.TryForMiddle();
        f.Seconds(0.6f);
        // The same 0.6 s was enough to bring it from x 3 to the middle before, so staying beyond x
        // 4 means the second request was ignored. The contact may shift it a little, hence a bound
        // and not an exact position.
        Assert.True(hover.Transform.Position.X > 4f, $"moved to {hover.Transform.Position.X} from {x} after its collision");
    }
}
