using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Game;

namespace BallSiege.Elements.Obstacles;

/// <summary>A zone that takes every ball entering it out of the crowd, the way its obstacle type prescribes.</summary>
public sealed class ObstacleTrigger : Component
{
    /// <summary>Plain hazard.</summary>
    public const int Plain = 0;
    /// <summary>Horizontal blade: the ball falls apart in a horizontal cut.</summary>
    public const int HorizontalCut = 1;
    /// <summary>Vertical blade: the ball falls apart in a vertical cut.</summary>
    public const int VerticalCut = 2;

    /// <summary>The obstacle type passed on with every ball removed.</summary>
    public int type;

    /// <summary>The game manager, which takes the ball out of the crowd.</summary>
    [Wired] public Main main = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Ball")) return;
        main.RemoveBallWithTransform(other.Transform, type);
        Scene.Audio.Play(GameSounds.BallLost);
    }
}
