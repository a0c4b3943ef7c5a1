namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The renderer the pipeline draws every camera with: its features in order. The game builds it from its
/// content; a pipeline that is handed another asset rebuilds (every feature's <c>Create</c> runs again).</summary>
public sealed class RendererAsset
{
    /// <summary>An asset holding <paramref name="features"/> in order.</summary>
    public RendererAsset(IEnumerable<RendererFeature> features) => Features = features.ToList();

    /// <summary>The folder of the features' shader files; a host with no GPU counts a shader as loadable when its
    /// files are there.</summary>
    public string? ShaderDirectory { get; init; }

    /// <summary>The features, in the order their passes are enqueued.</summary>
    public IReadOnlyList<RendererFeature> Features { get; }
}
