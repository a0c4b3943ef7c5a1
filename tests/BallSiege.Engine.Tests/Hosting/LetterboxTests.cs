using BallSiege.Engine.Hosting;

namespace BallSiege.Engine.Tests.Hosting;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the default window is the picture
    [InlineData(541, 960, 0, 0, 541, 960)]     // within a pixel: no one-pixel bar
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // taller: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_keeps_9_to_16_centred_in_any_window(int w, int h, int x, int y, int pw, int ph)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(new Letterbox(x, y, pw, ph), box);
        Assert.True(box.X + box.Width <= w && box.Y + box.Height <= h);
    }
}
