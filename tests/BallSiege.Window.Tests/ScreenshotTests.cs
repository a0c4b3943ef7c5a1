/*
 * Checks that a drawn frame can be saved as a file and that missing content is refused. A capture
 * asked for through the services is written by the next DrawFrame, while a path given to DrawFrame
 * itself is reported on by its return value.
 */
using System.Buffers.Binary;
using static BallSiege.Window.Tests.Scenes;

namespace BallSiege.Window.Tests;

[Collection("window")]
public sealed class ScreenshotTests(WindowFixture w) : IDisposable
{
    /// <summary>
    /// Just the name is made here; the missing-content test relies on the folder not existing.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballsiege-shots-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Capture_writes_the_drawn_frame_as_png_into_a_new_folder()
    {
        var scene = w.NewScene(s => AddCamera(s));
        var path = Path.Combine(_dir, "nested", "frame.png");
        Assert.True(w.Services.CaptureScreenshot(path));
        Assert.True(w.Host.DrawFrame(scene, 1f / 60f));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // A PNG holds its width at byte 16, after 8 signature, 4 length and 4 type bytes, and its
        // height at byte 20, both big-endian.
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void Capture_to_an_unwritable_path_reports_failure()
    {
        var scene = w.NewScene(s => AddCamera(s));
        // A plain file stands where the path needs a folder, so the write must fail.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(_dir).FullName, "file"), "x");
        Assert.False(w.Host.DrawFrame(scene, 1f / 60f, Path.Combine(_dir, "file", "frame.png")));
    }

    [Fact]
    public void Missing_content_is_refused_with_the_file_named_before_a_window_opens()
    {
        // Without a display the host refuses before it looks at the content.
        WindowFixture.SkipUnlessDisplay();
        var e = Assert.Throws<FileNotFoundException>(() => new Engine.Hosting.WindowHost(w.Services, _dir, WindowFixture.Options));
        Assert.Contains(Path.Combine(_dir, "fonts"), e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
