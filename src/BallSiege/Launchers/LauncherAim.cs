using System.Numerics;

namespace BallSiege.Launchers;

/// <summary>How both launchers turn a stick axis into an aim: the axis's [−1, 1] spread linearly over a range.</summary>
public static class LauncherAim
{
    /// <summary>Where <paramref name="axis"/> puts the aim within <paramref name="range"/> (x = lower bound at −1,
    /// y = upper bound at +1).</summary>
    public static float Of(float axis, Vector2 range) => range.X + (axis + 1f) * (range.Y - range.X) * 0.5f;
}
