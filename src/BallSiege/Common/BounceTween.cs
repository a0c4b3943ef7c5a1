using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Common;

/// <summary>Pops its object in: the scale jumps to <see cref="startSize"/> and tweens to full size.</summary>
public sealed class BounceTween : Component
{
    /// <summary>Length of the pop-in in seconds.</summary>
    public float duration = 0.5f;

    /// <summary>Tuned with the panel; the pop-in does not use it.</summary>
    public int vibrato = 10;

    /// <summary>Uniform scale the pop-in starts from.</summary>
    public float startSize;

    /// <summary>Ease of the pop-in.</summary>
    public Ease test = Ease.OutBack;

    /// <summary>Starts the pop-in; the start scale is applied in this frame. A second call starts a second tween.</summary>
    public void FunctionStart()
    {
        Transform.LocalScale = new System.Numerics.Vector3(startSize);
        Scene.Tweens.Scale(Transform, 1f, duration).SetEase(test);
    }
}
