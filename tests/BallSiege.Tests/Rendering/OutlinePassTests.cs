/*
 * Follows the outline effect from a scene's volume, through the values copied into its pass, to
 * the material and the recorded commands. Make builds a headless pipeline with a scene, Camera
 * builds the view, and pipeline.Render runs the passes for one frame. Recorded then calls the
 * outline pass once more on its own command buffer to see whether it would draw. The tests call it
 * after Render, so the pass has already taken its values from the volume.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Rendering.Volumes;
using BallSiege.Engine.Storage;
using BallSiege.Rendering;
using Ids = BallSiege.Rendering.AquaPostOutlineRenderPassFeature.AquaPostOutlineRenderPass.ShaderIDs;

namespace BallSiege.Tests.Rendering;

/// <summary>The features' CPU side on a pipeline that draws nothing.</summary>
public sealed class OutlinePassTests : IDisposable
{
    /// <summary>
    /// Shared by the scenes that Make and Camera create, so it has to live until the test is over
    /// and is released in Dispose.
    /// </summary>
    private readonly StoredSettings _settings = StoredSettings.InMemory();
    private readonly List<string> _log = new();

    /// <summary>
    /// A null enable means that the scene has no volume at all, which differs from false, where a
    /// volume exists and overrides the effect to off. shaderLoads is the answer the pipeline gets
    /// for any shader it tries to load.
    /// </summary>
    private (RenderPipeline Pipeline, AquaPostOutlineRenderPassFeature Outline, Scene Scene) Make(bool? enable, bool shaderLoads = true)
    {
        var pipeline = RenderPipeline.Headless(_log.Add, _ => shaderLoads);
        var outline = new AquaPostOutlineRenderPassFeature { shader = new Engine.Rendering.Pipeline.Shader("outline") };
        pipeline.SetRenderer(new RendererAsset([outline]));
        var scene = new Scene(new EngineServices(_settings));
        if (enable is { } on)
        {
            var profile = new VolumeProfile();
            var o = profile.Add<AquaPostOutline>();
            o.enable.Override(on);
            o.scale.Override(2f);
            o.color.Override(Color.FromHex("#1B1F2A"));
            scene.CreateObject("Volume").Add<Volume>().Profile = profile;
        }
        scene.FinishLoading();
        return (pipeline, outline, scene);
    }

    private CameraData Camera(bool postProcessing = true)
    {
        // The camera sits in a scene of its own, without volumes. The volume under test reaches
        // the pass through the scene handed to pipeline.Render.
        var scene = new Scene(new EngineServices(_settings));
        var camera = scene.CreateObject("Camera").Add<Engine.Rendering.Camera>();
        camera.PostProcessing = postProcessing;
        return CameraData.Of(camera, 540, 960);
    }

    private static int Recorded(AquaPostOutlineRenderPassFeature outline, CameraData camera)
    {
        var data = new RenderingData { CameraData = camera };
        // A fresh buffer for each call, so the count covers this one call and nothing from the
        // frame rendered before.
        var cmd = new CommandBuffer();
        outline.Pass!.Render(cmd, ref data);
        return cmd.Count;
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Outline_is_recorded_only_when_the_volume_enables_it_for_a_post_processed_camera(bool? enable, bool postProcessing, bool recorded)
    {
        var (pipeline, outline, scene) = Make(enable);
        pipeline.Render(scene, Camera(postProcessing));
        Assert.Contains("AquaPostOutline", pipeline.Profile);
        // The copies are taken every frame, whether the effect is on or not.
        Assert.Equal(enable is null ? 1f : 2f, outline.Pass!._Scale);
        // The pass runs in all four cases, as the profile shows, so being switched off has to show
        // as an empty buffer and not as a missing pass.
        Assert.Equal(recorded, Recorded(outline, Camera(postProcessing)) > 0);
    }

    [Fact]
    public void Material_gets_the_six_values_and_the_inverse_projection_before_the_blit()
    {
        var (pipeline, outline, scene) = Make(true);
        var camera = Camera();
        pipeline.Render(scene, camera);
        var m = outline.material!;
        Assert.Equal(2f, m.GetFloat(Ids._Scale));
        Assert.Equal(Color.FromHex("#1B1F2A"), m.GetColor(Ids._Color));
        // Make overrides only enable, scale and colour, so these four numbers are the component's
        // defaults and change with them.
        Assert.Equal((1.5f, 0.5f, 7f, 0.4f), (m.GetFloat(Ids._DepthThreshold), m.GetFloat(Ids._DepthNormalThreshold),
            m.GetFloat(Ids._DepthNormalThresholdScale), m.GetFloat(Ids._NormalThreshold)));
        // A matrix times its inverse is the identity, so this checks the inverse without repeating
        // its calculation. Rounding comes first because Equals is exact and float inversion leaves
        // small errors.
        var round = m.GetMatrix(Ids._ClipToView) * camera.ProjectionMatrix;
        Assert.True(Matrix4x4.Identity.Equals(Round(round)), $"{round}");
        Assert.True(pipeline.TryGetGlobalTexture("_MainTex", out var main) && main.IsCameraTarget);
    }

    /// <summary>
    /// The matrix is a struct passed by value, so rounding its cells here leaves the caller's copy
    /// alone.
    /// </summary>
    private static Matrix4x4 Round(Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                m[r, c] = MathF.Round(m[r, c], 4);
        return m;
    }

    [Fact]
    public void Feature_without_a_loadable_shader_logs_the_error_once_per_create_and_still_runs_its_pass()
    {
        var (pipeline, outline, scene) = Make(true, shaderLoads: false);
        // Read before a frame is rendered, so the message has to come from setting up the feature
        // and not from running its pass.
        Assert.Equal(["Error,material is Null!"], _log);
        Assert.Null(outline.material);
        pipeline.Render(scene, Camera());
        Assert.Contains("AquaPostOutline", pipeline.Profile);
        // Without a material the pass is still called but records no commands.
        Assert.Equal(0, Recorded(outline, Camera()));
    }

    public void Dispose() => _settings.Dispose();
}
