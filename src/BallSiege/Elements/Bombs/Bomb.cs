using BallSiege.Common;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Tweening;

namespace BallSiege.Elements.Bombs;

/// <summary>A bomb on the track: touched by the leader it rises, slides to its lane and glides forward on its own
/// until the "Finish" zone by the pouch takes it in; fired from the slingshot, it explodes on the first building part
/// it hits.</summary>
/// <remarks>The leader picks a bomb up with its body (tagged "Player") or with its wider bomb trigger (tagged
/// <see cref="ReachTag"/>), whichever touches first; a second touch changes nothing.</remarks>
public sealed class Bomb : Component
{
    /// <summary>Tag of the leader's bomb trigger, which reaches beyond the leader's body.</summary>
    public const string ReachTag = "BombReach";

    private const float PickupSeconds = 0.5f;
    private const float GlideLoopSeconds = 8f;

    /// <summary>World height the bomb rises to when picked up.</summary>
    public float yValue;

    /// <summary>World x (the lane) the bomb slides to when picked up.</summary>
    public float xValue;

    /// <summary>Distance along world z the bomb glides every 8 s after pickup.</summary>
    public float zIncrementValue;

    /// <summary>The blast zone that explodes on impact.</summary>
    public BombExplosion bomba = null!;

    /// <summary>The pouch by the end of the track that takes the bomb in.</summary>
    [Wired] public BombCollectionScript pouch = null!;

    private Action _glide = null!;
    private bool _pickedUp;
    private bool _inPouch;

    /// <summary>True once the leader has touched the bomb.</summary>
    public bool PickedUp => _pickedUp;

    /// <summary>True once the bomb has entered the "Finish" zone and been handed to the pouch.</summary>
    public bool InPouch => _inPouch;

    protected override void OnCreate() => _glide = Glide;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!_pickedUp && (go.CompareTag("Player") || go.CompareTag(ReachTag)))
        {
            _pickedUp = true;
            Scene.Tweens.MoveAxis(Transform, 1, yValue, PickupSeconds);
            Scene.Tweens.MoveAxis(Transform, 0, xValue, PickupSeconds).OnComplete(_glide);
        }
        if (go.CompareTag("Finish"))
        {
            // Stops the endless glide (and a rise still under way) where the bomb is.
            Scene.Tweens.Kill(Transform);
            _inPouch = true;
            pouch.InsertBomb(Transform);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Collider.AttachedBody;
        if (body is not null && body.GameObject.CompareTag("Building")) bomba.Explode();
    }

    // Incremental loops: each 8 s loop starts where the last ended, so the bomb advances at a steady speed.
    private void Glide()
    {
        float z = Transform.Position.Z;
        Scene.Tweens.MoveAxis(Transform, 2, z + zIncrementValue, GlideLoopSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }
}
