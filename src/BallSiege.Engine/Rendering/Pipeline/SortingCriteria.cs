namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>How a draw orders its renderers.</summary>
public enum SortingCriteria
{
    /// <summary>The camera's order for opaque objects: grouped by mesh and material so they draw together.</summary>
    CommonOpaque,

    /// <summary>Back to front, for blending.</summary>
    CommonTransparent,
}
