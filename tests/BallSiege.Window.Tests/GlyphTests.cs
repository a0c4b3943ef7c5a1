using BallSiege.Config;
using BallSiege.Elements.Gates;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.Window.Tests;

[Collection("window")]
public sealed class GlyphTests(WindowFixture w) : IDisposable
{
    // The game's scenes set the window's renderer settings; the next class's plain scenes draw without them.
    public void Dispose() => w.Services.Renderer = null;

    [Fact]
    public void Every_text_the_game_can_put_on_screen_has_a_glyph_in_the_shipped_font()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var scene = new GameSceneFactory(content).Build(0, w.Services);
        scene.FinishLoading();
        var texts = new List<string>();
        // What the scene shows as built: every label of the canvas and of the world (all ten levels' gates).
        foreach (var t in scene.FindObjectsOfType<UiText>(includeInactive: true)) texts.Add(t.Text);
        foreach (var t in scene.FindObjectsOfType<Text3D>(includeInactive: true)) texts.Add(t.Text);
        // What the game writes later: numbers, prices, levels, the frame rate, every kind of gate label.
        texts.Add("0123456789 $ Level FPS:");
        // The window's own overlays: the pause menu and its notices.
        var host = WindowFixture.Options.Texts;
        texts.AddRange([host.Paused, host.Resume, host.Restart, host.Quit, host.SoundOff, host.SoundOn, host.ReplayUnchanged,
            host.ScreenshotSaved, host.ScreenshotFailed, host.Label(PauseMenu.Choice.Volume, 90),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, host.VolumeChanged, 90),
            "ballsiege 1.0.0 (commit 0123456789abcdef unknown)"]);
        texts.Add(GameConfigText(content));
        foreach (var status in new[] { true, false })
            foreach (var multiplier in new[] { true, false })
                texts.Add(GateRules.Label(2, status, multiplier));
        var missing = new List<string>();
        foreach (var text in texts)
            foreach (var m in w.Host.MissingGlyphs(text))
                if (!missing.Contains(m)) missing.Add(m);
        Assert.Empty(missing);
        scene.Unload();
    }

    private static string GameConfigText(string content) => GameConfig.Load(content).FrameRate.Format;
}
