using System.Numerics;
using BallSiege.Config;
using BallSiege.Elements.Track;
using BallSiege.Engine.Core;
using BallSiege.Game;
using static BallSiege.Scenes.UiFactory;

namespace BallSiege.Scenes;

/// <summary>Builds the level progress bar under the level label: a dark rounded track, an orange fill and a disc at
/// each end with the current and the next level's number.</summary>
internal static class ProgressBuilder
{
    private const float Width = 640f;
    private const float Height = 40f;
    private const float Inset = 6f;
    private const float Disc = 96f;

    public static LevelProgress Build(Scene scene, Transform canvasRoot, Palette palette, Main main, Transform leader, Ending ending)
    {
        var top = new Vector2(0.5f, 1f);
        var bar = Rect(scene, "LevelProgress", canvasRoot, top, new Vector2(0, -262), new Vector2(Width + Disc, Disc), top);
        var track = Rect(scene, "Track", bar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        Image(track, palette.Ink.WithAlpha(0.45f), 1, Color.White.WithAlpha(0.9f), 4);
        var left = new Vector2(0f, 0.5f);
        var fill = Rect(scene, "Fill", track.Transform, left, new Vector2(Inset, 0), new Vector2(Height - 2 * Inset, Height - 2 * Inset), left);
        Image(fill, palette.Action, 1);

        var current = EndDisc(scene, bar.Transform, new Vector2(0f, 0.5f), palette.Action);
        var next = EndDisc(scene, bar.Transform, new Vector2(1f, 0.5f), palette.Ink.WithAlpha(0.6f));

        // The component sits beside the bar, not on it: it has to keep running while the bar is hidden.
        var progress = scene.CreateObject("LevelProgressControl", canvasRoot).Add<LevelProgress>();
        progress.main = main;
        progress.leader = leader;
        progress.ending = ending;
        progress.bar = bar.GameObject;
        progress.fill = fill;
        progress.fullWidth = Width - 2 * Inset;
        progress.currentLabel = current;
        progress.nextLabel = next;
        return progress;
    }

    private static Engine.UI.UiText EndDisc(Scene scene, Transform bar, Vector2 anchor, Color color)
    {
        var disc = Rect(scene, anchor.X < 0.5f ? "Current" : "Next", bar, anchor, Vector2.Zero, new Vector2(Disc, Disc), anchor);
        Image(disc, color, 1, Color.White, 6).Circle = true;
        return Text(Stretch(scene, "Number", disc.Transform), "1", 46, Color.White, outline: false);
    }
}
