using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Scenes;
using Raylib_cs;

namespace BallSiege.Window.Tests;

/// <summary>The game's picture at other window sizes than the default: the outline keeps its share of the picture.</summary>
[Collection("window")]
public sealed class PictureSizeTests(WindowFixture w) : IDisposable
{

    // The start screen of a fresh store, drawn in a window of the given size; the share of the picture (bars left
    // out) in the outline's colour.
    private double OutlineShare(int windowWidth, int windowHeight)
    {
        _ = w.Host;
        foreach (var key in new[] { "Level", "CountLv", "IncomeLv", "Core.Money" }) w.Settings.DeleteKey(key);
        var loop = new GameLoop(w.Services, new GameSceneFactory());
        loop.Frame(1f / 60f);
        Resize(loop.Scene, windowWidth, windowHeight);
        for (int i = 0; i < 3; i++) loop.Frame(1f / 60f);
        var frame = Frame.Draw(w, loop.Scene);
        var box = w.Host.Picture;
        int ink = frame.Count(box.X, box.Y, box.X + box.Width, box.Y + box.Height, p =>
            Math.Abs(p.R - 27) <= 12 && Math.Abs(p.G - 31) <= 12 && Math.Abs(p.B - 42) <= 12);
        return ink / (double)(box.Width * box.Height);
    }

    private void Resize(Scene scene, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 10 && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (width, height); i++)
            w.Host.DrawFrame(scene, 1f / 60f);
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    [Fact]
    public void Outline_keeps_to_thin_lines_at_any_picture_size()
    {
        // At the default window the lines (and the labels' dark rims) take about 3.5 % of the start screen.
        double normal = OutlineShare(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        Assert.InRange(normal, 0.025, 0.045);
        // Smaller pictures: before the line followed the picture's height, 200 px high was 59 % dark.
        foreach (var (width, height) in new[] { (200, 200), (113, 200), (300, 300), (338, 600) })
        {
            double share = OutlineShare(width, height);
            Assert.True(share < normal * 1.6, $"{width} × {height}: {share:P1} of the picture dark, {normal:P1} at 540 × 960");
        }
    }

    public void Dispose()
    {
        if (!w.HasWindow) return;
        var scene = w.NewScene(_ => { });
        Raylib.SetWindowSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        for (int i = 0; i < 10 && Raylib.GetScreenWidth() != WindowHost.DefaultWidth; i++) w.Host.DrawFrame(scene, 1f / 60f);
        // One more frame, so that the picture and the game's screen are the default window's again.
        w.Host.DrawFrame(scene, 1f / 60f);
        w.Services.Renderer = null;
    }
}
