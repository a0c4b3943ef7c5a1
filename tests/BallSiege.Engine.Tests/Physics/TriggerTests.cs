/*
 * Checks how trigger entries are reported, by running real physics steps on small scenes. Each
 * test builds its objects through PhysicsFixture, calls Start, moves a body by velocity or by
 * transform during Run, and then reads the colliders that a Recorder on each object has collected.
 * Entries are counted on the zone's side, the mover's side or both, so a lost or repeated callback
 * shows up as a wrong count.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;

namespace BallSiege.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Three zone kinds times three mover kinds, each in two variants, gives 18 cases. The two
    /// flags change together: spheres with the trigger on the zone, then boxes with the trigger on
    /// the mover.
    /// </summary>
    public static TheoryData<BodyKind, BodyKind, bool, bool> Pairs()
    {
        // zone kind, mover kind, the mover (not the zone) holds the trigger, box shapes instead of spheres
        var data = new TheoryData<BodyKind, BodyKind, bool, bool>();
        foreach (var zone in new[] { BodyKind.Static, BodyKind.Kinematic, BodyKind.Dynamic })
            foreach (var mover in new[] { BodyKind.Static, BodyKind.Kinematic, BodyKind.Dynamic })
            {
                data.Add(zone, mover, false, false);
                data.Add(zone, mover, true, true);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Entry_reaches_both_objects_once_for_every_kind_of_pair(BodyKind zoneKind, BodyKind moverKind, bool moverIsTrigger, bool boxes)
    {
        using var f = new PhysicsFixture();
        var zone = boxes
            ? f.Box("zone", Vector3.Zero, Vector3.One, zoneKind, trigger: !moverIsTrigger)
            : f.Sphere("zone", Vector3.Zero, 0.5f, zoneKind, trigger: !moverIsTrigger);
        var mover = boxes
            ? f.Box("mover", new Vector3(-3, 0, 0), new Vector3(0.5f), moverKind, trigger: moverIsTrigger)
            : f.Sphere("mover", new Vector3(-3, 0, 0), 0.25f, moverKind, trigger: moverIsTrigger);
        f.Start();
        // A dynamic body is driven by its velocity, the other kinds by the transform change in the
        // run below. Both ways cover the same path: 5 units per second matches 0.1 per step, so 30
        // steps lead from x = -3 to 0.
        if (moverKind == BodyKind.Dynamic) mover.Get<RigidBody>()!.Velocity = new Vector3(5, 0, 0);

        // 0.1 per step: in contact from about x = -0.75 on, still inside when the run ends at x = 0.
        f.Run(30, _ => { if (moverKind != BodyKind.Dynamic) mover.Transform.Position += new Vector3(0.1f, 0, 0); });

        // Two static bodies report nothing, even though the mover ends inside the zone. The other
        // eight kind pairs report exactly one entry, static with kinematic included.
        int expected = zoneKind == BodyKind.Static && moverKind == BodyKind.Static ? 0 : 1;
        // Proves that the mover really arrived, so that a count of zero cannot come from a body
        // that never moved.
        Assert.InRange(mover.Transform.Position.X, -0.3f, 0.3f);
        Assert.Equal(expected, zone.Get<Recorder>()!.Entries.Count);
        Assert.Equal(expected, mover.Get<Recorder>()!.Entries.Count);
        if (expected == 1)
        {
            // Each side is handed the other's collider, whichever of the two holds the trigger.
            Assert.Same(mover.Get<Collider>(), zone.Get<Recorder>()!.Entries[0]);
            Assert.Same(zone.Get<Collider>(), mover.Get<Recorder>()!.Entries[0]);
        }
    }

    /// <summary>
    /// The gate is 0.1 thick on each side of z = 0 and the sphere's radius is 0.2, so they touch
    /// only while |z| is below about 0.3. The leader goes from z = -1 to 1 and back, ending clear
    /// both times, which makes two separate entries.
    /// </summary>
    [Fact]
    public void Leaving_and_entering_again_reports_again()
    {
        using var f = new PhysicsFixture();
        var gate = f.Box("gate", Vector3.Zero, new Vector3(1, 1, 0.2f), BodyKind.Static, trigger: true);
        var leader = f.Sphere("leader", new Vector3(0, 0, -1), 0.2f, BodyKind.Kinematic);
        gate.Tag = "Gate";
        f.Start();
        var step = new Vector3(0, 0, 0.1f);
        f.Run(20, _ => leader.Transform.Position += step);   // through and out the far side
        f.Run(20, _ => leader.Transform.Position -= step);   // back through
        var entries = leader.Get<Recorder>()!.Entries;
        Assert.Equal(2, entries.Count);
        // The tag was set on the object but is read here through the recorded collider.
        Assert.Equal("Gate", entries[0].Tag);
        Assert.Equal(2, gate.Get<Recorder>()!.Entries.Count);
    }

    public enum Switch { DisableMoverCollider, DeactivateMover, DisableZoneCollider, DeactivateZoneParent }

    [Theory]
    [InlineData(Switch.DisableMoverCollider)]
    [InlineData(Switch.DeactivateMover)]
    [InlineData(Switch.DisableZoneCollider)]
    [InlineData(Switch.DeactivateZoneParent)]
    public void Switched_off_collider_reports_nothing_and_reports_again_when_back_inside(Switch what)
    {
        using var f = new PhysicsFixture();
        var holder = f.Scene.CreateObject("holder");
        var zone = f.Box("zone", Vector3.Zero, new Vector3(2), BodyKind.Static, trigger: true);
        // The zone hangs below the holder so that one case can switch it off through its parent
        // alone, leaving its own flags untouched.
        zone.Transform.SetParent(holder.Transform);
        var ball = f.Sphere("ball", new Vector3(-3, 0, 0), 0.25f, BodyKind.Kinematic);
        f.Start();
        // Picks one setter per case, called first with false and later with true, so that all four
        // ways of switching off go through the same steps.
        Action<bool> set = what switch
        {
            Switch.DisableMoverCollider => on => ball.Get<Collider>()!.Enabled = on,
            Switch.DeactivateMover => on => ball.SetActive(on),
            Switch.DisableZoneCollider => on => zone.Get<Collider>()!.Enabled = on,
            _ => on => holder.SetActive(on),
        };
        set(false);
        // The ball would touch the zone from x = -1.25 on (half side 1 plus radius 0.25), so about
        // half of the run is spent in overlap without a report.
        f.Run(30, _ => ball.Transform.Position += new Vector3(0.1f, 0, 0));   // ends inside the zone
        Assert.Empty(zone.Get<Recorder>()!.Entries);
        Assert.Empty(ball.Get<Recorder>()!.Entries);

        set(true);   // back on while overlapping: an entry, once
        f.Run(3);
        Assert.Single(zone.Get<Recorder>()!.Entries);
        Assert.Single(ball.Get<Recorder>()!.Entries);
    }

    /// <summary>
    /// The boxes meet at x = 0, so a sphere of radius 0.3 placed at the origin overlaps both.
    /// Whichever zone is called first disables the other's collider, and the second entry, though
    /// found in the same step, must then not be delivered.
    /// </summary>
    [Fact]
    public void Callback_that_switches_off_the_partner_zone_drops_its_entry_of_the_same_step()
    {
        using var f = new PhysicsFixture();
        var left = f.Box("left", new Vector3(-0.5f, 0, 0), Vector3.One, BodyKind.Static, trigger: true);
        var right = f.Box("right", new Vector3(0.5f, 0, 0), Vector3.One, BodyKind.Static, trigger: true);
        // The zones point at each other, so the result does not depend on which is reported first.
        left.Add<SwitchOff>().Partner = right.Get<Collider>();
        right.Add<SwitchOff>().Partner = left.Get<Collider>();
        var leader = f.Sphere("leader", new Vector3(0, 0, -2), 0.3f, BodyKind.Kinematic);
        f.Start();
        leader.Transform.Position = Vector3.Zero;   // touches both zones in one step
        f.Run(2);
        Assert.Single(leader.Get<Recorder>()!.Entries);
    }

    private sealed class SwitchOff : Component
    {
        public Collider? Partner;

        protected internal override void OnTriggerEnter(Collider other) => Partner!.Enabled = false;
    }

    /// <summary>
    /// The zone's half width is 0.5 times the parent's scale, and the ball adds its radius of 0.2.
    /// At scale 1 the reach is 0.7, short of 1.2; at scale 4 it is 2.2, which covers 1.2 but not
    /// 2.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.2f, false)]
    [InlineData(4f, 1.2f, true)]
    [InlineData(4f, 2.4f, false)]
    public void Zone_is_scaled_by_the_lossy_scale(float parentScale, float ballX, bool expected)
    {
        using var f = new PhysicsFixture();
        var parent = f.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(parentScale, 1, 1);
        var zone = f.Box("zone", Vector3.Zero, Vector3.One, BodyKind.Static, trigger: true);
        zone.Transform.SetParent(parent.Transform, keepWorld: false);
        var ball = f.Sphere("ball", new Vector3(ballX, 0, 5), 0.2f, BodyKind.Kinematic);
        f.Start();
        // One step with the ball far off at z = 5 comes first, so the entry can only come from the
        // jump into place.
        f.Run(1);
        ball.Transform.Position = new Vector3(ballX, 0, 0);
        f.Run(2);
        Assert.Equal(expected ? 1 : 0, ball.Get<Recorder>()!.Entries.Count);
    }
}
