using BallSiege.Engine.Hosting;

namespace BallSiege.Game;

/// <summary>What the window host says to the player in this game's words: the pause menu and the short notices.</summary>
public static class WindowTexts
{
    /// <summary>The first word of a screenshot file's name, "ballsiege-YYYYMMDD-HHMMSS.png".</summary>
    public const string ScreenshotPrefix = "ballsiege";

    /// <summary>The pause menu's rows and heading and the host's notices.</summary>
    public static HostTexts Host { get; } = new()
    {
        Paused = "Paused",
        Resume = "Resume",
        Restart = "Restart level",
        Volume = "Volume  < {0} % >",
        VolumeChanged = "Volume {0} % (- +)",
        Quit = "Quit",
        SoundOff = "Sound off (M)",
        SoundOn = "Sound on",
        ReplayUnchanged = "A replay plays as it was recorded",
        ScreenshotSaved = "Screenshot saved to {0}",
        ScreenshotFailed = "Could not save the screenshot",
    };
}
