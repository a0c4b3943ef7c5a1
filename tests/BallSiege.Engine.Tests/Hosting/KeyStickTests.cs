using BallSiege.Engine.Input;

namespace BallSiege.Engine.Tests.Hosting;

/// <summary>The arrow keys' stick: it rises toward full while a key is held and springs back once it is let go.</summary>
public sealed class KeyStickTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0.05f, 0f, 0.167f)]
    [InlineData(0.15f, 0f, 0.5f)]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 0.1f, 0.5f)] // let go after full: half way back in 0.1 s
    [InlineData(1f, 0.2f, 0f)]
    [InlineData(0.15f, 0.1f, 0f)] // a tap is gone 0.1 s after it
    [InlineData(0.15f, 0.05f, 0.25f)]
    public void Holding_Right_for_a_time_then_letting_go_gives_the_stick(float held, float after, float expected)
    {
        var stick = new KeyStick();
        for (int i = 0; i < Frames(held); i++) stick.Update(false, true, false, false, Frame);
        for (int i = 0; i < Frames(after); i++) stick.Update(false, false, false, false, Frame);
        Assert.Equal(expected, stick.Value.X, 2);
        Assert.Equal(0f, stick.Value.Y);
    }

    [Fact]
    public void Pushed_the_other_way_it_returns_through_0_and_both_keys_cancel_out()
    {
        var stick = new KeyStick();
        for (int i = 0; i < 30; i++) stick.Update(false, true, false, false, Frame);
        // Left from full right: 0.2 s back to 0, then 0.3 s to full left.
        for (int i = 0; i < 12; i++) stick.Update(true, false, false, false, Frame);
        Assert.Equal(0f, stick.Value.X, 3);
        for (int i = 0; i < 9; i++) stick.Update(true, false, false, false, Frame);
        Assert.Equal(-0.5f, stick.Value.X, 3);
        for (int i = 0; i < 6; i++) stick.Update(true, true, true, false, Frame);
        Assert.Equal(0f, stick.Value.X, 3);
        Assert.Equal(1f / 3f, stick.Value.Y, 3);
    }

    private static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);
}
