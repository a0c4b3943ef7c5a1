namespace BallSiege.Engine.Tweening;

/// <summary>What a tween writes. Transform kinds keep their target in the pooled node, so they need no delegates.</summary>
internal enum TweenKind : byte
{
    Float,
    Int,
    Vector3,
    Color,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    LocalScaleAxis,
    Rotation,
    LocalRotation,
    PunchScale,
    Callback,
    Sequence,
}
