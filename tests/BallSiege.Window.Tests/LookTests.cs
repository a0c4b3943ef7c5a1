/*
 * Checks the game's look by drawing scenes in the shared test window and counting pixels in the
 * frames read back. The shadow and label tests draw two hand-built scenes that differ in a single
 * object, so the difference in pixels belongs to that object. The other tests play the real game:
 * StartGame resets the stored progress and starts a run, frames are stepped at 1/60 s until a
 * wanted moment, and a canvas or world position is projected to screen pixels to choose where to
 * count. The window, settings and services are shared with other tests, hence the resets here and
 * in Dispose.
 */
using System.Numerics;
using BallSiege.Elements.Gates;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Runner;
using BallSiege.Scenes;
using static BallSiege.Window.Tests.Scenes;

namespace BallSiege.Window.Tests;

/// <summary>The look as the player sees it, read back from the window: shadows, hidden labels, readable gate labels,
/// the progress bar.</summary>
[Collection("window")]
public sealed class LookTests(WindowFixture w) : IDisposable
{
    // The game's scenes set the window's renderer settings; the next class's plain scenes draw without them.
    public void Dispose() => w.Services.Renderer = null;

    /// <summary>
    /// A near grey (217, 221, 227): red and blue are only 10 apart, which lets the shadow test tell
    /// track from the orange ball by their difference.
    /// </summary>
    private static readonly Color TrackColor = Color.FromHex("#D9DDE3");

    private static Camera LookingAt(Scene s, Vector3 from, Vector3 at)
    {
        var cam = AddCamera(s, from);
        cam.Transform.LookAt(at);
        return cam;
    }

    [Fact]
    public void The_shadow_under_a_ball_is_darker_than_the_track_beside_it()
    {
        // Both calls build the same scene except for the BlobShadow, so the two frames can be
        // compared pixel by pixel at equal coordinates.
        Frame Draw(bool shadow) => Frame.Draw(w, w.NewScene(s =>
        {
            LookingAt(s, new Vector3(0, 5, -3), new Vector3(0, 0, 4));
            var track = AddShape(s, Primitives.Box(), Primitives.Lit(TrackColor), new Vector3(0, -0.1f, 4));
            track.Transform.LocalScale = new Vector3(10, 0.2f, 30);
            var ball = AddShape(s, Primitives.Sphere(), Primitives.Ball(Color.FromHex("#FF8A1F")), new Vector3(0, 0.5f, 4));
            if (shadow) ball.GameObject.Add<BlobShadow>().Radius = 0.65f;
        }));
        var lit = Draw(shadow: false);
        var shaded = Draw(shadow: true);
        // Track pixels (grey, not the orange ball) that the shadow darkens by a clear step.
        int darker = 0, darkest = 0;
        for (int y = 0; y < lit.Height; y++)
            for (int x = 0; x < lit.Width; x++)
            {
                var a = lit.At(x, y);
                // The filter looks only at the frame without the shadow. Testing the shaded pixel
                // as well would throw out the very pixels the shadow made dark.
                if (Math.Abs(a.R - a.B) > 30 || a.R < 150) continue; // not the track
                var b = shaded.At(x, y);
                // The smallest drop of the three channels, so a pixel counts only if red, green
                // and blue all fell. From (217, 221, 227) to (190, 200, 190) the drops are 27, 21
                // and 37; the step is 21 and the pixel counts. A mere change of hue gives a small
                // or negative step.
                int step = Math.Min(a.R - b.R, Math.Min(a.G - b.G, a.B - b.B));
                if (step >= 20) darker++;
                darkest = Math.Max(darkest, step);
            }
        // Two separate demands: enough pixels darkened by 20 or more, which gives the shadow its
        // size, and at least one by 50, which gives it its strength.
        Assert.True(darker > 150, $"{darker} track pixels darkened, darkest step {darkest}");
        Assert.True(darkest >= 50, $"darkest step {darkest}");
    }

