namespace BallSiege.Elements.Gates;

/// <summary>A pair of gates across the track at one z.</summary>
public sealed record GatePairData(float Z, GateData Left, GateData Right);

/// <summary>One gate: its kind and its number.</summary>
public sealed record GateData(GateKind Kind, float Value)
{
    /// <summary>Adds (or multiplies).</summary>
    public bool Status => Kind is GateKind.Add or GateKind.Multiply;

    /// <summary>The number is a factor.</summary>
    public bool Multiplier => Kind is GateKind.Multiply or GateKind.Divide;
}
