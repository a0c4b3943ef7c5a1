namespace BallSiege.Elements.Gates;

/// <summary>The four kinds of gate of a level file.</summary>
public enum GateKind
{
    /// <summary>"add": that many balls join.</summary>
    Add,
    /// <summary>"subtract": that many balls leave.</summary>
    Subtract,
    /// <summary>"multiply": the crowd grows by (value − 1) times its size.</summary>
    Multiply,
    /// <summary>"divide": the crowd loses its size divided by the value.</summary>
    Divide,
}
