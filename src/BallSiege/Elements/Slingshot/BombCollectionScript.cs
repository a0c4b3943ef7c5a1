using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Tweening;

namespace BallSiege.Elements.Slingshot;

/// <summary>The pouch by the slingshot: each bomb that reaches it flies to the pouch's mouth, then to a resting
/// place of its own, and is handed to the slingshot. The pouch's mesh stretches while a bomb flies in.</summary>
public sealed class BombCollectionScript : Component
{
    private const float FlightSeconds = 0.25f;
    private const float Stretched = 100f;

    /// <summary>The pouch's mouth: the first point an arriving bomb flies to.</summary>
    public Transform bouncePosition = null!;

    /// <summary>Resting places, one per bomb, used in list order.</summary>
    public List<Transform> placePosition = new();

    /// <summary>The pouch's mesh; its blend shape 0 is stretched while a bomb flies in.</summary>
    public SkinnedMeshRenderer bouncy = null!;

    /// <summary>Receives each bomb when it has come to rest.</summary>
    public Slingshot slingshot = null!;

    private int _bombId;

    /// <summary>Bombs that have reached the mouth so far; the index of the next bomb's resting place.</summary>
    public int BombId => _bombId;

    /// <summary>Takes a bomb into the pouch: mouth in 0.25 s (linear), then its resting place in 0.25 s, then the
    /// slingshot. The resting place is fixed by the order in which bombs reach the mouth.</summary>
    public void InsertBomb(Transform value)
    {
        bouncy.SetBlendShapeWeight(0, Stretched);
        var bomb = value;
        Scene.Tweens.Move(bomb, bouncePosition.Position, FlightSeconds).SetEase(Ease.Linear).OnComplete(() => AtMouth(bomb));
    }

    private void AtMouth(Transform bomb)
    {
        // Back at rest as soon as any bomb is through, also while another is still on its way in.
        bouncy.SetBlendShapeWeight(0, 0f);
        // The level files never carry more bombs than places; should one more come, it rests on the last place
        // rather than being lost.
        var place = placePosition[Math.Min(_bombId, placePosition.Count - 1)];
        Scene.Tweens.Move(bomb, place.Position, FlightSeconds).OnComplete(() =>
        {
            bomb.SetParent(null, true);
            slingshot.AddBalls(bomb);
        });
        _bombId++;
    }
}
