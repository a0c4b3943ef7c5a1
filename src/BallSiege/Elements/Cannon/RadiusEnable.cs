using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;

namespace BallSiege.Elements.Cannon;

/// <summary>A zone about a fired ball that collects the building parts near it; <see cref="Enable"/> sets them all
/// free when the ball hits the building.</summary>
/// <remarks>The zone's collider stays off while the ball runs in the crowd (hundreds of zones would be looked at
/// every step for nothing); the cannon opens it when it launches the ball.</remarks>
public sealed class RadiusEnable : Component
{
    /// <summary>The building parts collected, in the order they entered the zone; nothing is ever removed.</summary>
    public List<RigidBody> toEnable = new(CollectRoom);

    /// <summary>The zone's trigger collider, on this object.</summary>
    public Collider? zone;

    /// <summary>Switches the zone on (the ball has left the cannon).</summary>
    public void Open()
    {
        if (zone is not null) zone.Enabled = true;
    }

    /// <summary>Switches the zone off (the ball has come to rest: what it collected so far is kept).</summary>
    public void Close()
    {
        if (zone is not null) zone.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Building")) return;
        var body = other.GameObject.Get<RigidBody>();
        if (body is not null) toEnable.Add(body);
    }

    /// <summary>Makes every collected part non-kinematic, in list order; the list is kept, so a later call repeats it.</summary>
    public void Enable()
    {
        for (int i = 0; i < toEnable.Count; i++) toEnable[i].IsKinematic = false;
    }

    /// <summary>Parts a zone collects before its list grows: a shot into a building sweeps up a few to about fifty.</summary>
    public const int CollectRoom = 64;

    // Each ball's own list, with room made when the ball is made rather than while it flies.
    protected override void OnCloned() => toEnable = new List<RigidBody>(CollectRoom);
}
