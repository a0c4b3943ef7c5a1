using BallSiege.Autoplay;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Runs the real game scene with no window for a number of frames of 1/60 s, with scripted input and a
/// report at the end; or plays a recorded run back.</summary>
internal static class HeadlessRun
{
    // An autoplayed level that has not reached its end panel in three minutes of game time is stuck.
    private const long MaxFramesPerLevel = 180 * 60;

    // Memory as a level is left, so that a long run shows whether anything builds up from level to level.
    private static void Measure(AutoplayLevel level, StoredSettings settings)
    {
        settings.Checkpoint();
        level.heapBytes = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        level.residentBytes = self.WorkingSet64;
    }

    private static string Describe(Exception e) => e is System.Data.Common.DbException
        ? $"the progress could not be stored ({StoreAccess.OneLine(e.Message)})"
        : StoreAccess.OneLine(e.Message);

    private static void WriteReport(string path, Engine.Core.Scene scene, IReadOnlyList<AutoplayLevel>? levels)
    {
        var report = ReportBuilder.Standard().Build(scene);
        if (levels is not null) report["levels"] = ReportBuilder.LevelRows(levels);
        ReportBuilder.Write(report, path);
    }

    /// <summary>Runs the frames of <paramref name="options"/> over its store, or with <paramref name="recording"/> the
    /// recorded frames over the recorded store (in memory); returns the exit code.</summary>
    public static int Run(CliOptions options, InputScript? script, ReplayRecording? recording, TextWriter error)
    {
        using var settings = recording is null ? StoreAccess.Open(options, error) : StoredSettings.InMemory();
        var player = recording is null ? null : new ReplayPlayer(recording);
        int seed = recording?.Seed ?? options.Seed ?? Replays.HeadlessSeed;
        // What the run starts from is copied before the first scene is built (building may store defaults).
        var stored = recording is null ? settings.All() : Replays.StoredAtStart(recording);
        HeadlessHost built;
        try
        {
            built = new HeadlessHost(new GameSceneFactory(options.ContentDir), settings, randomSeed: seed,
                prepare: player is null ? null : player.Prepare);
        }
        catch (Exception e) when (options.Report is not null && e is IOException or System.Data.Common.DbException)
        {
            throw CliFailure.Running($"{Describe(e)}; the run ended before its first frame, so no report was written", e);
        }
        using var host = built;
        host.Services.Log = m => error.WriteLine($"ballsiege: {StoreAccess.OneLine(m)}");
        using var recorder = options.Record is null
            ? null
            : new ReplayRecorder(options.Record, Replays.Program, seed,
                recording is null ? host.FrameTime : recording.FrameTime, host.Services.Screen, stored);
        using var profile = options.Profile is null ? null : new ProfileCsvWriter(host.Loop.Profiler, options.Profile);
        host.Loop.Recorder = recorder;
        host.Loop.Replay = player;
        AutoplayLevel? stuck = null;
        IReadOnlyList<AutoplayLevel>? levels = null;
        AutoPlayer? autoplay = null;
        try
        {
            if (player is not null)
                while (!player.Finished) host.Step();
            else
            {
                autoplay = options.Autoplay ? new AutoPlayer(options.Levels) : null;
                long frames = options.Frames ?? long.MaxValue;
                int measured = 0;
                for (long i = 0; i < frames; i++)
                {
                    if (autoplay is not null)
                    {
                        if (autoplay.LevelsCompleted > measured) Measure(autoplay.Levels[measured++], settings);
                        if (autoplay.Done) break;
                        if ((stuck = autoplay.Stuck(MaxFramesPerLevel)) is not null) break;
                        autoplay.BeforeFrame(host.Scene);
                    }
                    script?.ApplyDue(host.Services.Clock.Time, host.Scene);
                    host.Step();
                }
                levels = autoplay?.Levels;
            }
        }
        catch (Exception e) when (options.Report is not null && e is IOException or System.Data.Common.DbException or CliFailure)
        {
            // A full disk or a lost store ends the run, but the rows of the levels played so far are written when
            // the report still can be; the failure line says when they could not be.
            try
            {
                WriteReport(options.Report, host.Scene, autoplay?.Levels);
            }
            catch (CliFailure lost)
            {
                throw CliFailure.Running($"{Describe(e)}; {lost.Message}: the report and its level rows are lost", e);
            }
            throw;
        }
        recorder?.Finish(Replays.Fingerprint(host.Scene));
        profile?.Dispose();
        if (script is not null)
            foreach (var missed in script.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
        if (options.Report is not null) WriteReport(options.Report, host.Scene, levels);
        if (recording is not null) Replays.CheckEnd(recording, host.Scene);
        // The report above still tells how far the stuck level got.
        if (stuck is not null)
            throw CliFailure.Running($"autoplay: level {stuck.level} did not reach the end panel within {MaxFramesPerLevel / 60} s of game time");
        return 0;
    }
}
