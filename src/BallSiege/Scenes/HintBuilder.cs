/*
 * Assembles a hidden pill with a label, a pop-in and a fade, then hands them to a SteerHint on a
 * second object, together with the scene's shared game manager and movement.
 */
using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Elements;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;
using BallSiege.Game;
using static BallSiege.Scenes.UiFactory;

namespace BallSiege.Scenes;

/// <summary>Builds the first-run steering hint low on the canvas, where the thumb rests.</summary>
internal static class HintBuilder
{
    public static SteerHint Build(Scene scene, Transform canvasRoot, Palette palette, SceneParts parts)
    {
        var pill = Rect(scene, "SteerHint", canvasRoot, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(640, 130),
            new Vector2(0.5f, 0f));
        Image(pill, palette.Ink.WithAlpha(0.55f), 1);
        Text(Stretch(scene, "Label", pill.Transform), "Drag to steer", 70, Color.White, outline: false);
        var bounce = pill.GameObject.Add<BounceTween>();
        bounce.duration = 0.45f;
        bounce.startSize = 0.2f;
        bounce.test = Ease.OutBack;
        var fade = pill.GameObject.Add<Fade>();
        fade.fader = pill.Transform;
        // A sibling of the pill, not its child, so switching the pill off leaves the control's own
        // object active.
        var holder = scene.CreateObject("SteerHintControl", canvasRoot);
        var hint = holder.Add<SteerHint>();
        hint.hint = pill.GameObject;
        hint.popIn = bounce;
        hint.fade = fade;
        // GameSceneFactory goes on setting this manager's fields after the hint is built, so only
        // the reference is stored here.
        hint.main = parts.Main;
        hint.movement = parts.Movement;
        pill.GameObject.SetActive(false);
        return hint;
    }
}
