namespace BallSiege.Engine.Hosting;

/// <summary>Where the game's 9:16 picture sits in a window of any shape: as large as fits, centred, with bars on the
/// two sides that are too long.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game's picture.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The picture's place in a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/>.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        // A window within a pixel of 9:16 is used whole: rounding must not leave a one-pixel bar.
        int wide = (int)MathF.Round(windowHeight * Aspect);
        if (Math.Abs(wide - windowWidth) <= 1) return new Letterbox(0, 0, windowWidth, windowHeight);
        if (wide < windowWidth) return new Letterbox((windowWidth - wide) / 2, 0, wide, windowHeight);
        int tall = Math.Min(windowHeight, (int)MathF.Round(windowWidth / Aspect));
        return new Letterbox(0, (windowHeight - tall) / 2, windowWidth, tall);
    }

    /// <summary>True when the picture fills the window (no bars).</summary>
    public bool Fills(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;
}
