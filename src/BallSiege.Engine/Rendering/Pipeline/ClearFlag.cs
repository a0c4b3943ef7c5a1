namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>What a pass clears in its target before it executes.</summary>
[Flags]
public enum ClearFlag
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>The colour.</summary>
    Color = 1,

    /// <summary>The depth buffer.</summary>
    Depth = 2,

    /// <summary>The stencil buffer (our targets have none; kept so "all" reads as meant).</summary>
    Stencil = 4,

    /// <summary>Colour, depth and stencil.</summary>
    All = Color | Depth | Stencil,
}
