using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Rendering.Volumes;

namespace BallSiege.Rendering;

/// <summary>The screen-space outline: after the transparent objects, a pass copies the blended
/// <see cref="AquaPostOutline"/> values into the outline material and runs it over the whole camera image.</summary>
public sealed class AquaPostOutlineRenderPassFeature : RendererFeature
{
    /// <summary>The feature's tuned settings.</summary>
    public AquaPostOutlineSettings settings = new();

    private AquaPostOutlineRenderPass? m_ScriptablePass;

    /// <summary>The outline shader of the renderer's content.</summary>
    public Shader? shader;

    /// <summary>The outline material, made from <see cref="shader"/>.</summary>
    public Material? material;

    /// <summary>The pass made by the last <see cref="Create"/>.</summary>
    public AquaPostOutlineRenderPass? Pass => m_ScriptablePass;

    /// <inheritdoc />
    public override void Create()
    {
        m_ScriptablePass = new AquaPostOutlineRenderPass("AquaPostOutline", VolumeStack) { Event = settings.renderPassEvent };
        material ??= CreateEngineMaterial(shader);
        if (material is null) LogError("Error,material is Null!");
    }

    /// <inheritdoc />
    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        m_ScriptablePass!.Setup(renderer.CameraColorTarget, material);
        renderer.EnqueuePass(m_ScriptablePass);
    }

    /// <summary>The feature's tuned settings.</summary>
    public sealed class AquaPostOutlineSettings
    {
        /// <summary>Where in the frame the outline runs.</summary>
        public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
    }

    /// <summary>The outline pass.</summary>
    public sealed class AquaPostOutlineRenderPass : RenderPass
    {
        /// <summary>The component of the volume framework's stack, taken when the pass is made.</summary>
        public readonly AquaPostOutline AquaPostOutline;

        /// <summary>Name of the command buffers the pass uses.</summary>
        public readonly string profilerTag;

        /// <summary>Copies of the blended values, taken every frame.</summary>
        public float _Scale, _DepthThreshold, _DepthNormalThreshold, _DepthNormalThresholdScale, _NormalThreshold;

        /// <summary>Copy of the blended colour.</summary>
        public Color _Color;

        /// <summary>A pass named <paramref name="profilerTag"/> reading the outline from <paramref name="stack"/>.</summary>
        public AquaPostOutlineRenderPass(string profilerTag, VolumeStack stack)
        {
            this.profilerTag = profilerTag;
            AquaPostOutline = stack.GetComponent<AquaPostOutline>();
        }

        /// <summary>The outline material, handed over each frame.</summary>
        public Material? material { get; private set; }

        /// <summary>The camera's colour target, handed over each frame.</summary>
        public RenderTargetIdentifier source { get; private set; }

        /// <summary>Stores the camera colour target and the material.</summary>
        public void Setup(RenderTargetIdentifier source, Material? material)
        {
            this.source = source;
            this.material = material;
        }

        /// <inheritdoc />
        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) { }

        /// <inheritdoc />
        public override void OnCameraCleanup(CommandBuffer cmd) { }

        /// <inheritdoc />
        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var o = AquaPostOutline;
            _Scale = o.scale.Value;
            _Color = o.color.Value;
            _DepthThreshold = o.depthThreshold.Value;
            _DepthNormalThreshold = o.depthNormalThreshold.Value;
            _DepthNormalThresholdScale = o.depthNormalThresholdScale.Value;
            _NormalThreshold = o.normalThreshold.Value;
            var cmd = CommandBufferPool.Get(profilerTag);
            Render(cmd, ref renderingData);
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            CommandBufferPool.Release(cmd);
        }

        /// <summary>Records the outline when the volume has it on, the camera is not the scene view and
        /// post-processing is on for it; otherwise records nothing.</summary>
        public void Render(CommandBuffer cmd, ref RenderingData renderingData)
        {
            if (AquaPostOutline.IsActive() && !renderingData.CameraData.IsSceneViewCamera && renderingData.CameraData.PostProcessEnabled)
                SetupPostOutline(cmd, ref renderingData, material);
        }

        /// <summary>Hands the values and the clip-to-view matrix to the material and blits the camera colour through it.</summary>
        public void SetupPostOutline(CommandBuffer cmd, ref RenderingData renderingData, Material? material)
        {
            // Without a material (its error was logged when the feature was made) the picture stays as it is.
            if (material is null) return;
            material.SetFloat(ShaderIDs._Scale, _Scale);
            material.SetColor(ShaderIDs._Color, _Color);
            material.SetFloat(ShaderIDs._DepthThreshold, _DepthThreshold);
            material.SetFloat(ShaderIDs._DepthNormalThreshold, _DepthNormalThreshold);
            material.SetFloat(ShaderIDs._DepthNormalThresholdScale, _DepthNormalThresholdScale);
            material.SetFloat(ShaderIDs._NormalThreshold, _NormalThreshold);
            var projection = renderingData.CameraData.GetGPUProjectionMatrix(renderIntoTexture: true);
            Matrix4x4.Invert(projection, out var clipToView);
            material.SetMatrix(ShaderIDs._ClipToView, clipToView);
            cmd.SetGlobalTexture("_MainTex", source);
            cmd.Blit(source, source, material);
        }

        /// <summary>Shader property ids of the outline material, looked up once.</summary>
        public static class ShaderIDs
        {
            /// <summary>"_MainTex".</summary>
            public static readonly int MainTex = Shader.PropertyToID("_MainTex");

            /// <summary>"_Scale".</summary>
            public static readonly int _Scale = Shader.PropertyToID("_Scale");

            /// <summary>"_Color".</summary>
            public static readonly int _Color = Shader.PropertyToID("_Color");

            /// <summary>"_DepthThreshold".</summary>
            public static readonly int _DepthThreshold = Shader.PropertyToID("_DepthThreshold");

            /// <summary>"_DepthNormalThreshold".</summary>
            public static readonly int _DepthNormalThreshold = Shader.PropertyToID("_DepthNormalThreshold");

            /// <summary>"_DepthNormalThresholdScale".</summary>
            public static readonly int _DepthNormalThresholdScale = Shader.PropertyToID("_DepthNormalThresholdScale");

            /// <summary>"_NormalThreshold".</summary>
            public static readonly int _NormalThreshold = Shader.PropertyToID("_NormalThreshold");

            /// <summary>"_ClipToView".</summary>
            public static readonly int _ClipToView = Shader.PropertyToID("_ClipToView");
        }
    }
}
