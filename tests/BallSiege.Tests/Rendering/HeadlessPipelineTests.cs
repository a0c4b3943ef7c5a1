/*
 * Runs the game scene without a window and inspects the render pipeline after a few frames, so the
 * CPU side of the render features is tested without drawing. It also checks the id colours, both
 * as given to the renderers of a running scene and straight from the function that turns a number
 * into a colour.
 */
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

    [Fact]
    public void Game_scene_gives_every_renderer_its_own_id_colour_the_crowd_that_comes_later_too()
    {
        using var game = new TestGame();
        game.Host.RunFrames(2);
        game.Main.StartGame();
        game.Host.RunFrames(120);
        var renderers = game.Scene.Registry<BallSiege.Engine.Rendering.MeshRenderer>();
        // Guards the two checks below, which would both pass on an empty list, and shows that the
        // crowd has joined the scene.
        Assert.True(renderers.Count > 100, $"{renderers.Count} renderers");
        Assert.All(renderers, r => Assert.NotNull(r.IdColor));
        Assert.Equal(renderers.Count, renderers.Select(r => r.IdColor).Distinct().Count());
    }

    [Fact]
    public void Id_colours_are_distinct_and_never_black()
    {
        var seen = new HashSet<BallSiege.Engine.Core.Color>();
        // Counts from 1, so the colour of 0 is not covered. Add returns false for a colour already
        // in the set, which catches a repeat at the number where it happens.
        for (int n = 1; n <= 20000; n++)
        {
            var c = SetMeshIDColor.IdColorOf(n);
            Assert.True(seen.Add(c), $"colour {n} repeats");
            Assert.NotEqual(BallSiege.Engine.Core.Color.Black, c);
        }
    }
}
