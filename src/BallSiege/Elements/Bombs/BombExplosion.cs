using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;

namespace BallSiege.Elements.Bombs;

/// <summary>A bomb's blast zone: lists the building parts that enter it on the bomb's way, and on impact sets them
/// free and pushes them with an explosion force, once.</summary>
public sealed class BombExplosion : Component
{
    private const float BlastRadius = 1f;

    /// <summary>The building parts to set free and push, in the order they entered; a part may be listed twice.</summary>
    public List<RigidBody> riggies = new(CollectRoom);

    private RigidBody? _tempRiggy;

    /// <summary>The explosion effect.</summary>
    public ParticleEffect? bomba1;

    /// <summary>A second explosion effect; nothing plays it, so the levels build none.</summary>
    public ParticleEffect? bomba2;

    /// <summary>Strength of the explosion force.</summary>
    public int power;

    private bool _exploded;

    /// <summary>Raised each time the explosion effect plays (the flash and the camera shake listen).</summary>
    public event Action<BombExplosion>? Played;

    /// <summary>True once an explosion has pushed at least one part; the zone then lists and explodes no more.</summary>
    public bool Exploded => _exploded;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Building") || _exploded) return;
        _tempRiggy = other.GameObject.Get<RigidBody>();
        if (_tempRiggy is not null) riggies.Add(_tempRiggy);
    }

    /// <summary>Plays the effect and sets every listed part free with a push; does nothing once it has pushed a part.
    /// With nothing listed the effect plays and the zone stays armed for the next impact.</summary>
    public void Explode()
    {
        if (_exploded) return;
        bomba1?.Play();
        Played?.Invoke(this);
        for (int i = 0; i < riggies.Count; i++)
        {
            var body = riggies[i];
            body.IsKinematic = false;
            // Centred on the part itself: the engine pushes a body at the centre straight up at full strength.
            body.AddExplosionForce(power, body.Transform.Position, BlastRadius, 0f);
            _exploded = true;
        }
    }

    /// <summary>Parts a blast collects before its list grows: a bomb in a building's side sweeps up about fifty.</summary>
    public const int CollectRoom = 64;

    // Each bomb's own list, with room made when the bomb is made rather than while it flies.
    protected override void OnCloned()
    {
        Played = null;
        riggies = new List<RigidBody>(CollectRoom);
    }
}
