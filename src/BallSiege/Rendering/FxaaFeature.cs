using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;

namespace BallSiege.Rendering;

/// <summary>Anti-aliasing after the outline: the finished camera picture is copied to a texture read with bilinear
/// filtering and drawn back through a light FXAA, so stair-stepped edges and outlines read smooth.</summary>
/// <remarks>Chosen over multisampling: render textures here have no multisampling, and multisampling the window
/// would double the frame time under a software renderer. This pass costs one full-screen copy and one full-screen
/// draw that touches only the pixels on an edge.</remarks>
public sealed class FxaaFeature : RendererFeature
{
    /// <summary>The FXAA shader of the renderer's content.</summary>
    public Shader? shader;

    /// <summary>Where in the frame the pass runs: after the outline.</summary>
    public RenderPassEvent passEvent = RenderPassEvent.AfterRenderingPostProcessing;

    private Material? _material;
    private FxaaPass? _pass;

    /// <summary>The pass made by the last <see cref="Create"/>.</summary>
    public FxaaPass? Pass => _pass;

    /// <inheritdoc />
    public override void Create()
    {
        _pass = new FxaaPass { Event = passEvent };
        _material ??= CreateEngineMaterial(shader);
        if (_material is null) LogError("Error,material is Null!");
    }

    /// <inheritdoc />
    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (_material is null) return;
        _pass!.Setup(renderer.CameraColorTarget, _material);
        renderer.EnqueuePass(_pass);
    }

    /// <summary>The FXAA pass.</summary>
    public sealed class FxaaPass : RenderPass
    {
        private static readonly int CopyId = Shader.PropertyToID("_FxaaSource");
        private RenderTargetIdentifier _source;
        private Material? _material;

        /// <summary>Stores the camera colour target and the material for this frame.</summary>
        public void Setup(RenderTargetIdentifier source, Material material)
        {
            _source = source;
            _material = material;
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get("Fxaa");
            var d = renderingData.CameraData.CameraTargetDescriptor;
            cmd.GetTemporaryRT(CopyId, d with { DepthBufferBits = 0 }, FilterMode.Bilinear);
            RenderTargetIdentifier copy = CopyId;
            cmd.Blit(_source, copy);
            cmd.SetGlobalTexture("_MainTex", copy);
            cmd.Blit(copy, _source, _material);
            cmd.ReleaseTemporaryRT(CopyId);
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            CommandBufferPool.Release(cmd);
        }
    }
}
