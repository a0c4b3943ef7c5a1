namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The description of a render texture: size, colour format, depth buffer bits and sample count.</summary>
public record struct RenderTextureDescriptor(int Width, int Height, RenderTextureFormat ColorFormat = RenderTextureFormat.ARGB32,
    int DepthBufferBits = 24, int MsaaSamples = 1)
{
    /// <summary>True when the texture has a depth buffer (a sampleable depth texture).</summary>
    public readonly bool HasDepth => DepthBufferBits > 0;
}
