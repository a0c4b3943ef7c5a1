using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Elements.Obstacles;

/// <summary>Swings its object sideways for as long as it lives: local x from 3.25 to −3.25 and back, one way per
/// second.</summary>
public sealed class BackAndForth : Component
{
    /// <summary>Local x at either end of the swing.</summary>
    public const float Reach = 3.25f;

    /// <summary>Seconds for one way.</summary>
    public const float Seconds = 1f;

    protected override void OnFirstFrame() =>
        Scene.Tweens.MoveLocalAxis(Transform, 0, -Reach, Seconds).From(Reach).SetLoops(-1, LoopType.Yoyo);
}
