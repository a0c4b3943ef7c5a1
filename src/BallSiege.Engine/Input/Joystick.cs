using System.Numerics;

namespace BallSiege.Engine.Input;

/// <summary>A floating stick: its base appears where the pointer went down, its knob follows the pointer within
/// <see cref="RadiusFraction"/> of the screen height. Released, it reads 0.</summary>
public sealed class Joystick
{
    /// <summary>Knob travel as a fraction of the screen height.</summary>
    public const float RadiusFraction = 0.055f;

    /// <summary>Axis values below this magnitude read 0.</summary>
    public const float DeadZone = 0.02f;

    /// <summary>True while the stick is shown (pointer held).</summary>
    public bool Active { get; private set; }

    /// <summary>Where the stick's base is, in window pixels.</summary>
    public Vector2 Base { get; private set; }

    /// <summary>Where the knob is, in window pixels.</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>Knob travel radius in pixels for the current screen.</summary>
    public float Radius { get; private set; } = 60f;

    /// <summary>Horizontal axis in [-1, 1], right positive.</summary>
    public float Horizontal { get; private set; }

    /// <summary>Vertical axis in [-1, 1], up positive.</summary>
    public float Vertical { get; private set; }

    /// <summary>Scripted stick: while set, the axes read these values and the leader steers by them as it does while
    /// the pointer is held.</summary>
    public Vector2? Override { get; set; }

    internal void Update(bool down, bool held, Vector2 pointer, float screenHeight)
    {
        Radius = MathF.Max(1f, screenHeight * RadiusFraction);
        if (down) { Active = true; Base = pointer; }
        if (!held) Active = false;
        if (Active)
        {
            var d = pointer - Base;
            if (d.Length() > Radius) d = Vector2.Normalize(d) * Radius;
            Knob = Base + d;
            Horizontal = Clean(d.X / Radius);
            Vertical = Clean(-d.Y / Radius);
        }
        else
        {
            Knob = Base;
            Horizontal = Vertical = 0f;
        }
        if (Override is { } o)
        {
            Horizontal = Math.Clamp(o.X, -1f, 1f);
            Vertical = Math.Clamp(o.Y, -1f, 1f);
        }
    }

    // Keys or a gamepad steer while the on-screen stick is not in use; a scripted stick still wins.
    internal void UseDevice(Vector2 axes)
    {
        if (Active || Override is not null) return;
        Horizontal = Clean(axes.X);
        Vertical = Clean(axes.Y);
    }

    internal void Release()
    {
        Active = false;
        Horizontal = Vertical = 0f;
    }

    private static float Clean(float v) => MathF.Abs(v) < DeadZone ? 0f : Math.Clamp(v, -1f, 1f);
}
