using System.Numerics;
using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Tweening;

namespace BallSiege.Elements.Bombs;

/// <summary>What the player sees and feels of a bomb going off, besides its burst: a bright flash that swells and
/// fades where the bomb is, a puff of smoke, and a short shake of the camera in use.</summary>
public sealed class ExplosionFeedback : Component
{
    private const float SwellSeconds = 0.15f;
    private const float FadeDelay = 0.1f;
    private const float FadeSeconds = 0.3f;
    private static readonly Color FlashStart = new(1f, 0.97f, 0.7f, 1f);
    private static readonly Color FlashEnd = new(1f, 0.5f, 0.1f, 0f);

    /// <summary>The blast zone whose explosions this shows.</summary>
    public BombExplosion explosion = null!;

    /// <summary>The flash: a sphere with a transparent material of its own, hidden between explosions.</summary>
    public MeshRenderer flash = null!;

    /// <summary>The grey puff played with each explosion.</summary>
    public ParticleEffect? smoke;

    /// <summary>How wide the flash grows, in world units.</summary>
    public float flashSize = 3.2f;

    /// <summary>The shake of the level's ending camera, the camera in use while bombs fly.</summary>
    [Wired] public CameraShake shake = null!;

    /// <summary>Length of the camera shake in seconds.</summary>
    public float shakeSeconds = 0.35f;

    /// <summary>Largest camera offset of the shake in world units.</summary>
    public float shakeAmplitude = 0.3f;

    private Action<BombExplosion> _played = null!;
    private Action<Color> _setFlashColor = null!;
    private Action _hideFlash = null!;

    protected override void OnCreate()
    {
        _played = Played;
        _setFlashColor = c => { if (flash.Material is not null) flash.Material.Color = c; };
        _hideFlash = () => flash.Visible = false;
        explosion.Played += _played;
        flash.Visible = false;
    }

    private void Played(BombExplosion source)
    {
        var t = flash.Transform;
        Scene.Tweens.Kill(t);
        t.Position = source.Transform.Position;
        t.LocalScale = new Vector3(0.4f);
        flash.Visible = true;
        // Full bright while it swells, then it fades out.
        Scene.Tweens.Scale(t, flashSize, SwellSeconds).SetEase(Ease.OutQuad);
        Scene.Tweens.FromTo(FlashStart, FlashEnd, FadeSeconds, _setFlashColor).SetDelay(FadeDelay).SetEase(Ease.InQuad)
            .OnComplete(_hideFlash);
        smoke?.Play();
        shake.Shake(shakeSeconds, shakeAmplitude);
    }
}
