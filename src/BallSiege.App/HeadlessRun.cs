using BallSiege.Autoplay;
using BallSiege.Engine.Hosting;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Runs the real game scene with no window for a number of frames of 1/60 s, with scripted input and a
/// report at the end.</summary>
internal static class HeadlessRun
{
    // An autoplayed level that has not reached its end panel in three minutes of game time is stuck.
    private const long MaxFramesPerLevel = 180 * 60;

    // Memory as a level is left, so that a long run shows whether anything builds up from level to level.
    private static void Measure(AutoplayLevel level)
    {
        level.heapBytes = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        level.residentBytes = self.WorkingSet64;
    }

    /// <summary>Runs the frames of <paramref name="options"/> over its store; returns the exit code.</summary>
    public static int Run(CliOptions options, InputScript? script, TextWriter error)
    {
        using var settings = StoreAccess.Open(options, error);
        using var host = new HeadlessHost(new GameSceneFactory(options.ContentDir), settings);
        host.Services.Log = m => error.WriteLine($"ballsiege: {StoreAccess.OneLine(m)}");
        var autoplay = options.Autoplay ? new AutoPlayer() : null;
        long frames = options.Frames ?? long.MaxValue;
        AutoplayLevel? stuck = null;
        int measured = 0;
        for (long i = 0; i < frames; i++)
        {
            if (autoplay is not null)
            {
                if (autoplay.LevelsCompleted > measured) Measure(autoplay.Levels[measured++]);
                if (options.Levels is { } wanted && autoplay.LevelsCompleted >= wanted) break;
                if ((stuck = autoplay.Stuck(MaxFramesPerLevel)) is not null) break;
                autoplay.BeforeFrame(host.Scene);
            }
            script?.ApplyDue(host.Services.Clock.Time, host.Scene);
            host.Step();
        }
        if (script is not null)
            foreach (var missed in script.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
        if (options.Report is not null)
        {
            var report = ReportBuilder.Standard().Build(host.Scene);
            if (autoplay is not null) report["levels"] = ReportBuilder.LevelRows(autoplay.Levels);
            ReportBuilder.Write(report, options.Report);
        }
        // The report above still tells how far the stuck level got.
        if (stuck is not null)
            throw CliFailure.Running($"autoplay: level {stuck.level} did not reach the end panel within {MaxFramesPerLevel / 60} s of game time");
        return 0;
    }
}
