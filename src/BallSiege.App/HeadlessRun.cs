using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Runs the real game scene with no window for a number of frames of 1/60 s, with scripted input and a
/// report at the end.</summary>
internal static class HeadlessRun
{
    /// <summary>Runs <paramref name="frames"/> frames over the store in <paramref name="dataDir"/>; returns the exit code.</summary>
    public static int Run(string dataDir, int frames, InputScript? script, string? reportPath, TextWriter error,
        string? contentDir = null)
    {
        Directory.CreateDirectory(dataDir);
        using var settings = StoredSettings.Open(CommonOptions.StorePath(dataDir));
        if (settings.RecoveryMessage is { } recovery) error.WriteLine($"ballsiege: {recovery}");
        using var host = new HeadlessHost(new GameSceneFactory(contentDir), settings);
        host.Services.Log = error.WriteLine;
        for (int i = 0; i < frames; i++)
        {
            script?.ApplyDue(host.Services.Clock.Time, host.Scene);
            host.Step();
        }
        if (script is not null)
            foreach (var missed in script.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
        if (reportPath is not null) ReportBuilder.Standard().Write(host.Scene, reportPath);
        return 0;
    }
}
