using System.Runtime.InteropServices;
using System.Text.Json;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Plays the game in a desktop window.</summary>
internal static class WindowRun
{
    /// <summary>Plays in a window. With <paramref name="frames"/>, runs that many frames (hidden window, fixed frame
    /// time), saves the last one to <paramref name="screenshot"/> when given, and exits. With a replay in
    /// <paramref name="session"/>, plays the recording over its own stored progress (in memory) and exits at its end.
    /// Returns the process exit code.</summary>
    public static int Play(string dataDir, int? frames, string? screenshot, string? script, SessionOptions? session = null)
    {
        session ??= new SessionOptions(null, null, null, null);
        var error = Console.Error;
        InputScript? input = null;
        ReplayRecording? recording;
        try
        {
            if (script is not null) input = InputScript.Parse(script);
            recording = session.LoadReplay();
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"ballsiege: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ballsiege: {e.Message}");
            return 1;
        }
        if (WindowHost.DisplayProblem() is { } problem)
        {
            error.WriteLine($"ballsiege: {problem}");
            return 1;
        }
        string contentDir = Path.Combine(AppContext.BaseDirectory, "Content");
        StoredSettings settings;
        try
        {
            if (recording is not null) settings = StoredSettings.InMemory();
            else
            {
                Directory.CreateDirectory(dataDir);
                settings = StoredSettings.Open(Path.Combine(dataDir, "progress.db"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ballsiege: cannot open the progress store in {dataDir}: {e.Message}");
            return 1;
        }
        using (settings)
        {
            // A played window draws a fresh seed and says which, so that any session can be told apart and repeated.
            int seed = recording?.Seed ?? session.Seed ?? Random.Shared.Next();
            if (recording is null && session.Seed is null) error.WriteLine($"ballsiege: seed {seed}");
            var services = new EngineServices(settings, seed) { Log = m => error.WriteLine($"ballsiege: {m}") };
            if (settings.RecoveryMessage is { } recovered)
            {
                services.Messages.Add(recovered);
                error.WriteLine($"ballsiege: {recovered}");
            }
            var factory = new GameSceneFactory(contentDir);
            WindowHost host;
            try
            {
                var size = recording?.Screen ?? new ScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
                host = new WindowHost(services, contentDir, factory.WindowOptions(),
                    hidden: frames is not null || recording is not null && screenshot is not null, size.Width, size.Height);
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException or InvalidDataException or JsonException)
            {
                error.WriteLine($"ballsiege: {e.Message}");
                return 1;
            }
            using (host)
            {
                var player = recording is null ? null : new ReplayPlayer(recording);
                player?.Prepare(services);
                var stored = settings.All();
                GameLoop loop;
                try
                {
                    loop = new GameLoop(services, factory);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or FormatException or JsonException)
                {
                    error.WriteLine($"ballsiege: {e.Message}");
                    return 1;
                }
                ReplayRecorder? recorder = null;
                ProfileCsvWriter? profile = null;
                string? opening = null;
                try
                {
                    if ((opening = session.Record) is not null)
                        recorder = new ReplayRecorder(opening, SessionOptions.ProgramVersion, seed,
                            recording is null && frames is null ? null : frames is null ? recording!.FrameTime : WindowHost.FixedFrameTime,
                            services.Screen, stored);
                    if ((opening = session.Profile) is not null) profile = new ProfileCsvWriter(loop.Profiler, opening);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    recorder?.Dispose();
                    error.WriteLine($"ballsiege: cannot write {opening}: {e.Message}");
                    return 2;
                }
                // Ctrl+C or a termination signal closes the window as its close button does: the recording and the
                // profile are finished, not cut short.
                using var interrupt = OnSignal(PosixSignal.SIGINT, host);
                using var terminate = OnSignal(PosixSignal.SIGTERM, host);
                using (recorder)
                using (profile)
                {
                    loop.Recorder = recorder;
                    loop.Replay = player;
                    Action<float, Scene>? beforeFrame = input is null ? null : input.ApplyDue;
                    if (!host.Run(loop, frames, screenshot, beforeFrame)) return 1;
                    recorder?.Finish(SessionOptions.Fingerprint(loop.Scene));
                }
                if (input is not null)
                    foreach (var missed in input.Missed) error.WriteLine($"ballsiege: {missed}");
                if (recording is not null && player!.Finished && SessionOptions.Divergence(recording, loop.Scene) is { } diverged)
                {
                    error.WriteLine($"ballsiege: {diverged}");
                    return 1;
                }
            }
        }
        return 0;
    }

    // Null where the platform cannot deliver the signal; the window's close button still works there.
    private static PosixSignalRegistration? OnSignal(PosixSignal signal, WindowHost host)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                host.RequestStop();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
