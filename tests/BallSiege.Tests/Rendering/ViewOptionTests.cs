/*
 * Checks which texture each debug view shows, and that the command line refuses an unknown view or
 * a view without a window.
 */
using BallSiege.Rendering;
using BallSiege.Tests.Cli;

namespace BallSiege.Tests.Rendering;

public sealed class ViewOptionTests
{
    [Theory]
    [InlineData("final", null)]
    [InlineData("depth-normals", "_CameraDepthNormalsTexture")]
    [InlineData("object-id", "_ObjectIdTex")]
    public void Each_view_names_the_texture_it_shows(string view, string? texture) =>
        Assert.Equal(texture, DebugViews.TextureOf(view));

    [Theory]
    [InlineData("'depth-normals'", "--view", "sideways")]
    [InlineData("--view needs a window", "--headless", "--frames", "1", "--view", "object-id")]
    public void A_view_that_does_not_exist_or_has_no_window_is_refused(string reason, params string[] args)
    {
        using var cli = new CliRun();
        // Points the run at the test's own folder, so the file check below looks where the run
        // would have written.
        var (code, _, err) = cli.Run([.. args, "--data", cli.Dir]);
        Assert.NotEqual(0, code);
        Assert.Contains(reason, err, StringComparison.Ordinal);
        // The refusal has to come before the progress store is created.
        Assert.False(File.Exists(Path.Combine(cli.Dir, "progress.db")));
    }
}
