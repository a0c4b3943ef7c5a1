using BallSiege.Engine.Hosting;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Runs the real game scene with no window for a number of frames of 1/60 s, with scripted input and a
/// report at the end.</summary>
internal static class HeadlessRun
{
    /// <summary>Runs the frames of <paramref name="options"/> over its store; returns the exit code.</summary>
    public static int Run(CliOptions options, InputScript? script, TextWriter error)
    {
        using var settings = StoreAccess.Open(options, error);
        using var host = new HeadlessHost(new GameSceneFactory(options.ContentDir), settings);
        host.Services.Log = m => error.WriteLine($"ballsiege: {StoreAccess.OneLine(m)}");
        int frames = options.Frames ?? 0;
        for (int i = 0; i < frames; i++)
        {
            script?.ApplyDue(host.Services.Clock.Time, host.Scene);
            host.Step();
        }
        if (script is not null)
            foreach (var missed in script.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
        if (options.Report is not null) ReportBuilder.Standard().Write(host.Scene, options.Report);
        return 0;
    }
}
