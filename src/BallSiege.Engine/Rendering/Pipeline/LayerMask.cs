namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>A set of the 32 object layers, one bit each; -1 is every layer, 0 none.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>True when layer <paramref name="layer"/> (0..31) is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>A mask from its bits.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The bits.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;
}
