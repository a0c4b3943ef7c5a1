using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Runner;

/// <summary>The running camera: behind and above the leader, following it smoothly forward and only partly
/// sideways so that the track stays centred.</summary>
public sealed class CameraFollow : Component
{
    /// <summary>What the camera follows (the leader).</summary>
    public Transform target = null!;

    /// <summary>Height above the track.</summary>
    public float height = 8f;

    /// <summary>Distance behind the leader.</summary>
    public float back = 10f;

    /// <summary>How far ahead of the leader the camera looks.</summary>
    public float lookAhead = 9f;

    /// <summary>Share of the leader's sideways moves that the camera takes.</summary>
    public float sideShare = 0.75f;

    /// <summary>Rate of the smoothing, per second.</summary>
    public float rate = 8f;

    private Vector3 _smoothed;
    private bool _placed;
    private float _shakeLeft, _shakeDuration, _shakeAmplitude;

    /// <summary>True while a shake is under way.</summary>
    public bool IsShaking => _shakeLeft > 0f;

    /// <summary>A short jolt (a wall coming down): for <paramref name="seconds"/> the view jitters across itself by up
    /// to <paramref name="amplitude"/> units, less and less, on top of the follow; a shake under way is renewed, never
    /// stacked.</summary>
    public void Shake(float seconds, float amplitude)
    {
        if (seconds <= 0f) return;
        _shakeLeft = MathF.Max(_shakeLeft, seconds);
        _shakeDuration = _shakeLeft;
        _shakeAmplitude = MathF.Max(_shakeAmplitude, amplitude);
    }

    protected override void OnFirstFrame() => Place(1f);

    protected override void OnFrame() => Place(1f - MathF.Exp(-rate * Scene.Clock.DeltaTime));

    private void Place(float t)
    {
        if (!_placed)
        {
            _smoothed = Transform.Position;
            _placed = true;
        }
        var leader = target.Position;
        var want = new Vector3(leader.X * sideShare, height, leader.Z - back);
        // The follow smooths its own position; the shake only ever adds to what is shown.
        _smoothed = Vector3.Lerp(_smoothed, want, t);
        Transform.Position = _smoothed;
        Transform.LookAt(new Vector3(_smoothed.X, 0f, leader.Z + lookAhead));
        if (_shakeLeft <= 0f) return;
        _shakeLeft -= Scene.Clock.DeltaTime;
        if (_shakeLeft <= 0f)
        {
            _shakeLeft = 0f;
            _shakeAmplitude = 0f;
            return;
        }
        float k = _shakeAmplitude * _shakeLeft / _shakeDuration;
        Transform.Position = _smoothed + Transform.Right * (Scene.Random.Range(-1f, 1f) * k)
            + Transform.Up * (Scene.Random.Range(-1f, 1f) * k);
    }
}
