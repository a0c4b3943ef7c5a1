using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Game;

/// <summary>Makes the start prompt breathe: an endless gentle scale swing, so the player sees where to tap.</summary>
public sealed class StartPromptPulse : Component
{
    /// <summary>Largest scale of the swing.</summary>
    public float peakScale = 1.07f;

    /// <summary>Seconds of one way of the swing.</summary>
    public float halfPeriod = 0.65f;

    /// <inheritdoc />
    protected override void OnFirstFrame() =>
        Scene.Tweens.Scale(Transform, peakScale, halfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
}
