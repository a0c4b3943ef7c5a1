using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Common;

/// <summary>Shrinks an object to nothing and then hides it; started on request (a control or an animation may call
/// <see cref="Fading"/>).</summary>
public sealed class Fade : Component
{
    /// <summary>Length of the shrink in seconds.</summary>
    public const float Duration = 0.25f;

    /// <summary>The object that shrinks and is hidden.</summary>
    public Transform fader = null!;

    private Action? _hide;

    /// <summary>Tweens the uniform scale of <see cref="fader"/> to 0 with an in-bounce; once there, its object is
    /// deactivated. Calling it again on the hidden object shrinks a scale that is already 0 and hides it again.</summary>
    public void Fading()
    {
        _hide ??= Hide;
        Scene.Tweens.Scale(fader, 0f, Duration).SetEase(Ease.InBounce).OnComplete(_hide);
    }

    private void Hide() => fader.GameObject.SetActive(false);
}
