using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Common;

/// <summary>Shakes its camera for a moment: the camera jitters across its view around where it stood, less and less,
/// and is put back exactly there at the end.</summary>
public sealed class CameraShake : Component
{
    private Vector3 _rest;
    private float _left;
    private float _duration;
    private float _amplitude;

    /// <summary>True while a shake is under way.</summary>
    public bool IsShaking => _left > 0f;

    /// <summary>Shakes for <paramref name="seconds"/> by up to <paramref name="amplitude"/> units; a shake already under
    /// way is renewed, never stacked on top of itself.</summary>
    public void Shake(float seconds, float amplitude)
    {
        if (seconds <= 0f) return;
        if (_left <= 0f) _rest = Transform.LocalPosition;
        _left = MathF.Max(_left, seconds);
        _duration = _left;
        _amplitude = MathF.Max(amplitude, _amplitude);
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        _left -= Scene.Clock.DeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            _amplitude = 0f;
            Transform.LocalPosition = _rest;
            return;
        }
        float k = _amplitude * _left / _duration;
        var offset = Transform.Right * (Scene.Random.Range(-1f, 1f) * k) + Transform.Up * (Scene.Random.Range(-1f, 1f) * k);
        Transform.LocalPosition = _rest + offset;
    }

    protected override void OnDisable()
    {
        if (_left <= 0f) return;
        _left = 0f;
        Transform.LocalPosition = _rest;
    }
}
