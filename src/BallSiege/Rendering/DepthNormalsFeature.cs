using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;

namespace BallSiege.Rendering;

/// <summary>Draws the opaque geometry once more with one override material into "_CameraDepthNormalsTexture" (view
/// normal in red and green, linear depth in blue and alpha; see depth_normals.fs), right after the pre-passes, and
/// leaves it bound for the rest of the camera's frame, where the outline samples it.</summary>
public sealed class DepthNormalsFeature : RendererFeature
{
    /// <summary>The pass, made by <see cref="Create"/>.</summary>
    public DepthNormalsPass? depthNormalsPass;

    /// <summary>The texture's handle: the property id of "_CameraDepthNormalsTexture".</summary>
    public RenderTargetHandle depthNormalsTexture;

    /// <summary>The override material, made from <see cref="shader"/>.</summary>
    public Material? material;

    /// <summary>The depth-normals shader of the renderer's content.</summary>
    public Shader? shader;

    /// <inheritdoc />
    public override void Create()
    {
        material ??= CreateEngineMaterial(shader);
        if (material is null) LogError("Error,material is Null!");
        depthNormalsPass = new DepthNormalsPass(RenderQueueRange.Opaque, -1, material)
        {
            Event = RenderPassEvent.AfterRenderingPrePasses,
        };
        depthNormalsTexture.Init("_CameraDepthNormalsTexture");
    }

    /// <inheritdoc />
    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        depthNormalsPass!.Setup(renderingData.CameraData.CameraTargetDescriptor, depthNormalsTexture);
        renderer.EnqueuePass(depthNormalsPass);
    }

    /// <summary>The pre-pass: a temporary texture of the camera's size (four 8-bit channels, point filtering) that
    /// shares the camera's depth (see <see cref="RenderTextureDescriptor.SharesCameraDepth"/>: each pixel holds what the
    /// picture shows there), cleared to opaque black, then one draw of the opaque renderers whose shader has
    /// "DepthOnly".</summary>
    public sealed class DepthNormalsPass : RenderPass
    {
        /// <summary>Depth buffer bits of the texture.</summary>
        public readonly int kDepthBufferBits = 32;

        private readonly Material? depthNormalsMaterial;
        private FilteringSettings m_FilteringSettings;
        private readonly string m_ProfilerTag = "Depth Normals Pre Pass";
        private readonly ShaderTagId m_ShaderTagId = new("DepthOnly");

        /// <summary>A pass over <paramref name="renderQueueRange"/> and <paramref name="layerMask"/> drawing with
        /// <paramref name="material"/>.</summary>
        public DepthNormalsPass(RenderQueueRange renderQueueRange, int layerMask, Material? material)
        {
            m_FilteringSettings = new FilteringSettings(renderQueueRange, layerMask);
            depthNormalsMaterial = material;
        }

        /// <summary>The texture's handle, handed over by <see cref="Setup"/>.</summary>
        public RenderTargetHandle depthAttachmentHandle { get; private set; }

        /// <summary>The texture's description, made by <see cref="Setup"/>.</summary>
        public RenderTextureDescriptor descriptor { get; private set; }

        /// <summary>Takes the handle and describes the texture: the camera target's with four 8-bit channels, sharing
        /// the camera's depth (32 bits when it has its own).</summary>
        public void Setup(RenderTextureDescriptor baseDescriptor, RenderTargetHandle depthAttachmentHandle)
        {
            this.depthAttachmentHandle = depthAttachmentHandle;
            descriptor = baseDescriptor with
            {
                ColorFormat = RenderTextureFormat.ARGB32,
                DepthBufferBits = kDepthBufferBits,
                SharesCameraDepth = true,
            };
        }

        /// <inheritdoc />
        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            cmd.GetTemporaryRT(depthAttachmentHandle.Id, descriptor, FilterMode.Point);
            ConfigureTarget(depthAttachmentHandle.Identifier());
            ConfigureClear(ClearFlag.All, Color.Black);
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get(m_ProfilerTag);
            using (new ProfilingScope(cmd, m_ProfilerTag))
            {
                context.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                var drawSettings = new DrawingSettings(m_ShaderTagId, SortingCriteria.CommonOpaque);
                if (renderingData.CameraData.IsStereoEnabled) context.StartMultiEye(renderingData.CameraData.Camera);
                drawSettings.OverrideMaterial = depthNormalsMaterial;
                context.DrawRenderers(renderingData.CullResults, ref drawSettings, ref m_FilteringSettings);
                cmd.SetGlobalTexture("_CameraDepthNormalsTexture", depthAttachmentHandle.Id);
            }
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        /// <inheritdoc />
        public override void FrameCleanup(CommandBuffer cmd)
        {
            if (depthAttachmentHandle.Equals(RenderTargetHandle.CameraTarget)) return;
            cmd.ReleaseTemporaryRT(depthAttachmentHandle.Id);
            depthAttachmentHandle = RenderTargetHandle.CameraTarget;
        }
    }
}
