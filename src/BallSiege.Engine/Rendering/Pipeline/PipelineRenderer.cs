namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The renderer of one camera's frame: features enqueue their passes here.</summary>
public sealed class PipelineRenderer
{
    private readonly List<RenderPass> _queue = new();

    internal List<RenderPass> Queue => _queue;

    /// <summary>The camera's colour target: an offscreen texture with a sampleable depth buffer.</summary>
    public RenderTargetIdentifier CameraColorTarget => RenderTargetIdentifier.CameraTarget;

    /// <summary>Adds <paramref name="pass"/> to this frame; it runs at its event, after passes of that event enqueued
    /// before it.</summary>
    public void EnqueuePass(RenderPass pass) => _queue.Add(pass);
}
