/*
 * Checks that the profiler overlay changes only its own corner of the picture. The same scene is
 * drawn with the overlay off and then on, and the mean brightness of two regions is compared: one
 * inside the panel, one well away from it. OneScene hands the game loop a scene made by a
 * delegate.
 */
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using static BallSiege.Window.Tests.Scenes;

namespace BallSiege.Window.Tests;

[Collection("window")]
public sealed class ProfilerOverlayTests(WindowFixture w)
{
    [Fact]
    public void The_overlay_darkens_its_panel_at_the_top_left_and_leaves_the_rest_of_the_picture_alone()
    {
        var loop = new GameLoop(w.Services, new OneScene(s => AddCamera(s)));
        Assert.True(w.Host.Run(loop, frames: 20));
        try
        {
            w.Host.ProfilerOverlay.Visible = false;
            var off = Frame.Draw(w, loop.Scene);
            w.Host.ProfilerOverlay.Visible = true;
            var on = Frame.Draw(w, loop.Scene);
            // Inside the panel, left of the figures: the graph area and the phase names.
            Assert.True(Brightness(on, 10, ProfilerOverlay.Top + 10, 120, 200) < Brightness(off, 10, ProfilerOverlay.Top + 10, 120, 200) - 40);
            // Equality without tolerance works because the sums are of whole numbers: unchanged
            // pixels give exactly the same mean.
            Assert.Equal(Brightness(off, 300, 500, 200, 400), Brightness(on, 300, 500, 200, 400));
        }
        finally
        {
            // The host is shared, so an overlay left on after a failed assertion would show in the
            // frames of later tests.
            w.Host.ProfilerOverlay.Visible = false;
        }
    }

    /// <summary>
    /// Mean of the three channels over the rectangle, from 0 to 255. The rectangle must not be
    /// empty, as the sum is divided by its area; the 3.0 keeps that division out of whole numbers.
    /// </summary>
    private static double Brightness(Frame f, int x0, int y0, int width, int height)
    {
        double sum = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
            {
                var (r, g, b) = f.At(x, y);
                sum += r + g + b;
            }
        return sum / (3.0 * width * height);
    }

    private sealed class OneScene(Action<Scene> build) : ISceneFactory
    {
        public Scene Build(int index, EngineServices services)
        {
            var scene = new Scene(services, index);
            build(scene);
            return scene;
        }
    }
}
