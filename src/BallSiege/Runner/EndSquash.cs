using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Tweening;

namespace BallSiege.Runner;

/// <summary>The ball's end-of-run animation: when its controller's "End" turns on, the ball's mesh squashes and
/// springs back as it is handed to the cannon.</summary>
public sealed class EndSquash : Component
{
    /// <summary>The mesh that squashes (the ball's first child).</summary>
    public Transform? mesh;

    private Animator? _animator;
    private Action<int, bool> _changed = null!;

    /// <summary>Squashes played so far.</summary>
    public int Played { get; private set; }

    protected override void OnCreate()
    {
        _changed = OnBoolChanged;
        _animator = GameObject.Get<Animator>();
        if (_animator is not null) _animator.BoolChanged += _changed;
    }

    protected override void OnDestroy()
    {
        if (_animator is not null) _animator.BoolChanged -= _changed;
    }

    private void OnBoolChanged(int hash, bool value)
    {
        if (hash != BallSpawner.End || !value || mesh is null) return;
        Played++;
        Scene.Tweens.Sequence()
            .Append(Scene.Tweens.Scale(mesh, new Vector3(1.3f, 0.65f, 1.3f), 0.12f).SetEase(Ease.OutQuad))
            .Append(Scene.Tweens.Scale(mesh, Vector3.One, 0.2f).SetEase(Ease.OutBack));
    }
}
