using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;
using BallSiege.Launchers;
using static BallSiege.Scenes.UiFactory;

namespace BallSiege.Scenes;

/// <summary>Builds the launchers' prompts as pills on the canvas, in the style of the steering hint. They sit in the
/// gap between the building's platform and the top of the launchers, so the whole pill is on screen at any window
/// size and neither the launcher nor the balls waiting at the cannon's foot cover it.</summary>
internal static class PromptBuilder
{
    /// <summary>Height of the prompts' middle above the canvas bottom, in canvas units (1920 high).</summary>
    public const float PromptY = 740f;

    public static LauncherPrompts Build(Scene scene, Transform canvasRoot, Palette palette, ShooterController controller)
    {
        var holder = scene.CreateObject("LauncherPrompts", canvasRoot);
        var prompts = holder.Add<LauncherPrompts>();
        prompts.controller = controller;
        prompts.pullBack = Pill(scene, canvasRoot, palette, "PullBackPrompt", "Pull back and release", 780f, Color.White);
        prompts.tapToFire = Pill(scene, canvasRoot, palette, "TapToFirePrompt", "TAP TO FIRE!", 620f, palette.HazardStripe);
        return prompts;
    }

    private static GameObject Pill(Scene scene, Transform canvasRoot, Palette palette, string name, string text, float width, Color color)
    {
        var pill = Rect(scene, name, canvasRoot, new Vector2(0.5f, 0f), new Vector2(0, PromptY), new Vector2(width, 130));
        Image(pill, palette.Ink.WithAlpha(0.7f), 1);
        Text(Stretch(scene, "Label", pill.Transform), text, 70, color, outline: false);
        var bounce = pill.GameObject.Add<BounceTween>();
        bounce.duration = 0.45f;
        bounce.startSize = 0.2f;
        bounce.test = Ease.OutBack;
        pill.GameObject.Add<Fade>().fader = pill.Transform;
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }
}
