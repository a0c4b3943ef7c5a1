/*
 * Checks how the window behaves around the game: pause menu, restart, letterboxed picture, full
 * screen and the screenshot key. The tests call the host directly and then read drawn pixels, the
 * host's Picture and the services' Screen. A change of window size or mode shows only after some
 * frames, so they draw a few before checking. The window is shared through the fixture, so each
 * change to it is undone in a finally block.
 */
using System.Numerics;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using Raylib_cs;
using static BallSiege.Window.Tests.Scenes;

namespace BallSiege.Window.Tests;

/// <summary>
/// Classes of one xunit collection do not run in parallel, so no other test in it touches the
/// window meanwhile.
/// </summary>
[Collection("window")]
public sealed class WindowConventionTests(WindowFixture w)
{
    [Fact]
    public void The_pause_menu_dims_the_game_holds_it_still_and_resumes_where_it_stood()
    {
        var scene = w.NewScene(s =>
        {
            AddCamera(s);
            AddShape(s, Primitives.Box(), Primitives.Lit(Engine.Core.Color.FromHex("#D03030")), new Vector3(0, 0, 6));
        });
        var loop = new GameLoop(w.Services, new FixedScene(scene));
        var before = Frame.Draw(w, scene);
        w.Host.OpenPause();
        try
        {
            Assert.True(w.Host.Pause.IsOpen);
            var paused = Frame.Draw(w, scene);
            // The corner is the dimmed sky; the card is white; the selected row ("Resume") is orange.
            Assert.True(paused.At(10, 10).R < before.At(10, 10).R - 40, "dimmed");
            var card = PauseMenu.Card(540, 960);
            // Sampled 12 pixels in from the card's left edge, at half its height.
            Assert.Equal((255, 255, 255), paused.At((int)(card.X + 12), (int)(card.Y + card.Height * 0.5f)));
            var resume = PauseMenu.Row(PauseMenu.Choice.Resume, 540, 960);
            var (r, g, b) = paused.At((int)(resume.X + 8), (int)(resume.Y + resume.Height * 0.5f));
            Assert.True(r > 240 && g is > 110 and < 160 && b < 60, $"resume row ({r}, {g}, {b})");
            // RowAt must undo Row: a point 5 pixels inside the Resume row has to map back to
            // Resume.
            Assert.Equal(PauseMenu.Choice.Resume, PauseMenu.RowAt(new Vector2(resume.X + 5, resume.Y + 5), 540, 960));
        }
        finally
        {
            // Resuming in the finally block closes the menu even after a failed check, so it does
            // not cover the frames of later tests.
            w.Host.Choose(PauseMenu.Choice.Resume, loop);
        }
        Assert.False(w.Host.Pause.IsOpen);
        // The frame after resuming is compared with the one from before the pause, so any dimming
        // left behind would show.
        Assert.Equal(0, Frame.Draw(w, scene).Differences(before, 2));
    }

    [Fact]
    public void Restart_from_the_pause_menu_loads_the_level_afresh()
    {
        int builds = 0;
        var loop = new GameLoop(w.Services, new CountingScene(() => builds++));
        w.Host.OpenPause();
        w.Host.Choose(PauseMenu.Choice.Restart, loop);
        loop.Frame(1f / 60f);
        // One build is the loop's own start and the second is the restart.
        Assert.Equal(2, builds);
    }

