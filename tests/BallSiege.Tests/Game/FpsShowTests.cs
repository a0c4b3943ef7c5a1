/*
 * Runs the game one frame at a time and reads the frame-rate text, to hold how the figure settles
 * and how a format without a placeholder is shown.
 */
using BallSiege.Game;

namespace BallSiege.Tests.Game;

public sealed class FpsShowTests
{
    [Fact]
    public void The_figure_starts_high_and_settles_on_60_at_the_46th_frame()
    {
        using var game = TestGame.With(("Level", 1));
        var fps = game.Scene.FindObjectOfType<FpsShow>()!;
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            game.Host.RunFrames(1);
            shown.Add(fps.fpsText.Text);
        }
        // The figures fit a mean frame time that starts at 0 and moves a tenth of the way to 1/60
        // s per frame: 60 / 0.1 = 600, 60 / 0.19 = 316, 60 / 0.271 = 221.
        Assert.Equal(new[] { "FPS: 600", "FPS: 316", "FPS: 221" }, shown.GetRange(0, 3));
        // IndexOf finds the first match and counts from 0, so 45 is the 46th frame.
        Assert.Equal(45, shown.IndexOf("FPS: 60"));
        Assert.Equal(60, game.Scene.Clock.TargetFrameRate);
    }

    [Fact]
    public void A_format_without_a_placeholder_shows_as_it_is()
    {
        using var game = TestGame.With(("Level", 1));
        var fps = game.Scene.FindObjectOfType<FpsShow>()!;
        fps.format = "steady";
        game.Host.RunFrames(2);
        Assert.Equal("steady", fps.fpsText.Text);
    }
}
