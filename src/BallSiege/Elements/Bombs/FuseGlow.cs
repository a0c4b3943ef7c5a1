using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Elements.Bombs;

/// <summary>A bomb's glowing fuse tip: it swells and shrinks for as long as it is shown.</summary>
public sealed class FuseGlow : Component
{
    /// <summary>Scale at the height of each glow, relative to the tip's own.</summary>
    public float peak = 1.6f;

    /// <summary>Seconds from small to large.</summary>
    public float seconds = 0.3f;

    protected override void OnEnable()
    {
        Scene.Tweens.Kill(Transform);
        Scene.Tweens.Scale(Transform, Transform.LocalScale * peak, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Scene.Tweens.Kill(Transform);
}
