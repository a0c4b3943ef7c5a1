using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;

namespace BallSiege.Rendering;

/// <summary>Draws the geometry of queues 2000 to 3000 once more, all with one override material, into
/// "_ObjectIdTex": every mesh in the flat vertex colour that <see cref="SetMeshIDColor"/> gave it. The texture stays
/// bound under that name for the rest of the camera's frame.</summary>
public sealed class ObjectIdRenderPassFeature : RendererFeature
{
    /// <summary>The feature's tuned settings.</summary>
    public Setting setting = new();

    private CustomRenderPass? m_ScriptablePass;

    /// <summary>The object-id shader of the renderer's content.</summary>
    public Shader? shader;

    /// <summary>The override material, made from <see cref="shader"/>.</summary>
    public Material? material;

    /// <summary>The pass made by the last <see cref="Create"/>.</summary>
    public CustomRenderPass? Pass => m_ScriptablePass;

    /// <inheritdoc />
    public override void Create()
    {
        material ??= CreateEngineMaterial(shader);
        if (material is null) LogError("Error,material is Null!");
        m_ScriptablePass = new CustomRenderPass(setting, material) { Event = setting.passEvent };
    }

    /// <inheritdoc />
    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData) =>
        renderer.EnqueuePass(m_ScriptablePass!);

    /// <summary>The feature's tuned settings.</summary>
    public sealed class Setting
    {
        /// <summary>Where in the frame the pass runs.</summary>
        public RenderPassEvent passEvent = RenderPassEvent.BeforeRenderingOpaques;

        /// <summary>The layers whose renderers are drawn (the empty mask draws nothing).</summary>
        public LayerMask layermask;
    }

    /// <summary>The object-id pass.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        /// <summary>The property id of "_ObjectIdTex", stored by <see cref="Configure"/>.</summary>
        public int soildColorID;

        /// <summary>Renderers are drawn only if their shader has a pass with this tag.</summary>
        public ShaderTagId shaderTag = new("UniversalForward");

        /// <summary>The feature's settings.</summary>
        public Setting setting;

        private FilteringSettings filtering;
        private readonly Material? material;

        /// <summary>A pass with the feature's settings and override material; the layer mask is taken now.</summary>
        public CustomRenderPass(Setting setting, Material? material)
        {
            this.setting = setting;
            this.material = material;
            filtering = new FilteringSettings(new RenderQueueRange(2000, 3000), setting.layermask);
        }

        /// <inheritdoc />
        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            int id = Shader.PropertyToID("_ObjectIdTex");
            cmd.GetTemporaryRT(id, cameraTextureDescriptor);
            soildColorID = id;
            ConfigureTarget(id);
            ConfigureClear(ClearFlag.All, Color.Black);
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var drawingSettings = new DrawingSettings(shaderTag, SortingCriteria.CommonOpaque)
            {
                OverrideMaterial = material,
                OverrideMaterialPassIndex = 0,
            };
            context.DrawRenderers(renderingData.CullResults, ref drawingSettings, ref filtering);
        }
    }
}
