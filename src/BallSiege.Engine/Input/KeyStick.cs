using System.Numerics;

namespace BallSiege.Engine.Input;

/// <summary>The arrow keys as a stick that springs back: a held key pushes the stick's axis toward full over
/// <see cref="RiseSeconds"/>, and let go, the axis returns to 0 over <see cref="ReturnSeconds"/>. So a short tap
/// steers a little and a long hold all the way.</summary>
/// <remarks>Each axis moves at a constant rate toward its target (-1, 0 or 1); pushed the other way, it first returns
/// through 0 at the return rate. Both keys of one axis held cancel out.</remarks>
public sealed class KeyStick
{
    /// <summary>Seconds from 0 to full while a key is held.</summary>
    public const float RiseSeconds = 0.3f;

    /// <summary>Seconds from full back to 0 once the key is let go.</summary>
    public const float ReturnSeconds = 0.2f;

    /// <summary>The stick now: right and up positive, each axis in [-1, 1].</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Moves the stick on by <paramref name="seconds"/> with these keys held, and returns it.</summary>
    public Vector2 Update(bool left, bool right, bool up, bool down, float seconds)
    {
        float dt = MathF.Max(0f, seconds);
        Value = new Vector2(Step(Value.X, Target(left, right), dt), Step(Value.Y, Target(down, up), dt));
        return Value;
    }

    private static float Target(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private static float Step(float value, float target, float dt)
    {
        // Away from 0 toward the target: the rise; back toward 0 (let go, or pushed the other way): the return.
        bool rising = target != 0f && (value == 0f || MathF.Sign(value) == MathF.Sign(target));
        float rate = rising ? 1f / RiseSeconds : 1f / ReturnSeconds;
        float goal = rising ? target : 0f;
        float next = value < goal ? MathF.Min(goal, value + rate * dt) : MathF.Max(goal, value - rate * dt);
        // A stick pushed the other way goes on past 0 with the rest of the frame at the rise rate.
        if (!rising && target != 0f && next == 0f)
        {
            float left = dt - MathF.Abs(value) / rate;
            next = MathF.Max(0f, left) / RiseSeconds * target;
        }
        return next;
    }
}
