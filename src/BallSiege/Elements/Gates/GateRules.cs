using System.Globalization;

namespace BallSiege.Elements.Gates;

/// <summary>What a gate of a level file does and shows, and where the level tools place gates: the rules the loader
/// checks a level by and the gate follows in play.</summary>
public static class GateRules
{
    /// <summary>The label of a gate: "+{0} balls", "-{0} balls", "X{0}" or "÷{0}".</summary>
    public static string Label(float value, bool status, bool multiplier)
    {
        string n = value.ToString(CultureInfo.InvariantCulture);
        if (multiplier) return status ? "X" + n : "÷" + n;
        return status ? "+" + n + " balls" : "-" + n + " balls";
    }

    /// <summary>What passing a gate asks for with a crowd of <paramref name="n"/>: balls to add (positive) or to
    /// remove (negative spawn flag), rounded half to even in single precision.</summary>
    public static (bool Spawn, int Number) Effect(float value, bool status, bool multiplier, int n)
    {
        float raw = multiplier ? (status ? value * n - n : n / value) : value;
        return (status, (int)MathF.Round(raw, MidpointRounding.ToEven));
    }

    /// <summary>The world z of gate i (from 1) placed from <paramref name="initialDistance"/> every
    /// <paramref name="gateDistance"/> units.</summary>
    public static float GateZ(float initialDistance, float gateDistance, int i) => initialDistance + gateDistance * i;
}
