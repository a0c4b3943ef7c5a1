/*
 * Splits the frame's culled renderers between two passes at Material.TransparentQueue, so that
 * none is drawn twice. Each pass hands the cull results to the context with its own queue filter
 * and sort order.
 */
namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The pipeline's own drawing of the scene's opaque renderers.</summary>
internal sealed class DrawOpaquePass : RenderPass
{
    /// <summary>
    /// Stops at 2999, so a material at queue 3000 is left to the transparent pass, in step with
    /// Material.IsTransparent. Not readonly, since Execute passes it by ref.
    /// </summary>
    private FilteringSettings _filtering = new(new RenderQueueRange(0, Material.TransparentQueue - 1));

    public DrawOpaquePass() => Event = RenderPassEvent.BeforeRenderingOpaques;

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var drawing = new DrawingSettings(ShaderTagId.None, SortingCriteria.CommonOpaque);
        context.DrawRenderers(renderingData.CullResults, ref drawing, ref _filtering);
    }
}

/// <summary>The pipeline's own drawing of transparent renderers (back to front) and particles.</summary>
internal sealed class DrawTransparentPass(RenderPipeline pipeline) : RenderPass
{
    private FilteringSettings _filtering = new(new RenderQueueRange(Material.TransparentQueue, 5000));

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var drawing = new DrawingSettings(ShaderTagId.None, SortingCriteria.CommonTransparent);
        context.DrawRenderers(renderingData.CullResults, ref drawing, ref _filtering);
        // Runs after the sorted renderers, so particles land on top of them and are not sorted
        // among them by depth.
        pipeline.DrawParticles(context.Target);
    }
}
