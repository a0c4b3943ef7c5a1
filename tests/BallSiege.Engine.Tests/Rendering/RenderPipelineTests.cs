/*
 * Checks the order and lifetime rules of the render pipeline without a graphics device. Test
 * features enqueue passes that write their callbacks into a shared list, the headless pipeline
 * renders a scene with one camera, and the tests compare that list, ExecutedPasses or Profile with
 * the expected sequence. The last tests cover shader property ids and the rewording of GLSL
 * compiler messages, which need no pipeline.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Rendering;

public sealed class RenderPipelineTests : IDisposable
{
    private readonly StoredSettings _settings = StoredSettings.InMemory();
    private readonly List<string> _log = new();
    /// <summary>
    /// Shared by the recording passes of a test, so calls of different passes appear in one
    /// sequence. The test framework creates a new instance of this class per test, so it starts
    /// empty.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// Logs each callback as "name.step". With a texture name it also requests a temporary target
    /// of the camera's size and makes it the pass's own cleared target.
    /// </summary>
    private sealed class Recording(string name, RenderPassEvent e, List<string> calls, string? texture = null) : RenderPass
    {
        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) => calls.Add($"{name}.setup");

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            calls.Add($"{name}.configure");
            if (texture is null) return;
            cmd.GetTemporaryRT(Shader.PropertyToID(texture), cameraTextureDescriptor);
            ConfigureTarget(Shader.PropertyToID(texture));
            ConfigureClear(ClearFlag.All, Color.Black);
        }

        public override void Execute(RenderContext context, ref RenderingData renderingData) => calls.Add($"{name}.execute");

        public override void OnCameraCleanup(CommandBuffer cmd) => calls.Add($"{name}.cameraCleanup");

        public override void FrameCleanup(CommandBuffer cmd) => calls.Add($"{name}.frameCleanup");

        /// <summary>
        /// Holds the wanted event until the feature's Create copies it to Event, the value the
        /// pipeline sorts by.
        /// </summary>
        public RenderPassEvent At { get; } = e;

        public string Label => name;
    }

    /// <summary>
    /// Assigns the events in Create and enqueues its passes in the order given, which is what the
    /// ordering test relies on for passes with equal events.
    /// </summary>
    private sealed class Feature(params Recording[] passes) : RendererFeature
    {
        public int Created;

        public override void Create()
        {
            Created++;
            foreach (var p in passes) p.Event = p.At;
        }

        public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
        {
            foreach (var p in passes) renderer.EnqueuePass(p);
        }
    }

    private (RenderPipeline Pipeline, Scene Scene) Make(params RendererFeature[] features)
    {
        var pipeline = RenderPipeline.Headless(_log.Add);
        pipeline.SetRenderer(new RendererAsset(features));
        var scene = new Scene(new EngineServices(_settings));
        scene.FinishLoading();
        return (pipeline, scene);
    }

    private static CameraData Camera() => new()
    {
        Position = Vector3.Zero,
        NearClip = 0.1f,
        FarClip = 500f,
        CameraTargetDescriptor = new RenderTextureDescriptor(540, 960),
        PostProcessEnabled = true,
    };

    /// <summary>
    /// The passes are enqueued as late, first250, pre, second250. Sorting by event moves "pre"
    /// (200) to the front and "late" (500) to the end, while the two at 250 keep their order across
    /// features. The pipeline's own opaque pass is also at 250 and comes after them.
    /// </summary>
    [Fact]
    public void Passes_run_by_event_and_in_enqueue_order_within_an_event_around_the_pipelines_own_steps()
    {
        var late = new Recording("late", RenderPassEvent.AfterRenderingTransparents, _calls);
        var pre = new Recording("pre", RenderPassEvent.AfterRenderingPrePasses, _calls);
        var firstAt250 = new Recording("first250", RenderPassEvent.BeforeRenderingOpaques, _calls);
        var secondAt250 = new Recording("second250", RenderPassEvent.BeforeRenderingOpaques, _calls);
        var (pipeline, scene) = Make(new Feature(late, firstAt250), new Feature(pre, secondAt250));
        pipeline.Render(scene, Camera());
        var order = pipeline.ExecutedPasses.Select(p => p is Recording r ? r.Label : p.GetType().Name).ToList();
        Assert.Equal(["pre", "first250", "second250", "DrawOpaquePass", "DrawTransparentPass", "late"], order);
        Assert.Equal([200, 250, 250, 250, 450, 500], pipeline.ExecutedPasses.Select(p => (int)p.Event));
    }

    /// <summary>
    /// Setup, configure and execute follow each other within one pass before the next begins.
    /// Cleanup waits until both have executed, since a later pass may still read what an earlier
    /// one has drawn.
    /// </summary>
    [Fact]
    public void Each_pass_is_set_up_configured_and_executed_then_cleaned_up_after_every_pass_ran()
    {
        var a = new Recording("a", RenderPassEvent.AfterRenderingPrePasses, _calls, texture: "_A");
        var b = new Recording("b", RenderPassEvent.AfterRenderingTransparents, _calls);
        var (pipeline, scene) = Make(new Feature(a, b));
        pipeline.Render(scene, Camera());
        Assert.Equal(["a.setup", "a.configure", "a.execute", "b.setup", "b.configure", "b.execute",
            "a.cameraCleanup", "a.frameCleanup", "b.cameraCleanup", "b.frameCleanup"], _calls);
        // The name stays bound after the camera has ended, although the temporary texture behind
        // it has been given back; the two are tracked apart.
        Assert.True(pipeline.TryGetGlobalTexture("_A", out var bound), "a requested texture is bound under its name");
        Assert.Equal(RenderTargetIdentifier.Temporary(Shader.PropertyToID("_A")), bound);
        Assert.False(pipeline.HoldsTemporary("_A"), "what a pass leaves requested is released when the camera ends");
        // Buffers taken from the pool during the frame must all be back in it.
        Assert.Equal(0, CommandBufferPool.InUse);
    }

    /// <summary>
    /// Two renders still give one Create per feature, the inactive one included. IsActive only
    /// decides whether its passes are added, so "off" leaves no calls while "on" executes twice.
    /// </summary>
    [Fact]
    public void Features_are_created_once_per_renderer_and_inactive_ones_add_no_passes()
    {
        var on = new Feature(new Recording("on", RenderPassEvent.AfterRenderingOpaques, _calls));
        var off = new Feature(new Recording("off", RenderPassEvent.AfterRenderingOpaques, _calls)) { IsActive = false };
        var (pipeline, scene) = Make(on, off);
        pipeline.Render(scene, Camera());
        pipeline.Render(scene, Camera());
        Assert.Equal((1, 1), (on.Created, off.Created));
        Assert.DoesNotContain(_calls, c => c.StartsWith("off.", StringComparison.Ordinal));
        Assert.Equal(2, _calls.Count(c => c == "on.execute"));
    }

    [Fact]
    public void Command_buffers_and_profiling_scopes_appear_by_name_in_the_frames_profile()
    {
        var pass = new Scoped();
        // The empty feature adds no passes, and the expected profile shows that it leaves no entry
        // either.
        var (pipeline, scene) = Make(new Feature(), new PassFeature(pass));
        pipeline.Render(scene, Camera());
        Assert.Equal(["Outer", "Scope"], pipeline.Profile);
    }

    private sealed class Scoped : RenderPass
    {
        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get("Outer");
            // The scope closes before the buffer is executed, so its begin and end are both
            // recorded inside "Outer" and the profile lists it after that buffer.
            using (new ProfilingScope(cmd, "Scope")) cmd.SetGlobalFloat(Shader.PropertyToID("_X"), 1f);
            context.ExecuteCommandBuffer(cmd);
            // Returned only after execution, because the pool may hand the buffer to another user
            // from here on.
            CommandBufferPool.Release(cmd);
        }
    }

    private sealed class PassFeature(RenderPass pass) : RendererFeature
    {
        public override void Create() { }

        public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(pass);
    }

    /// <summary>
    /// Passes look ids up again by name in several places, so equal names must give equal ids,
    /// different names different ones, and the id must lead back to its name.
    /// </summary>
    [Fact]
    public void Shader_property_ids_are_stable_per_name()
    {
        Assert.Equal(Shader.PropertyToID("_ObjectIdTex"), Shader.PropertyToID("_ObjectIdTex"));
        Assert.NotEqual(Shader.PropertyToID("_ObjectIdTex"), Shader.PropertyToID("_CameraDepthNormalsTexture"));
        Assert.Equal("_ObjectIdTex", Shader.PropertyName(Shader.PropertyToID("_ObjectIdTex")));
    }

    /// <summary>
    /// Two log styles are recognised: "0:5(18):" has the line after the colon and a column, which
    /// is dropped, while "0(12) :" has the line in brackets. Text that fits neither is kept whole
    /// behind the file name.
    /// </summary>
    [Theory]
    [InlineData("0:5(18): error: `undefinedThing' undeclared", "outline.fs:5: error: `undefinedThing' undeclared")]
    [InlineData("0(12) : error C1008: undefined variable", "outline.fs:12: error C1008: undefined variable")]
    [InlineData("something odd", "outline.fs: something odd")]
    public void Glsl_errors_name_the_file_and_line(string log, string expected) =>
        Assert.Equal(expected, GlslCheck.Describe("outline.fs", log));

    public void Dispose() => _settings.Dispose();
}
