using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;

namespace BallSiege.Launchers;

/// <summary>Brings its object to the middle of the track (world x 0) on request, until the object first collides
/// with something.</summary>
public sealed class Hover : Component
{
    private const float MiddleSeconds = 0.5f;

    /// <summary>Tuned in the scene; kept for the designers, nothing reads it.</summary>
    public float rayOffset;

    /// <summary>Tuned in the scene; kept for the designers, nothing reads it.</summary>
    public float suspensionRestDist;

    /// <summary>Tuned in the scene; kept for the designers, nothing reads it.</summary>
    public int strength;

    /// <summary>Tuned in the scene; kept for the designers, nothing reads it.</summary>
    public int damping;

    /// <summary>Tuned in the scene; kept for the designers, nothing reads it.</summary>
    public int castDistance;

    private bool _test;

    /// <summary>True once the object has collided with something; from then on it stays where physics takes it.</summary>
    public bool Stopped => _test;

    /// <summary>Moves the object's world x to 0 in 0.5 s, unless it has already collided with something.</summary>
    public void TryForMiddle()
    {
        if (_test) return;
        Scene.Tweens.MoveAxis(Transform, 0, 0f, MiddleSeconds);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Scene.Tweens.Kill(Transform);
        _test = true;
    }
}
