using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Timing;

namespace BallSiege.Engine.Tweening;

/// <summary>Creates and advances every tween of a scene (frame step 6, in creation order). Tweens are pooled.</summary>
/// <remarks>A tween first advances in the frame after the one that made it; a start value given with From is applied at
/// once. The start value of a tween without one is read when its delay ends. Default ease: out-quad.</remarks>
public sealed class TweenRunner
{
    private readonly Clock _clock;

    /// <summary>A runner on the given clock.</summary>
    public TweenRunner(Clock clock) => _clock = clock;

    // ---- Contract for the implementation: keep these members and their meaning; add freely. ----

    /// <summary>Number of live tweens (sequences count as one each, their children too).</summary>
    public int ActiveCount => throw new NotImplementedException();

    /// <summary>Frame step 6: advances every tween by this frame's time.</summary>
    public void Update() => throw new NotImplementedException();

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => throw new NotImplementedException();

    /// <summary>Kills every tween.</summary>
    public void KillAll() => throw new NotImplementedException();

    /// <summary>A float tween through a getter and setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) => throw new NotImplementedException();

    /// <summary>An integer tween (rounded from the eased float).</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration) => throw new NotImplementedException();

    /// <summary>A Vector3 tween.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => throw new NotImplementedException();

    /// <summary>A colour tween.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => throw new NotImplementedException();

    /// <summary>A float tween with an explicit start applied at once.</summary>
    public Tween FromTo(float start, float end, float duration, Action<float> setter) => throw new NotImplementedException();

    /// <summary>World position. Target: the transform.</summary>
    public Tween Move(Transform t, Vector3 end, float duration) => throw new NotImplementedException();

    /// <summary>One axis (0 x, 1 y, 2 z) of world position.</summary>
    public Tween MoveAxis(Transform t, int axis, float end, float duration) => throw new NotImplementedException();

    /// <summary>Local position.</summary>
    public Tween MoveLocal(Transform t, Vector3 end, float duration) => throw new NotImplementedException();

    /// <summary>One axis of local position.</summary>
    public Tween MoveLocalAxis(Transform t, int axis, float end, float duration) => throw new NotImplementedException();

    /// <summary>World rotation to Euler angles in degrees, the short way.</summary>
    public Tween Rotate(Transform t, Vector3 endEuler, float duration) => throw new NotImplementedException();

    /// <summary>Local rotation to Euler angles in degrees, the short way.</summary>
    public Tween RotateLocal(Transform t, Vector3 endEuler, float duration) => throw new NotImplementedException();

    /// <summary>World rotation to a quaternion, the short way.</summary>
    public Tween Rotate(Transform t, Quaternion end, float duration) => throw new NotImplementedException();

    /// <summary>Uniform local scale.</summary>
    public Tween Scale(Transform t, float end, float duration) => throw new NotImplementedException();

    /// <summary>Local scale.</summary>
    public Tween Scale(Transform t, Vector3 end, float duration) => throw new NotImplementedException();

    /// <summary>One axis of local scale.</summary>
    public Tween ScaleAxis(Transform t, int axis, float end, float duration) => throw new NotImplementedException();

    /// <summary>Punch of local scale: out and back around the current scale with <paramref name="vibrato"/> swings.</summary>
    public Tween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) => throw new NotImplementedException();

    /// <summary>A new empty sequence.</summary>
    public Sequence Sequence() => throw new NotImplementedException();

    /// <summary>A tween that does nothing for <paramref name="seconds"/> then calls back.</summary>
    public Tween DelayedCall(float seconds, Action callback) => throw new NotImplementedException();
}
