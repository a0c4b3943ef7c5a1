using System.Diagnostics;

namespace BallSiege.Engine.Hosting;

/// <summary>With the environment variable <c>BALLSIEGE_STARTUP_TRACE</c> set, writes a line to the error stream at each
/// step of the program's start-up, up to the first frame shown: the milliseconds since the process started.</summary>
/// <remarks>For measuring how soon the window shows its first frame; off unless asked for, and then only the start-up
/// writes.</remarks>
public static class StartupTrace
{
    /// <summary>The environment variable that turns the trace on.</summary>
    public const string Variable = "BALLSIEGE_STARTUP_TRACE";

    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static bool _done;

    /// <summary>Notes that start-up has reached <paramref name="step"/>.</summary>
    public static void Mark(string step)
    {
        if (!On || _done) return;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"startup: {since.TotalMilliseconds,7:F1} ms {step}");
    }

    /// <summary>Notes the first frame shown; nothing is written after it.</summary>
    public static void FirstFrame()
    {
        if (!On || _done) return;
        Mark("first frame shown");
        _done = true;
    }
}
