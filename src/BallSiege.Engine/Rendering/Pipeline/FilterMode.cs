namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>How a render texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel: data textures stay exact.</summary>
    Point,

    /// <summary>Linear between the four nearest texels.</summary>
    Bilinear,
}
