using System.Runtime.InteropServices;
using BallSiege.Autoplay;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Plays the game in a desktop window.</summary>
internal static class WindowRun
{
    /// <summary>Plays in a window. With --frames, runs that many frames (hidden window, fixed frame time), saves the
    /// last one to the --screenshot file when given, and exits. With <paramref name="recording"/>, plays it over its
    /// own stored progress (in memory) and exits at its end. Returns the process exit code; failures are thrown as
    /// <see cref="CliFailure"/> or content exceptions for the one handler in <see cref="Program"/>.</summary>
    /// <remarks><paramref name="checkContent"/> checks the content folder, as <c>levels check</c> does. It runs on
    /// another thread while the window opens (the display's OpenGL context takes a good part of the start-up), and
    /// after it there the check of the files native code reads and the opening of the store, in that order; none of
    /// them when the content has faults. A failure of any of them is told before one of the window's.</remarks>
    public static int Play(CliOptions options, InputScript? input, ReplayRecording? recording, TextWriter error,
        Func<List<string>> checkContent)
    {
        string contentDir = options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "Content");
        var size = recording?.Screen ?? new ScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        bool hidden = options.Frames is not null || recording is not null && options.Screenshot is not null;
        Task<StoredSettings>? prepared = null;
        StoredSettings settings;
        try
        {
            if ((WindowHost.DisplayProblem() ?? DisplayProbe.Problem()) is { } problem) throw CliFailure.Running(problem);
            prepared = Task.Run(() => Prepare(options, recording, error, contentDir, checkContent));
            // The window takes its title from game.json once the host is made: reading game.json first would hold the
            // window back by as long as the check takes.
            OpenWindow(() => WindowHost.OpenEarly(hidden, size.Width, size.Height));
            StartupTrace.Mark("raylib window");
            settings = prepared.GetAwaiter().GetResult();
            StartupTrace.Mark("content checked, store open");
        }
        catch
        {
            WindowHost.CloseEarly();
            if (prepared is null)
            {
                if (checkContent() is { Count: > 0 } faults) throw new LevelFormatException(faults);
            }
            else if (prepared.Exception is null) prepared.GetAwaiter().GetResult().Dispose();
            else prepared.GetAwaiter().GetResult();
            throw;
        }
        try
        {
            return Play(options, input, recording, error, settings, contentDir, size, hidden);
        }
        finally
        {
            // A start-up that failed before the host took the window.
            WindowHost.CloseEarly();
        }
    }

    // What the start-up does beside the window's opening, in the order it always had.
    private static StoredSettings Prepare(CliOptions options, ReplayRecording? recording, TextWriter error, string contentDir,
        Func<List<string>> checkContent)
    {
        if (checkContent() is { Count: > 0 } faults) throw new LevelFormatException(faults);
        CheckNativeInputs(contentDir, new GameSceneFactory(contentDir).WindowOptions().FontFile);
        return recording is null ? StoreAccess.Open(options, error) : StoredSettings.InMemory();
    }

    private static void OpenWindow(Action open)
    {
        try
        {
            open();
        }
        catch (PlatformNotSupportedException e)
        {
            throw CliFailure.Running(e.Message, e);
        }
    }

    private static int Play(CliOptions options, InputScript? input, ReplayRecording? recording, TextWriter error,
        StoredSettings store, string contentDir, ScreenSize size, bool hidden)
    {
        using var settings = store;
        // A played window draws a fresh seed and says which, so that any session can be told apart and repeated.
        int seed = recording?.Seed ?? options.Seed ?? Random.Shared.Next();
        if (recording is null && options.Seed is null) error.WriteLine($"ballsiege: seed {seed}");
        var services = new EngineServices(settings, seed) { Log = m => error.WriteLine($"ballsiege: {StoreAccess.OneLine(m)}") };
        if (settings.RecoveryMessage is { } recovered) services.Messages.Add(recovered);
        // A played window: a session the player (or the game by itself) plays until the window closes.
        bool played = recording is null && options.Frames is null;
        if (played && SessionRecord.TellEarlierCrash(options.DataDir) is { } crashed)
        {
            error.WriteLine($"ballsiege: {crashed}");
            services.Messages.Add(crashed);
        }
        var factory = new GameSceneFactory(contentDir);
        WindowHost host = null!;
        OpenWindow(() => host = new WindowHost(services, contentDir, factory.WindowOptions(), hidden, size.Width, size.Height));
        using (host)
        {
            host.ShownTexture = Rendering.DebugViews.TextureOf(options.View);
            host.Pause.Footnote = BuildInfo.Line;
            var player = recording is null ? null : new ReplayPlayer(recording);
            player?.Prepare(services);
            var stored = settings.All();
            StartupTrace.Mark("window open");
            var loop = new GameLoop(services, factory);
            StartupTrace.Mark("first scene built");
            if (recording is null && options.Frames is null)
            {
                // A played window opens where it was left, and a run under way pauses when it loses the focus.
                host.UsePlace(settings);
                host.PauseWhenUnfocused = () => loop.Scene.Single<BallSiege.Game.Main>()?.State is BallSiege.Game.LevelState.Running or BallSiege.Game.LevelState.Finishing;
            }
            float? frameTime = recording is not null ? recording.FrameTime
                : options.Frames is not null ? WindowHost.FixedFrameTime : null;
            // Every played session is recorded beside the store (and to --record as well when given).
            using var session = played ? new SessionRecord(options.DataDir, seed, services.Screen, stored, options.Record) : null;
            using var recorder = options.Record is null || session is not null
                ? null
                : new ReplayRecorder(options.Record, Replays.Program, seed, frameTime, services.Screen, stored);
            using var profile = options.Profile is null ? null : new ProfileCsvWriter(loop.Profiler, options.Profile);
            // Ctrl+C or a termination signal closes the window as its close button does: the recording and the
            // profile are finished, not cut short.
            using var interrupt = OnSignal(PosixSignal.SIGINT, host);
            using var terminate = OnSignal(PosixSignal.SIGTERM, host);
            loop.Recorder = session?.Recorder ?? recorder;
            loop.Replay = player;
            Action<float, Scene>? beforeFrame;
            if (input is not null) beforeFrame = input.ApplyDue;
            else if (options.Autoplay)
            {
                var autoplayer = new AutoPlayer(options.Levels);
                beforeFrame = (_, scene) =>
                {
                    autoplayer.BeforeFrame(scene);
                    if (autoplayer.Done) host.RequestStop();
                };
            }
            else if (options.Frames is null && player is null)
            {
                var attract = new AttractMode(loop);
                int inputs = host.InputCount;
                host.ScriptOwnsPointer = () => attract.Playing;
                beforeFrame = (_, scene) =>
                {
                    bool input = host.InputCount != inputs;
                    inputs = host.InputCount;
                    bool playing = attract.Playing;
                    attract.BeforeFrame(scene, input);
                    // The press that ended the demo is not the game's until it is let go.
                    if (playing && !attract.Playing) host.HoldBackPresses();
                };
            }
            else beforeFrame = null;
            if (session is not null && SessionRecord.InjectedCrashFrame is { } crashAt)
            {
                var inner = beforeFrame;
                int frame = 0;
                beforeFrame = (time, scene) =>
                {
                    if (frame++ == crashAt) throw new InvalidOperationException($"a crash injected for a test before frame {crashAt}");
                    inner?.Invoke(time, scene);
                };
            }
            bool saved;
            try
            {
                saved = host.Run(loop, options.Frames, options.Screenshot, beforeFrame);
            }
            catch (Exception e) when (session is not null)
            {
                error.WriteLine($"ballsiege: the game failed; the crash report is {session.Crash(e)}");
                throw;
            }
            var fingerprint = Replays.Fingerprint(loop.Scene);
            recorder?.Finish(fingerprint);
            session?.Close(fingerprint);
            if (!saved) return CliFailure.RunFailed;
            if (input is not null)
                foreach (var missed in input.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
            if (player is { Finished: true }) Replays.CheckEnd(recording!, loop.Scene);
        }
        return 0;
    }

    /// <summary>Largest shader file the window reads.</summary>
    private const long MaxShaderBytes = 1 << 20;

    // The font and the shaders go to native code that trusts them (a damaged font ends the process without a word),
    // so each is read and checked first: a regular file under its limit, and for the font a sound table directory.
    internal static void CheckNativeInputs(string contentDir, string fontFile)
    {
        var font = Path.Combine(contentDir, "fonts", fontFile);
        try
        {
            if (FontFile.Problem(SafeFile.ReadAllBytes(font, FontFile.MaxBytes)) is { } bad)
                throw CliFailure.Running($"the font {font} cannot be used: {bad}");
            var shaders = Path.Combine(contentDir, "shaders");
            if (Directory.Exists(shaders))
                foreach (var file in Directory.EnumerateFileSystemEntries(shaders))
                    if (file.EndsWith(".vs", StringComparison.Ordinal) || file.EndsWith(".fs", StringComparison.Ordinal))
                        _ = SafeFile.ReadAllBytes(file, MaxShaderBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CliFailure.Running($"a content file cannot be read: {StoreAccess.OneLine(e.Message)}", e);
        }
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
