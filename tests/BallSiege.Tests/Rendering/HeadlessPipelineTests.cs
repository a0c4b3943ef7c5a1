using BallSiege.Rendering;

namespace BallSiege.Tests.Rendering;

public sealed class HeadlessPipelineTests
{
    [Fact]
    public void Game_scene_runs_every_features_cpu_side_each_frame_with_no_window()
    {
        using var game = new TestGame();
        game.Host.RunFrames(3);
        var pipeline = game.Host.Pipeline;
        Assert.Same(game.Host.Services.Renderer, pipeline.Renderer);
        Assert.Contains("Depth Normals Pre Pass", pipeline.Profile);
        Assert.Contains("AquaPostOutline", pipeline.Profile);
        Assert.Equal(["_CameraDepthNormalsTexture", "_ObjectIdTex"], pipeline.GlobalTextureNames);
        var outline = pipeline.Renderer!.Features.OfType<AquaPostOutlineRenderPassFeature>().Single();
        Assert.True(outline.Pass!.AquaPostOutline.IsActive(), "the scene's global volume switches the outline on");
        Assert.NotNull(outline.material);
    }
}
