using System.Diagnostics;

namespace BallSiege.Window.Tests;

/// <summary>The outside programs the window tests drive the game with (xdotool, kill).</summary>
internal static class Tools
{
    /// <summary>Runs <paramref name="file"/> with <paramref name="args"/> to its end (30 s at most) and gives back what
    /// it wrote; a failure fails the test with what it wrote on its error stream.</summary>
    public static string Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30000)) p.Kill();
        Assert.True(p.ExitCode == 0, $"{file} {args}: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
