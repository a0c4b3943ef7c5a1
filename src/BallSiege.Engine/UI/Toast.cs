namespace BallSiege.Engine.UI;

/// <summary>A short line for the player that the window host shows near the bottom of the screen for a few seconds
/// ("Sound off", where a screenshot went). One at a time: a new one replaces the old.</summary>
/// <remarks>The host ages it by the real time of each drawn frame, so it also fades while the game is paused.</remarks>
public sealed class Toast
{
    /// <summary>Real seconds a line stays on screen.</summary>
    public const float Seconds = 2.5f;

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
