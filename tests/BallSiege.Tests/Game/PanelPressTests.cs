using System.Numerics;
using BallSiege.Engine.UI;
using BallSiege.Scenes;

namespace BallSiege.Tests.Game;

/// <summary>While the end panel is up the screen is the UI's: a press on it or beside it opens no joystick and is no
/// gameplay press, and its button still clicks.</summary>
public sealed class PanelPressTests
{
    private static Vector2 OnScreen(RectTransform rt, float fx, float fy)
    {
        var r = rt.CanvasRect;
        return rt.Canvas!.ToScreen(new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy));
    }

    // A press and release at the control's centre within one frame.
    private static void Tap(TestGame game, RectTransform control)
    {
        var at = OnScreen(control, 0.5f, 0.5f);
        game.Host.PointerDown(at.X, at.Y);
        game.Host.PointerUp();
        game.Host.RunFrames(2);
    }

    // The end panel, shown and popped in.
    private static RectTransform ShowEndPanel(TestGame game)
    {
        var panel = game.Scene.Find("NextUI")!;
        game.Main.EndingFunctions();
        game.Host.RunUntil(() => panel.ActiveInHierarchy, 5f, "the end panel");
        game.Host.RunFor(1f);
        return panel.Get<RectTransform>()!;
    }

    [Theory]
    [InlineData("card", false)]      // the panel's title, not its button
    [InlineData("beside", false)]    // the sky above the panel
    [InlineData("card", true)]       // held since before the panel popped in, then dragged over it
    public void A_press_while_the_end_panel_is_up_opens_no_joystick(string where, bool heldBefore)
    {
        using var game = TestGame.With(("Level", 2), ("CountLv", 1), ("IncomeLv", 1));
        game.Host.RunFrames(1);
        Tap(game, game.Scene.Find(StartScreenBuilder.StartControl)!.Get<RectTransform>()!);
        game.Host.RunFrames(10);
        var input = game.Scene.Input;
        if (heldBefore)
        {
            game.Host.PointerDown(270, 700);
            game.Host.RunFrames(2);
            Assert.True(input.Joystick.Active, "a press in play opens the stick");
        }
        var panel = ShowEndPanel(game);
        var at = where == "card" ? OnScreen(panel, 0.5f, 0.9f) : new Vector2(270, 200);
        if (heldBefore) game.Host.PointerMove(at.X, at.Y);
        else game.Host.PointerDown(at.X, at.Y);
        game.Host.RunFrames(2);
        Assert.False(input.Joystick.Active, "no stick over the panel");
        Assert.False(input.PointerHeld, "the gameplay saw the press");
        game.Host.PointerUp();
        game.Host.RunFrames(1);
        Assert.Equal(2, game.Settings.GetInt("Level")); // nothing was clicked
    }

    [Fact]
    public void A_press_on_the_dimmed_picture_behind_the_fail_panel_opens_no_joystick()
    {
        using var game = TestGame.With(("Level", 2), ("CountLv", 1), ("IncomeLv", 1));
        game.Host.RunFrames(1);
        Tap(game, game.Scene.Find(StartScreenBuilder.StartControl)!.Get<RectTransform>()!);
        game.Host.RunFrames(10);
        game.Main.Fail(12);
        game.Host.RunFor(1f);
        game.Host.PointerDown(270, 200);
        game.Host.RunFrames(2);
        Assert.False(game.Scene.Input.Joystick.Active, "no stick over the fail panel");
        Assert.False(game.Scene.Input.PointerHeld, "the gameplay saw the press");
        game.Host.PointerUp();
        game.Host.RunFrames(1);
    }

    [Fact]
    public void The_end_panel_button_still_clicks()
    {
        using var game = TestGame.With(("Level", 2), ("CountLv", 1), ("IncomeLv", 1));
        game.Host.RunFrames(1);
        Tap(game, game.Scene.Find(StartScreenBuilder.StartControl)!.Get<RectTransform>()!);
        game.Host.RunFrames(10);
        ShowEndPanel(game);
        Tap(game, game.Scene.Find(StartScreenBuilder.NextControl)!.Get<RectTransform>()!);
        Assert.False(game.Scene.Input.Joystick.Active);
        Assert.Equal(3, game.Settings.GetInt("Level"));
    }
}
