namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Runs a camera's rendering work: command buffers and draws of culled renderers into the pass's target.</summary>
public sealed class RenderContext
{
    private readonly RenderPipeline _pipeline;

    internal RenderContext(RenderPipeline pipeline) => _pipeline = pipeline;

    internal RenderTargetIdentifier Target { get; set; } = RenderTargetIdentifier.CameraTarget;

    /// <summary>Runs every command of <paramref name="cmd"/> now, in order; the buffer keeps its commands.</summary>
    public void ExecuteCommandBuffer(CommandBuffer cmd) => _pipeline.Execute(cmd, this);

    /// <summary>Draws the culled renderers that <paramref name="filtering"/> takes and whose shader has the tag of
    /// <paramref name="drawing"/>, into the current target.</summary>
    public void DrawRenderers(CullingResults culling, ref DrawingSettings drawing, ref FilteringSettings filtering) =>
        _pipeline.DrawRenderers(Target, culling, drawing, filtering);

    /// <summary>Starts drawing for several eyes (no stereo here: nothing happens).</summary>
    public void StartMultiEye(Camera? camera) => _ = camera;
}
