using System.Drawing;

namespace BallSiege.Engine.UI;

/// <summary>A short line for the player that the window host shows in the upper part of the screen for a few seconds
/// ("Sound off", where a screenshot went). One at a time: a new one replaces the old.</summary>
/// <remarks>The host ages it by the real time of each drawn frame, so it also fades while the game is paused.</remarks>
public sealed class Toast
{
    /// <summary>Real seconds a line stays on screen.</summary>
    public const float Seconds = 2.5f;

    // The band in reference units (1080 × 1920, from the top): under the top bar, its level label and a notice line
    // (down to 450), and above the screen's middle, where the start prompt, the upgrade cards, the panels and the
    // pause menu's card begin (525 and lower).
    private const float Top = 450f, Tall = 74f, Margin = 40f;

    /// <summary>Where the line is drawn on a picture of <paramref name="width"/> × <paramref name="height"/> pixels
    /// (origin top-left): a band across the upper part of the screen that holds no control. The pill is centred in it,
    /// as tall as the band and never wider; a long line shrinks to fit.</summary>
    public static RectangleF Area(int width, int height)
    {
        float s = PauseMenu.Scale(width, height);
        return new RectangleF(Margin * s, Top * s, width - 2 * Margin * s, Tall * s);
    }

    /// <summary>The latest line, or null before the first.</summary>
    public string? Text { get; private set; }

    /// <summary>Real seconds since it was shown.</summary>
    public float Age { get; private set; }

    /// <summary>Shows <paramref name="text"/> from now on.</summary>
    public void Show(string text)
    {
        Text = text;
        Age = 0f;
    }

    /// <summary>Host: <paramref name="seconds"/> of real time went by.</summary>
    public void Advance(float seconds)
    {
        if (Text is not null && seconds > 0) Age = MathF.Min(Age + seconds, Seconds);
    }

    /// <summary>How visible the line is: 1 while shown, fading to 0 in its last half second, 0 once gone.</summary>
    public float Opacity => Text is null || Age >= Seconds ? 0f : MathF.Min(1f, (Seconds - Age) / 0.5f);
}