    [Fact]
    public void A_3D_label_behind_nearer_geometry_is_hidden()
    {
        // The wall stands at z = 5, between the camera and the label at z = 10. It is red so that
        // its own pixels do not pass for the label's white.
        Frame Draw(bool wall) => Frame.Draw(w, w.NewScene(s =>
        {
            AddCamera(s);
            var label = s.CreateObject("Label");
            label.Transform.LocalPosition = new Vector3(0, 0, 10);
            var text = label.Add<Text3D>();
            text.Text = "88";
            text.WorldSize = 2f;
            text.Color = Color.White;
            if (wall) AddShape(s, Primitives.Box(), Primitives.Lit(new Color(0.8f, 0.1f, 0.1f)), new Vector3(0, 0, 5), 3f);
        }));
        static bool White((int R, int G, int B) p) => p.R > 245 && p.G > 245 && p.B > 245;
        // The open view is checked first because the zero below proves nothing unless the label is
        // known to draw in this box. The box is centred on (270, 480), the middle of a 540 × 960
        // picture.
        Assert.True(Draw(wall: false).Count(200, 400, 340, 560, White) > 300, "the label shows in the open");
        Assert.Equal(0, Draw(wall: true).Count(200, 400, 340, 560, White));
    }

    /// <summary>
    /// Starts a run from known progress. The keys are deleted before the given ones are stored, so
    /// a key the caller leaves out is absent rather than left over from another test. A test that
    /// stores a further key must add it to the list, or its value stays for the next call.
    /// </summary>
    private GameLoop StartGame(params (string Key, int Value)[] stored)
    {
        foreach (var key in new[] { "Level", "CountLv", "IncomeLv", "Core.Money", "Hint.Steer" }) w.Settings.DeleteKey(key);
        foreach (var (k, v) in stored) w.Settings.SetInt(k, v);
        // The window is shared: a message an earlier test left on screen (a screenshot's toast) is let expire first.
        w.Services.Toast.Advance(BallSiege.Engine.UI.Toast.Seconds);
        var loop = new GameLoop(w.Services, new GameSceneFactory());
        loop.Frame(1f / 60f);
        loop.Scene.Single<Main>()!.StartGame();
        return loop;
    }

