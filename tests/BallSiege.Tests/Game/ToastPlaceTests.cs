/*
 * Compares rectangles in screen pixels. The window size is fitted by Letterbox, the fitted size
 * becomes the game's screen, and Toast.Area for that same size is tested against each control
 * after its canvas rectangle is mapped to the screen.
 */
using System.Drawing;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.UI;
using BallSiege.Scenes;

namespace BallSiege.Tests.Game;

/// <summary>The window's toast line sits where it covers no control of the start screen or the end panel, and none
/// of the top bar's labels, at any window shape.</summary>
public sealed class ToastPlaceTests
{
    /// <summary>
    /// Canvas y grows upwards and screen y downwards, so the top edge comes from r.Y + r.Height.
    /// Swapping the two would give a negative height, and IntersectsWith could then miss an
    /// overlap.
    /// </summary>
    private static RectangleF OnScreen(RectTransform rt)
    {
        var r = rt.CanvasRect;
        var canvas = rt.Canvas!;
        var topLeft = canvas.ToScreen(new Vector2(r.X, r.Y + r.Height));
        var bottomRight = canvas.ToScreen(new Vector2(r.X + r.Width, r.Y));
        return RectangleF.FromLTRB(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(200, 200)]
    [InlineData(1280, 720)]
    [InlineData(300, 300)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1200)]
    public void The_toast_covers_no_control_or_top_label(int windowWidth, int windowHeight)
    {
        using var game = TestGame.With(("Level", 2), ("CountLv", 1), ("IncomeLv", 1));
        var box = Letterbox.Fit(windowWidth, windowHeight);
        game.Host.Services.Screen = new ScreenSize(box.Width, box.Height);
        game.Host.RunFrames(1);
        var scene = game.Scene;
        // Switched on by hand, since the notice is hidden when the store opened without trouble.
        scene.Find("Notice")!.SetActive(true);
        var toast = Toast.Area(box.Width, box.Height);
        Assert.InRange(toast.Bottom, 0f, box.Height * 0.5f);

        void Clear(string what)
        {
            var rt = scene.Find(what)!.Get<RectTransform>()!;
            var r = OnScreen(rt);
            // IntersectsWith needs a real overlap; edges that only touch pass.
            Assert.False(r.IntersectsWith(toast), $"{windowWidth} × {windowHeight}: the toast {toast} covers {what} {r}");
        }
        foreach (var name in new[] { StartScreenBuilder.StartControl, StartScreenBuilder.CountControl,
                     StartScreenBuilder.IncomeControl, "LevelLabel", "MoneyCounter", "Notice" })
            Clear(name);

        scene.Single<BallSiege.Game.Main>()!.EndingFunctions();
        // Gives the end panel time to pop in, so its full size is measured.
        game.Host.RunFor(1f);
        Clear("NextUI");
    }
}
