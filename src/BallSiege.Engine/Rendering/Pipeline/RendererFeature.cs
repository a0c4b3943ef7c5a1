using BallSiege.Engine.Rendering.Volumes;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>A part of the renderer that adds passes to every camera's frame.</summary>
/// <remarks><see cref="Create"/> runs when the pipeline takes the renderer (and again whenever it is rebuilt);
/// <see cref="AddRenderPasses"/> runs for every camera in every frame.</remarks>
public abstract class RendererFeature
{
    private RenderPipeline? _pipeline;

    /// <summary>Name for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>When false the feature adds no passes.</summary>
    public bool IsActive { get; set; } = true;

    internal void Attach(RenderPipeline pipeline) => _pipeline = pipeline;

    /// <summary>Makes the feature's passes and materials.</summary>
    public abstract void Create();

    /// <summary>Enqueues the feature's passes for this camera.</summary>
    public abstract void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData);

    /// <summary>A new material of <paramref name="shader"/>, or null when there is no shader or it does not load
    /// (a compile error is logged with its file and line).</summary>
    protected Material? CreateEngineMaterial(Shader? shader) => _pipeline?.CreateEngineMaterial(shader);

    /// <summary>The volume framework's current stack of the pipeline that holds this feature.</summary>
    protected VolumeStack VolumeStack =>
        _pipeline?.VolumeStack ?? throw new InvalidOperationException("the feature is not in a pipeline yet");

    /// <summary>Writes an error line to the log.</summary>
    protected void LogError(string message) => _pipeline?.Log(message);
}
