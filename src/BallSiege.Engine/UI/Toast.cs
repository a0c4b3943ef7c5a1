namespace BallSiege.Engine.UI;

/// <summary>A short line for the player that the window host shows near the bottom of the screen for a few seconds
/// ("Sound off", where a screenshot went). One at a time: a new one replaces the old.</summary>
public sealed class Toast
{
    /// <summary>Real seconds a line stays on screen.</summary>
    public const float Seconds = 2.5f;

    /// <summary>The latest line, or null before the first.</summary>
    public string? Text { get; private set; }

    /// <summary>Real time it was shown at.</summary>
    public double ShownAt { get; private set; }

    /// <summary>Shows <paramref name="text"/> from real time <paramref name="now"/> on.</summary>
    public void Show(string text, double now)
    {
        Text = text;
        ShownAt = now;
    }

    /// <summary>How visible the line is at real time <paramref name="now"/>: 1 while shown, fading to 0 in its last
    /// half second, 0 once gone.</summary>
    public float Opacity(double now)
    {
        if (Text is null) return 0f;
        double age = now - ShownAt;
        if (age < 0 || age >= Seconds) return 0f;
        return (float)Math.Min(1.0, (Seconds - age) / 0.5);
    }
}
