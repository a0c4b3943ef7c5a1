using System.Numerics;
using BallSiege.Elements.Cannon;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;

namespace BallSiege.Runner;

/// <summary>A ball's in-crowd flag and its effects: the break burst, the pieces of a cut, and what a fired ball does
/// when it hits the building or falls into water.</summary>
public sealed class BallStatus : Component
{
    /// <summary>True exactly while the ball is in the crowd.</summary>
    public bool status;

    /// <summary>Played when the ball leaves the crowd.</summary>
    public ParticleEffect? breakParticle;

    /// <summary>Played on water once the ball has hit the building.</summary>
    public ParticleEffect? waterParticle;

    /// <summary>Holder of the pieces of a vertical cut; inactive while the ball is whole.</summary>
    public GameObject? vertical;

    /// <summary>Holder of the pieces of a horizontal cut; inactive while the ball is whole.</summary>
    public GameObject? horizontal;

    /// <summary>The building parts near the ball, set free when it hits the building.</summary>
    public RadiusEnable? radiusEnable;

    /// <summary>Where the ball settles at the end zone, from the end point: drawn when the crowd arrives.</summary>
    public Vector3 endOffset;

    private bool _particleAble;
    private Action<RigidBody, Collision> _contactBegan = null!;

    /// <summary>Raised on every hit of a building part.</summary>
    public event Action<BallStatus>? BuildingHit;

    /// <summary>The ball joins the crowd: the cut pieces go back to their holder's origin and are hidden.</summary>
    public void TurnOnStatus()
    {
        ResetPieces(vertical);
        ResetPieces(horizontal);
        status = true;
    }

    /// <summary>Plays the break burst.</summary>
    public void PlayParticle() => breakParticle?.Play();

    protected override void OnCreate()
    {
        _contactBegan = ContactBegan;
        var body = GameObject.Get<RigidBody>();
        if (body is not null) body.ContactBeganImmediate += _contactBegan;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.GameObject.CompareTag("Building")) return;
        radiusEnable?.Enable();
        BuildingHit?.Invoke(this);
        _particleAble = true;
    }

    // The same release inside the physics step, so that the parts the ball strikes take its momentum in that step
    // (freed after the step, a part would leave the ball dead against it). The step's own collision call follows.
    private void ContactBegan(RigidBody self, Collision collision)
    {
        if (collision.Collider.GameObject.CompareTag("Building")) radiusEnable?.Enable();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Water") && _particleAble) waterParticle?.Play();
    }

    protected override void OnCloned() => BuildingHit = null;

    private static void ResetPieces(GameObject? holder)
    {
        if (holder is null) return;
        var t = holder.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).LocalPosition = Vector3.Zero;
        holder.SetActive(false);
    }
}
