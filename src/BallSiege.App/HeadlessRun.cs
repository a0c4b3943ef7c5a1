using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Runs the real game scene with no window for a number of frames of 1/60 s, with scripted input and a
/// report at the end; or plays a recorded run back.</summary>
internal static class HeadlessRun
{
    /// <summary>Runs <paramref name="frames"/> frames over the store in <paramref name="dataDir"/> (with
    /// <see cref="SessionOptions.Replay"/>, the recorded frames over the recorded store, in memory); returns the exit code.</summary>
    public static int Run(string dataDir, int frames, InputScript? script, string? reportPath, TextWriter error,
        string? contentDir = null, SessionOptions? session = null)
    {
        session ??= new SessionOptions(null, null, null, null);
        ReplayRecording? recording;
        try { recording = session.LoadReplay(); }
        catch (InvalidDataException e)
        {
            error.WriteLine($"ballsiege: {e.Message}");
            return 2;
        }

        StoredSettings settings;
        if (recording is not null) settings = StoredSettings.InMemory();
        else
        {
            Directory.CreateDirectory(dataDir);
            settings = StoredSettings.Open(CommonOptions.StorePath(dataDir));
            if (settings.RecoveryMessage is { } recovery) error.WriteLine($"ballsiege: {recovery}");
        }
        using var _ = settings;
        var player = recording is null ? null : new ReplayPlayer(recording);
        int seed = recording?.Seed ?? session.Seed ?? SessionOptions.HeadlessSeed;
        // What the run starts from is copied before the first scene is built (building may store defaults).
        var stored = settings.All();
        using var host = new HeadlessHost(new GameSceneFactory(contentDir), settings, randomSeed: seed,
            prepare: player is null ? null : player.Prepare);
        host.Services.Log = error.WriteLine;

        ReplayRecorder? recorder = null;
        ProfileCsvWriter? profile = null;
        string? opening = null;
        try
        {
            if ((opening = session.Record) is not null)
                recorder = new ReplayRecorder(opening, SessionOptions.ProgramVersion, seed,
                    recording is null ? host.FrameTime : recording.FrameTime, recording?.Screen ?? host.Services.Screen,
                    recording is null ? stored : Stored(recording));
            if ((opening = session.Profile) is not null) profile = new ProfileCsvWriter(host.Loop.Profiler, opening);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            recorder?.Dispose();
            error.WriteLine($"ballsiege: cannot write {opening}: {e.Message}");
            return 2;
        }
        using (recorder)
        using (profile)
        {
            host.Loop.Recorder = recorder;
            host.Loop.Replay = player;
            if (player is not null)
                while (!player.Finished) host.Step();
            else
                for (int i = 0; i < frames; i++)
                {
                    script?.ApplyDue(host.Services.Clock.Time, host.Scene);
                    host.Step();
                }
            recorder?.Finish(SessionOptions.Fingerprint(host.Scene));
        }
        if (script is not null)
            foreach (var missed in script.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
        if (reportPath is not null) ReportBuilder.Standard().Write(host.Scene, reportPath);
        if (recording is not null && SessionOptions.Divergence(recording, host.Scene) is { } diverged)
        {
            error.WriteLine($"ballsiege: {diverged}");
            return 1;
        }
        return 0;
    }

    // A replay recorded again starts from the same store as the recording it plays.
    private static IEnumerable<KeyValuePair<string, string>> Stored(ReplayRecording recording)
    {
        foreach (var (key, value) in recording.Store)
            yield return new(key, value.GetValueKind() == System.Text.Json.JsonValueKind.Number
                ? value.GetValue<int>().ToString(System.Globalization.CultureInfo.InvariantCulture)
                : value.GetValue<string>());
    }
}