    /// <summary>
    /// Steps the game until the condition holds, for at most 1200 frames, which is 20 s of game
    /// time. The condition is tested before each frame, so one that already holds runs no frame,
    /// and once more at the end, so it must have no side effects.
    /// </summary>
    private static void RunUntil(GameLoop loop, Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !done(); i++) loop.Frame(1f / 60f);
        Assert.True(done(), "the run did not get there");
    }

    [Fact]
    public void A_gate_label_is_at_least_24_px_high_when_the_gate_is_ahead()
    {
        var loop = StartGame(("Level", 0));
        var scene = loop.Scene;
        var leader = scene.Single<Movement>()!.Transform;
        var gate = scene.FindObjectsOfType<Gate>()[0];
        // The pair about a second and a half ahead: where the player picks a side.
        RunUntil(loop, () => leader.Position.Z >= gate.Transform.Position.Z - 15f);
        var frame = Frame.Draw(w, scene);
        var at = Camera.Main(scene)!.WorldToScreen(gate.text!.Transform.Position);
        // These start values mean "nothing found": the first matching pixel replaces both, and a
        // bottom still at -1 is reported as a missing label before any height is worked out.
        int top = int.MaxValue, bottom = -1;
        for (int y = (int)at.Y - 60; y < (int)at.Y + 60; y++)
            for (int x = (int)at.X - 110; x < (int)at.X + 110; x++)
            {
                // The search box is 220 × 120 px around the label's projected position and may
                // reach past the picture's edge.
                if (x < 0 || y < 0 || x >= frame.Width || y >= frame.Height) continue;
                var p = frame.At(x, y);
                if (p.R < 245 || p.G < 245 || p.B < 245) continue;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        Assert.True(bottom >= 0, $"no label pixels near {at}");
        // Both end rows belong to the glyphs, hence the + 1: rows 300 to 323 make 24 px, which
        // just passes.
        Assert.True(bottom - top + 1 >= 24, $"label \"{gate.text.Text}\" at {at}: glyphs {bottom - top + 1} px high");
    }

    [Fact]
    public void The_progress_bar_grows_as_the_leader_advances()
    {
        var loop = StartGame(("Level", 0));
        var scene = loop.Scene;
        var progress = scene.Single<LevelProgress>()!;
        var leader = scene.Single<Movement>()!.Transform;
        static bool Orange((int R, int G, int B) p) => p.R > 230 && p.G is > 110 and < 160 && p.B < 70;
        // The rectangle is that of the fill's parent, not of the fill, so both counts cover the
        // same area while the fill inside it grows.
        var rect = progress.fill.Transform.Parent!.GameObject.Get<RectTransform>()!.CanvasRect;
        var canvas = progress.fill.Canvas!;
        // Canvas y grows upwards and screen y downwards, so the rectangle's upper edge, Y +
        // Height, gives the top left corner for the count and Y gives the bottom right.
        var a = canvas.ToScreen(new Vector2(rect.X, rect.Y + rect.Height));
        var b = canvas.ToScreen(new Vector2(rect.X + rect.Width, rect.Y));

        RunUntil(loop, () => leader.Position.Z > 10f);
        int early = Frame.Draw(w, scene).Count((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, Orange);
        RunUntil(loop, () => leader.Position.Z > 60f);
        int later = Frame.Draw(w, scene).Count((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, Orange);
        // Without this floor an early count of 0 would let a single later pixel pass as growth.
        Assert.True(early > 20, $"{early} orange pixels early");
        Assert.True(later > early * 2, $"{early} then {later} orange pixels");
    }

    [Fact]
    public void The_end_panel_is_drawn_after_EndingFunctions_with_its_next_level_control()
    {
        // The stored level counts from zero: 2 here is "Level 3" in the panel's title.
        var loop = StartGame(("Level", 2), ("CountLv", 1), ("IncomeLv", 1));
        var scene = loop.Scene;
        var main = scene.Single<Main>()!;
        for (int i = 0; i < 30; i++) loop.Frame(1f / 60f);
        var next = scene.Find(StartScreenBuilder.NextControl)!.Get<RectTransform>()!;
        var canvas = next.Canvas!;
        static bool Orange((int R, int G, int B) p) => p.R > 230 && p.G is > 110 and < 160 && p.B < 70;
        (int X0, int Y0, int X1, int Y1) Box()
        {
            var r = next.CanvasRect;
            var a = canvas.ToScreen(new Vector2(r.X, r.Y + r.Height));
            var b = canvas.ToScreen(new Vector2(r.X + r.Width, r.Y));
            return ((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
        }

        // Has to be drawn before EndingFunctions; it is the proof that the orange counted later
        // was not already in that place.
        var before = Frame.Draw(w, scene);
        main.EndingFunctions();
        for (int i = 0; i < 90; i++) loop.Frame(1f / 60f); // past the wait for the collapse and the pop-in
        Frame.Draw(w, scene); // a window resized by an earlier test settles first
        var after = Frame.Draw(w, scene);
        // The area and the corners below are in pixels, so the picture must have its default size
        // for the limits to hold.
        Assert.Equal((540, 960), (after.Width, after.Height));

        var (x0, y0, x1, y1) = Box();
        int area = (x1 - x0) * (y1 - y0);
        Assert.True(area > 20000, $"the control is large: {x1 - x0} × {y1 - y0} px");
        Assert.True(after.Count(x0, y0, x1, y1, Orange) > area / 5, $"the next-level control is drawn: {after.Count(x0, y0, x1, y1, Orange)} of {area} px orange at ({x0}, {y0})-({x1}, {y1})"); // the rest is its label, rim and round ends
        Assert.True(before.Count(x0, y0, x1, y1, Orange) < area / 10, "and was not before");
        Assert.Equal("Level 3 complete", scene.Single<EndPanel>()!.title.Text);
    }
}
