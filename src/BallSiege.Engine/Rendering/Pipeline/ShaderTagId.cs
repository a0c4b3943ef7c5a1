namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>A pass tag of a shader ("UniversalForward", "DepthOnly"). A renderer is drawn by a pass only when its
/// material's shader declares the pass's tag.</summary>
public readonly record struct ShaderTagId(string? Name)
{
    /// <summary>No tag: every shader qualifies (the pipeline's own opaque and transparent steps).</summary>
    public static ShaderTagId None => default;
}
