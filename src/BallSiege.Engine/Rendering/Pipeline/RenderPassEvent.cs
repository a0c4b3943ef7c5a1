namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Where in a camera's frame a render pass runs. Passes run in rising order of these numbers; passes with
/// the same number run in the order they were enqueued, and the pipeline's own steps after the passes enqueued by
/// features at the same number.</summary>
public enum RenderPassEvent
{
    /// <summary>Before anything of the camera is drawn.</summary>
    BeforeRendering = 0,

    /// <summary>Before the pre-passes.</summary>
    BeforeRenderingPrePasses = 150,

    /// <summary>After the pre-passes (the pipeline itself has none; the depth-normals pass runs here).</summary>
    AfterRenderingPrePasses = 200,

    /// <summary>Before the opaque renderers; the pipeline draws them at this number.</summary>
    BeforeRenderingOpaques = 250,

    /// <summary>After the opaque renderers.</summary>
    AfterRenderingOpaques = 300,

    /// <summary>Before the transparent renderers and particles; the pipeline draws them at this number.</summary>
    BeforeRenderingTransparents = 450,

    /// <summary>After the transparent renderers and particles.</summary>
    AfterRenderingTransparents = 500,

    /// <summary>Before post-processing.</summary>
    BeforeRenderingPostProcessing = 550,

    /// <summary>After post-processing.</summary>
    AfterRenderingPostProcessing = 600,

    /// <summary>Last, before the camera's picture is shown.</summary>
    AfterRendering = 1000,
}
