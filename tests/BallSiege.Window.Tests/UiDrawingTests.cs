/*
 * Checks the drawn user interface by looking at pixels of whole frames, and input by sending a
 * pointer through the host. A drawing test builds a scene with the Scenes helpers, draws it with
 * Frame.Draw and counts or samples colours, mostly pure red so that Reddish can tell the element
 * from the background. The input tests set PointerOverride, poll the host and step a GameLoop, in
 * that order. The host is shared through the fixture, so they clear the override when done.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.UI;
using static BallSiege.Window.Tests.Scenes;

namespace BallSiege.Window.Tests;

[Collection("window")]
public sealed class UiDrawingTests(WindowFixture w)
{
    // A 600 × 200 canvas-unit box at the centre is 300 × 100 px at 540 × 960: x 120–420, y 430–530.
    private const int X0 = 120, X1 = 420, Y0 = 430, Y1 = 530;

    [Theory]
    [InlineData("Level 12", 80f)]
    [InlineData("A label far too long for its box", 120f)]
    public void UiText_draws_glyphs_inside_its_rectangle_and_nowhere_else(string text, float size)
    {
        var scene = w.NewScene(s =>
        {
            var label = AddElement(s, AddCanvas(s), new Vector2(600, 200)).Add<UiText>();
            label.Text = text;
            label.FontSize = size;
            label.Color = new Color(1, 0, 0);
            // Without an outline the text is drawn in its red alone, which is what the counts
            // below look for.
            label.Outline = false;
        });
        var frame = Frame.Draw(w, scene);
        int inside = frame.Count(X0, Y0, X1, Y1, Reddish);
        int all = frame.Count(Reddish);
        Assert.True(inside > 300, $"only {inside} glyph pixels");
        // Equal counts mean that no red pixel lies outside the box; the check above keeps this
        // from passing on an empty frame.
        Assert.Equal(inside, all);
    }

    [Fact]
    public void Elements_of_inactive_objects_are_not_drawn()
    {
        GameObject element = null!;
        var scene = w.NewScene(s =>
        {
            element = AddElement(s, AddCanvas(s), new Vector2(600, 200));
            element.Add<UiImage>().Color = new Color(1, 0, 0);
        });
        // Drawn once while active, so the zero count afterwards comes from SetActive and not from
        // an element that was missing all along.
        Assert.True(Reddish(Frame.Draw(w, scene).At(270, 480)));
        element.SetActive(false);
        Assert.Equal(0, Frame.Draw(w, scene).Count(Reddish));
    }

    [Fact]
    public void Rounded_image_leaves_its_corners_and_border_shows_at_the_edge()
    {
        var scene = w.NewScene(s =>
        {
            var image = AddElement(s, AddCanvas(s), new Vector2(600, 200)).Add<UiImage>();
            image.Color = new Color(1, 0, 0);
            image.Roundness = 1f;
            image.Border = new Color(0, 0, 0);
            // 10 canvas units are 5 pixels here, so the sample 2 pixels below the top edge falls
            // within the border.
            image.BorderWidth = 10;
        });
        var frame = Frame.Draw(w, scene);
        Assert.True(Reddish(frame.At(270, 480)));
        // The point (122, 432) is 2 pixels in from both edges: inside the plain rectangle but
        // outside the rounded one.
        Assert.False(Reddish(frame.At(X0 + 2, Y0 + 2)), "corner should be cut away");
        var (r, g, b) = frame.At(270, Y0 + 2);
        Assert.True(r < 40 && g < 40 && b < 40, $"top border is ({r}, {g}, {b})");
    }

    [Fact]
    public void Canvases_draw_in_sort_order()
    {
        var scene = w.NewScene(s =>
        {
            var top = AddCanvas(s);
            // The canvas meant to end on top is created first, so drawing in order of creation
            // would leave red at the centre and fail.
            top.Get<Canvas>()!.SortOrder = 5;
            AddElement(s, top, new Vector2(600, 200)).Add<UiImage>().Color = new Color(0, 1, 0);
            var bottom = AddCanvas(s);
            AddElement(s, bottom, new Vector2(600, 200)).Add<UiImage>().Color = new Color(1, 0, 0);
        });
        var (r, g, _) = Frame.Draw(w, scene).At(270, 480);
        Assert.True(g > 200 && r < 50);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(-5f, false)]
    public void Text3D_is_drawn_only_in_front_of_the_camera(float z, bool drawn)
    {
        var scene = w.NewScene(s =>
        {
            AddCamera(s);
            var go = s.CreateObject("Label");
            // The camera sits at the origin looking down +Z, so z = 5 is ahead of it and z = -5
            // behind.
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            var label = go.Add<Text3D>();
            label.Text = "+10";
            label.Color = new Color(1, 0, 0);
            label.Outline = false;
        });
        int red = Frame.Draw(w, scene).Count(Reddish);
        // One check serves both cases: more than 100 red pixels are needed in front, and no more
        // than 100 are allowed behind.
        Assert.Equal(drawn, red > 100);
    }

    [Fact]
    public void Button_press_reaches_its_operation_and_not_the_gameplay()
    {
        int clicks = 0;
        var scene = w.NewScene(s =>
        {
            var el = AddElement(s, AddCanvas(s), new Vector2(600, 200));
            el.Add<UiImage>().Color = new Color(1, 0, 0);
            el.Add<Button>().OnClick = () => clicks++;
        });
        var (down, held, stick) = Press(scene, new Vector2(270, 480));
        Assert.Equal(1, clicks);
        Assert.False(down || held || stick, "the gameplay saw the button's press");

        (down, held, stick) = Press(scene, new Vector2(270, 800));
        Assert.Equal(1, clicks);
        Assert.True(down && held && stick, "a press beside the button is the gameplay's");
    }

    [Fact]
    public void Joystick_is_drawn_while_the_pointer_is_held()
    {
        var scene = w.NewScene(_ => { });
        var loop = new GameLoop(w.Services, new FixedScene(scene));
        var at = new Vector2(270, 700);
        // Taken before the press as the bare background at the point where the knob will appear.
        int before = Frame.Draw(w, scene).At(270, 700).R;
        try
        {
            w.Host.PointerOverride = (true, at);
            w.Host.PollInput();
            loop.Frame(1f / 60f);
            int held = Frame.Draw(w, scene).At(270, 700).R;
            Assert.True(held >= 240 && before < 225, $"knob R {held}, sky R {before}");
        }
        finally
        {
            // The release has to be polled and run through a frame before the override is cleared,
            // or the stick could stay held in the shared input.
            w.Host.PointerOverride = (false, at);
            w.Host.PollInput();
            loop.Frame(1f / 60f);
            w.Host.PointerOverride = null;
        }
        Assert.Equal(before, Frame.Draw(w, scene).At(270, 700).R);
    }

    // Presses and releases at a window point through the host's input path; reports what the gameplay saw.
    private (bool Down, bool Held, bool Stick) Press(Scene scene, Vector2 at)
    {
        var loop = new GameLoop(w.Services, new FixedScene(scene));
        var input = w.Services.Input;
        bool down = false, held = false, stick = false;
        try
        {
            w.Host.PointerOverride = (true, at);
            for (int i = 0; i < 3; i++)
            {
                w.Host.PollInput();
                loop.Frame(1f / 60f);
                w.Host.DrawFrame(scene, 1f / 60f);
                // The flags gather over three frames, so a state that is true for just one of them
                // still counts. They are read while the pointer is held, before the release.
                down |= input.PointerDown;
                held |= input.PointerHeld;
                stick |= input.Joystick.Active;
            }
            w.Host.PointerOverride = (false, at);
            w.Host.PollInput();
            loop.Frame(1f / 60f);
        }
        finally
        {
            w.Host.PointerOverride = null;
        }
        return (down, held, stick);
    }
}
