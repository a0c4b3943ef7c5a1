namespace BallSiege.App;

/// <summary>Plays the game in a desktop window (placeholder until the window host lands).</summary>
internal static class WindowRun
{
    /// <summary>Plays in a window. With <paramref name="frames"/>, runs that many frames, saves the last one to
    /// <paramref name="screenshot"/> when given, and exits. Returns the process exit code.</summary>
    public static int Play(string dataDir, int? frames, string? screenshot, string? script)
    {
        _ = (dataDir, frames, screenshot, script);
        Console.Error.WriteLine("ballsiege: the window is not available in this build yet");
        return 1;
    }
}
