namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The description of a render texture: size, colour format, depth buffer bits and sample count.</summary>
/// <remarks>With <see cref="SharesCameraDepth"/> the texture has no depth of its own: its renderer draws are tested
/// against the camera target's depth as the opaque world left it, never writing it, so each of its pixels shows only
/// what the picture shows there, with no depth to clear and no hidden pixel shaded. Such a texture must be the
/// camera's size and be read only after the camera's opaque world is drawn (as the window's device draws a texture
/// when it is read).</remarks>
public record struct RenderTextureDescriptor(int Width, int Height, RenderTextureFormat ColorFormat = RenderTextureFormat.ARGB32,
    int DepthBufferBits = 24, int MsaaSamples = 1, bool SharesCameraDepth = false)
{
    /// <summary>True when the texture has a depth buffer of its own (a sampleable depth texture).</summary>
    public readonly bool HasDepth => DepthBufferBits > 0 && !SharesCameraDepth;

    // Written out: the generated comparison goes through the enum's default comparer, which the ahead-of-time code
    // of the published program boxes, twice per texture and frame until the method is compiled again.
    /// <inheritdoc />
    public readonly bool Equals(RenderTextureDescriptor other) =>
        Width == other.Width && Height == other.Height && ColorFormat == other.ColorFormat
        && DepthBufferBits == other.DepthBufferBits && MsaaSamples == other.MsaaSamples && SharesCameraDepth == other.SharesCameraDepth;

    /// <inheritdoc />
    public override readonly int GetHashCode() =>
        HashCode.Combine(Width, Height, (int)ColorFormat, DepthBufferBits, MsaaSamples, SharesCameraDepth);
}
