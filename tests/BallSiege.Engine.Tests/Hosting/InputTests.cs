/*
 * Drives the headless host with pointer, key, stick and device input and checks what the game
 * reads from InputState and what the button reacts to. Calls made between frames take effect in
 * the next Step, so each test queues input, steps, and records the edges. A press that begins on
 * an enabled button belongs to that button until released, and the game sees none of it; other
 * presses reach the game and steer the joystick. The constructor has already run one frame when a
 * test starts.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Input;
using BallSiege.Engine.Tests.Core;
using BallSiege.Engine.UI;

namespace BallSiege.Engine.Tests.Hosting;

/// <summary>Input through the host's frame: pointer edges, the joystick, and presses that buttons take.</summary>
public sealed class InputTests : IDisposable
{
    // The headless screen is 540 × 960, so the canvas scale is 0.5 and a 200-unit button in the middle covers
    // pixels 220..320 × 430..530.
    private static readonly Vector2 OnButton = new(270, 480);
    /// <summary>
    /// At y 800 this lies well outside the button's 430..530.
    /// </summary>
    private static readonly Vector2 OffButton = new(270, 800);

    private readonly HeadlessHost _host;
    private readonly Button _button;
    private int _clicks;

    public InputTests()
    {
        // The scene delegate cannot assign a readonly field, so it fills this local, which is set
        // by the time Host returns.
        Button button = null!;
        _host = TestScenes.Host(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add<Canvas>();
            canvas.Add<RectTransform>();
            var go = scene.CreateObject("Button", canvas.Transform);
            go.Add<RectTransform>().SizeDelta = new Vector2(200, 200);
            button = go.Add<Button>();
        });
        _button = button;
        _button.OnClick = () => _clicks++;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private InputState Input => _host.Services.Input;

    /// <summary>
    /// Packs the three pointer flags of the current frame into one string: "DH-" is a fresh press,
    /// "-H-" a held one, "--U" a release, and "D-U" a whole tap inside one frame.
    /// </summary>
    private string Edges() => $"{(Input.PointerDown ? "D" : "-")}{(Input.PointerHeld ? "H" : "-")}{(Input.PointerUp ? "U" : "-")}";

    [Fact]
    public void A_press_off_the_buttons_is_the_games_from_down_to_up()
    {
        var seen = new List<string>();
        _host.PointerDown(OffButton.X, OffButton.Y);
        _host.Step(); seen.Add(Edges());
        _host.Step(); seen.Add(Edges());
        _host.PointerUp();
        _host.Step(); seen.Add(Edges());
        _host.Step(); seen.Add(Edges());
        Assert.Equal(new[] { "DH-", "-H-", "--U", "---" }, seen);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_on_release_and_the_game_never_sees_it()
    {
        var seen = new List<string>();
        _host.PointerDown(OnButton.X, OnButton.Y);
        _host.Step(); seen.Add(Edges());
        Assert.True(_button.Pressed);
        _host.PointerMove(OffButton.X, OffButton.Y); // dragging off and back still clicks
        _host.Step(); seen.Add(Edges());
        // A press taken by a button must not steer either, although the pointer has moved 320
        // pixels from where it went down.
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        // 20 pixels to the right is x = 290, still inside the button's 220..320, so the release
        // counts as a click.
        _host.PointerMove(OnButton.X + 20, OnButton.Y);
        _host.PointerUp();
        _host.Step(); seen.Add(Edges());
        Assert.Equal(new[] { "---", "---", "---" }, seen);
        Assert.Equal(1, _clicks);
        // The claim ends with the release; if it stayed, the next press would be hidden from the
        // game.
        Assert.False(Input.PointerClaimed);
    }

    [Fact]
    public void A_release_and_a_new_press_between_frames_click_once_and_hold_the_new_press()
    {
        _host.PointerDown(OnButton.X, OnButton.Y);
        _host.Step();
        // Both events fall before one Step. Comparing only the pointer state at the two frames
        // would show it held throughout and miss the click.
        _host.PointerUp();
        _host.PointerDown(OnButton.X, OnButton.Y);
        _host.Step();
        Assert.Equal(1, _clicks);
        Assert.True(_button.Pressed);
        Assert.Equal("---", Edges());
        _host.PointerUp();
        _host.Step();
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void A_release_off_the_button_does_not_click()
    {
        _host.PointerDown(OnButton.X, OnButton.Y);
        _host.Step();
        _host.PointerMove(OffButton.X, OffButton.Y);
        // Where the pointer is released decides the click, and the press stays hidden from the
        // game even though it ended elsewhere.
        _host.PointerUp();
        _host.Step();
        Assert.Equal(0, _clicks);
        Assert.Equal("---", Edges());
    }

    [Fact]
    public void A_tap_between_two_frames_still_clicks_and_the_next_press_is_the_games()
    {
        _host.PointerDown(OnButton.X, OnButton.Y);
        _host.PointerUp();
        _host.Step();
        Assert.Equal(1, _clicks);
        Assert.Equal("---", Edges());
        // The button's claim went with its tap, so this press is judged afresh by where it starts.
        _host.PointerMove(OffButton.X, OffButton.Y);
        _host.PointerDown(OffButton.X, OffButton.Y);
        _host.Step();
        Assert.Equal("DH-", Edges());
    }

    [Fact]
    public void A_new_press_made_while_a_button_press_ends_between_frames_is_the_games()
    {
        _host.PointerDown(OnButton.X, OnButton.Y);
        _host.Step();
        // Released on the button and pressed again elsewhere before the next frame.
        _host.PointerUp();
        _host.PointerDown(OffButton.X, OffButton.Y);
        _host.Step();
        // The old press was the button's and the new one is the game's, so the game gets a down
        // edge but no up edge for a press it never saw.
        Assert.Equal("DH-", Edges());
        _host.Step();
        Assert.Equal("-H-", Edges());
    }

    [Fact]
    public void A_disabled_button_takes_no_press()
    {
        _button.Enabled = false;
        _host.PointerDown(OnButton.X, OnButton.Y);
        _host.Step();
        // A disabled button does not claim the press, so it passes through to the game.
        Assert.Equal("DH-", Edges());
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0.5f, 0, 0.5f, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(3, 0, 1, 0)] // beyond the rim the knob stops at it
    [InlineData(0, -1, 0, 1)] // screen y grows down; up the screen is positive
    [InlineData(-0.5f, 0.5f, -0.5f, -0.5f)]
    [InlineData(0.01f, 0, 0, 0)] // inside the dead zone
    public void The_stick_reads_the_knob_offset_from_where_the_press_began(float dx, float dy, float h, float v)
    {
        var start = OffButton;
        _host.PointerDown(start.X, start.Y);
        _host.Step();
        float radius = Input.Joystick.Radius;
        Assert.Equal(960 * Joystick.RadiusFraction, radius, 3);
        // The offsets are in radii, so the cases hold for any screen size: dx = 3 puts the pointer
        // three radii out, and the axis reads 1.
        _host.PointerMove(start.X + dx * radius, start.Y + dy * radius);
        _host.Step();
        Assert.True(Input.Joystick.Active);
        // The base stays where the press began while the knob follows the pointer.
        Assert.Equal(start, Input.Joystick.Base);
        Assert.Equal(h, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(v, Input.GetAxis("Vertical"), 3);
        Assert.True(Vector2.Distance(Input.Joystick.Knob, start) <= radius + 1e-3f);

        _host.PointerUp();
        _host.Step();
        Assert.False(Input.Joystick.Active);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        // An axis name that is not known reads as 0 instead of throwing.
        Assert.Equal(0f, Input.GetAxis("Sideways"));
    }

    [Fact]
    public void Keys_count_in_the_one_frame_after_they_went_down()
    {
        _host.Key("a");
        // The key is only queued until the next frame picks it up.
        Assert.False(Input.KeyDown("a"));
        _host.Step();
        Assert.True(Input.KeyDown("a"));
        // Key names match regardless of case.
        Assert.True(Input.KeyDown("A"));
        Assert.False(Input.KeyDown("s"));
        _host.Step();
        // The key drops out by itself after one frame; no release call is needed.
        Assert.False(Input.KeyDown("a"));
    }

    [Fact]
    public void A_scripted_stick_holds_until_released()
    {
        _host.Stick(0.3f, -2f);
        _host.RunFrames(2);
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 5);
        // The scripted -2 is limited to -1, the end of the axis range.
        Assert.Equal(-1f, Input.GetAxis("Vertical"), 5);
        _host.ReleaseStick();
        _host.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }
    [Fact]
    public void The_keys_stick_is_a_held_pointer_that_steers_while_it_is_pushed()
    {
        var seen = new List<string>();
        // The first argument is the device's press and the second its stick. A pushed stick alone,
        // with no press, already counts as a held pointer.
        Input.SetDevice(false, new Vector2(-1f, 0f));
        _host.Step(); seen.Add(Edges());
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.False(Input.Joystick.Active); // nothing is drawn for keys
        _host.Step(); seen.Add(Edges());
        Input.SetDevice(false, Vector2.Zero);
        _host.Step(); seen.Add(Edges());
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(new[] { "DH-", "-H-", "--U" }, seen);
    }

    [Fact]
    public void Pointer_and_device_together_make_one_press_that_ends_when_the_last_lets_go()
    {
        var seen = new List<string>();
        _host.PointerDown(OffButton.X, OffButton.Y);
        _host.Step(); seen.Add(Edges());
        Input.SetDevice(true, Vector2.Zero);
        _host.Step(); seen.Add(Edges());
        // The device is still pressed here, so lifting the pointer gives no up edge; that comes
        // only when both are off.
        _host.PointerUp();
        _host.Step(); seen.Add(Edges());
        Input.SetDevice(false, Vector2.Zero);
        _host.Step(); seen.Add(Edges());
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U" }, seen);
    }

    [Fact]
    public void The_device_press_clicks_the_shown_default_control_and_the_game_never_sees_it()
    {
        // A device press has no position, so it goes to the control marked as default instead of
        // one under a pointer.
        _button.IsDefault = true;
        var seen = new List<string>();
        Input.SetDevice(true, Vector2.Zero);
        _host.Step(); seen.Add(Edges());
        _host.Step(); seen.Add(Edges());
        Input.SetDevice(false, Vector2.Zero);
        _host.Step(); seen.Add(Edges());
        Assert.Equal(1, _clicks);
        Assert.Equal(new[] { "---", "---", "---" }, seen);

        // With no default control shown, the same press is the game's.
        _button.GameObject.SetActive(false);
        Input.SetDevice(true, Vector2.Zero);
        _host.Step();
        Assert.Equal("DH-", Edges());
        // The count is still 1, so the hidden button did not react to this press.
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_tap_of_the_device_press_inside_one_frame_is_a_press_and_a_release_or_one_click()
    {
        // Space down and up before the same frame: the game sees one press that ends in that frame.
        Input.SetDevice(true, Vector2.Zero);
        // The press is over before the frame runs, so it must be remembered from the call itself;
        // the final state alone would show nothing.
        Input.SetDevice(false, Vector2.Zero);
        _host.Step();
        Assert.Equal("D-U", Edges());
        _host.Step();
        Assert.Equal("---", Edges());

        // With the default control shown, the same tap clicks it once and the game sees nothing.
        _button.IsDefault = true;
        Input.SetDevice(true, Vector2.Zero);
        Input.SetDevice(false, Vector2.Zero);
        _host.Step();
        Assert.Equal((1, "---"), (_clicks, Edges()));
        _host.Step();
        // A second frame guards against the remembered tap being handled twice.
        Assert.Equal((1, "---"), (_clicks, Edges()));
    }

    [Fact]
    public void A_pointer_tap_inside_one_frame_is_the_games_press_and_release_off_the_buttons()
    {
        _host.PointerDown(OffButton.X, OffButton.Y);
        _host.PointerUp();
        _host.Step();
        Assert.Equal("D-U", Edges());
        // Having ended within the frame, the tap leaves no joystick behind.
        Assert.False(Input.Joystick.Active);
        _host.Step();
        Assert.Equal("---", Edges());
    }
}