    [Fact]
    public void A_wide_window_keeps_the_9_by_16_picture_between_bars()
    {
        var scene = w.NewScene(s => AddCamera(s));
        try
        {
            Raylib.SetWindowSize(960, 600);
            // The new size arrives some frames after the request, so frames are drawn until it
            // shows, five at most; the check below fails if it has not come by then.
            for (int i = 0; i < 5 && Raylib.GetScreenWidth() != 960; i++) w.Host.DrawFrame(scene, 1f / 60f);
            Assert.Equal(960, Raylib.GetScreenWidth());
            // One more frame: the window's first resize can reach the drawing a frame after its new size is known.
            w.Host.DrawFrame(scene, 1f / 60f);
            var frame = Frame.Draw(w, scene);
            var box = w.Host.Picture;
            // At 600 high a 9:16 picture is about 337 wide, leaving bars of about 311 on each
            // side. Half of box.X is then near 155, the middle of the left bar, and x = 480 is
            // inside the picture.
            Assert.Equal(Letterbox.Fit(960, 600), box);
            // The game is told the size of the picture, not of the window, so its layout leaves
            // the bars out.
            Assert.Equal(new Engine.Core.ScreenSize(box.Width, box.Height), w.Services.Screen);
            Assert.True(frame.DistanceAt(box.X / 2, 300, WindowHost.BarColor) <= 2, "bar on the left");
            Assert.True(frame.DistanceAt(960 - box.X / 2, 300, WindowHost.BarColor) <= 2, "bar on the right");
            Assert.True(frame.DistanceAt(480, 300, WindowHost.BarColor) > 60, "the picture in the middle");
        }
        finally
        {
            // Back to the default size with the same wait, since other tests sample fixed points
            // of a 540 × 960 frame.
            Raylib.SetWindowSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
            for (int i = 0; i < 5 && Raylib.GetScreenWidth() != WindowHost.DefaultWidth; i++) w.Host.DrawFrame(scene, 1f / 60f);
            w.Host.DrawFrame(scene, 1f / 60f);
        }
        Assert.Equal(new Engine.Core.ScreenSize(540, 960), w.Services.Screen);
    }

    [Fact]
    public void Full_screen_fills_the_display_with_the_picture_between_bars_and_the_window_comes_back()
    {
        var scene = w.NewScene(s => AddCamera(s));
        // Read before the switch, so the full-screen size is compared with the display the window
        // started on.
        int monitor = Raylib.GetCurrentMonitor();
        try
        {
            w.Host.ToggleFullscreen();
            for (int i = 0; i < 3; i++) w.Host.DrawFrame(scene, 1f / 60f);
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            Assert.Equal((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), (sw, sh));
            Assert.Equal(Letterbox.Fit(sw, sh), w.Host.Picture);
        }
        finally
        {
            // The second toggle undoes the first even when a check above failed.
            w.Host.ToggleFullscreen();
            for (int i = 0; i < 3; i++) w.Host.DrawFrame(scene, 1f / 60f);
        }
        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal(new Engine.Core.ScreenSize(540, 960), w.Services.Screen);
    }

    [Fact]
    public void The_screenshot_key_saves_a_png_beside_the_progress_and_says_where()
    {
        var scene = w.NewScene(s => AddCamera(s));
        // The file and its message are looked for after the next frame has been drawn.
        w.Host.TakeScreenshot();
        w.Host.DrawFrame(scene, 1f / 60f);
        var text = w.Services.Toast.Text ?? "";
        Assert.StartsWith("Screenshot saved to ", text, StringComparison.Ordinal);
        // The toast is the one place the test learns the path from, so the text before it must
        // match exactly.
        var path = text["Screenshot saved to ".Length..];
        try
        {
            // A store in memory has no folder: the working folder stands in for it.
            Assert.Equal(Directory.GetCurrentDirectory(), Path.GetDirectoryName(path));
            // The optional last group allows a number after the time, as in "-2" before ".png".
            Assert.Matches(@"ballsiege-\d{8}-\d{6}(-\d+)?\.png$", path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);
        }
        finally
        {
            // The picture lands in the working folder, not in a temporary one, so the test removes
            // it itself.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Unlike FixedScene it makes a new scene on each call and reports the call first, so a test
    /// can count the loads.
    /// </summary>
    private sealed class CountingScene(Action built) : ISceneFactory
    {
        public Engine.Core.Scene Build(int index, Engine.Core.EngineServices services)
        {
            built();
            var scene = new Engine.Core.Scene(services, index);
            AddCamera(scene);
            return scene;
        }
    }
}
