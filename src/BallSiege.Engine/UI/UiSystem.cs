using BallSiege.Engine.Core;

namespace BallSiege.Engine.UI;

/// <summary>The UI's share of the input step: presses on buttons are the UI's, as is every press while a
/// <see cref="Panel"/> is shown, and a release on the pressed button clicks it.</summary>
public static class UiSystem
{
    /// <summary>Frame step 1, after input: claims presses that land on a button or come while a panel is shown, and
    /// clicks on release.</summary>
    public static void HandlePointer(Scene scene)
    {
        var input = scene.Input;
        var buttons = scene.Registry<Button>();
        // Both edges can arrive between two frames. Held now means the last one was a press (release, then a new
        // press), so the old press is released first; otherwise it was a quick tap (press, then release).
        bool releaseFirst = input.RawPointerDown && input.RawPointerUp && input.RawPointerHeld;
        if (releaseFirst) Release(buttons, input.PointerPosition);
        if (input.RawPointerDown)
        {
            var hit = HitTest(scene, buttons, input.PointerPosition);
            if (hit is not null)
            {
                hit.Pressed = true;
                input.ClaimPointer();
            }
        }
        // A panel holds the screen: no gameplay press and no joystick over it, whether the press began before it
        // showed or lands beside its buttons.
        if (scene.Registry<Panel>().Count > 0 && (input.RawPointerHeld || input.RawPointerDown) && !input.PointerClaimed)
            input.ClaimPointer();
        if (input.RawPointerUp && !releaseFirst) Release(buttons, input.PointerPosition);
        input.EndUiStep();
        if (input.DevicePressDown)
        {
            // The key or pad press goes to the shown main control, the latest one when several are.
            for (int i = buttons.Count - 1; i >= 0; i--)
            {
                if (!buttons[i].IsDefault || !buttons[i].IsActiveAndEnabled) continue;
                input.ClaimDevicePress();
                buttons[i].Click();
                break;
            }
        }
    }

    private static void Release(List<Button> buttons, System.Numerics.Vector2 position)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Pressed) continue;
            b.Pressed = false;
            if (Contains(b, position)) b.Click();
            break;
        }
    }

    /// <summary>The topmost enabled button under a screen point, or null. Later buttons draw over earlier ones.</summary>
    public static Button? HitTest(Scene scene, List<Button> buttons, System.Numerics.Vector2 screenPoint)
    {
        _ = scene;
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].IsActiveAndEnabled && Contains(buttons[i], screenPoint)) return buttons[i];
        return null;
    }

    /// <summary>True when the screen point lies on the button's rectangle.</summary>
    public static bool Contains(Button b, System.Numerics.Vector2 screenPoint)
    {
        var rt = b.GameObject.Get<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null) return false;
        return rt.CanvasRect.Contains(canvas.FromScreen(screenPoint));
    }
}
