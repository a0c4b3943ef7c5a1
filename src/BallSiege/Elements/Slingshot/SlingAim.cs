using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;

namespace BallSiege.Elements.Slingshot;

/// <summary>While a bomb is held, a line of dots shows where it will fly: the path that the slingshot's impulse toward
/// the aim point and gravity give the front bomb.</summary>
public sealed class SlingAim : Component
{
    /// <summary>The slingshot being aimed.</summary>
    public Slingshot slingshot = null!;

    /// <summary>The dots, nearest first; hidden while no bomb is held.</summary>
    public List<MeshRenderer> dots = new();

    /// <summary>Flight time between two dots, in seconds.</summary>
    public float spacingSeconds = 0.08f;

    /// <summary>True while the dots are shown.</summary>
    public bool Showing { get; private set; }

    protected override void OnFrame()
    {
        bool show = slingshot.IsHolding && slingshot.shooterBalls.Count > 0;
        if (!show)
        {
            if (Showing) SetVisible(false);
            return;
        }
        var bomb = slingshot.shooterBalls[0];
        var body = bomb.GameObject.Get<RigidBody>();
        float mass = body?.Mass ?? 1f;
        var muzzle = slingshot.shootingPosition.Position;
        var velocity = (slingshot.targetPos.Position - muzzle) * (slingshot.forceMultiplier / mass);
        var g = Scene.Physics.Gravity;
        for (int i = 0; i < dots.Count; i++)
        {
            float t = (i + 1) * spacingSeconds;
            dots[i].Transform.Position = muzzle + velocity * t + g * (0.5f * t * t);
        }
        if (!Showing) SetVisible(true);
    }

    private void SetVisible(bool visible)
    {
        for (int i = 0; i < dots.Count; i++) dots[i].Visible = visible;
        Showing = visible;
    }
}
