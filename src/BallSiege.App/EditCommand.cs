using System.CommandLine;
using BallSiege.Config;
using BallSiege.Editor;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.App;

/// <summary>`ballsiege edit N`: the level editor, in a window or (for scripts and tests) headless.</summary>
/// <remarks>The editor runs over an in-memory copy of the stored progress, so nothing it does (building its scenes,
/// playing the level) reaches the store; only a save writes, and only the level's file.</remarks>
internal static class EditCommand
{
    /// <summary>Builds the command; <paramref name="o"/> are the root's symbols (--data and --content reach every
    /// command).</summary>
    public static Command Create(CliSymbols o, string? contentOverride)
    {
        var e = new CliSymbols();
        e.Headless.Description = "Run the editor with no window (needs --frames N)";
        e.Seed.Description = "Seed of the game's random numbers (default 12345)";
        var index = new Argument<int>("N") { Description = "Level index, 0 to 9" };
        var edit = new Command("edit", "Open level N of the content folder in the level editor (a window; --headless with --frames and --script for scripts)")
        {
            index, e.Headless, e.Frames, e.Screenshot, e.Script, e.Seed,
        };
        edit.SetAction(r =>
        {
            var options = CliOptions.From(r, o, contentOverride) with
            {
                Headless = r.GetValue(e.Headless),
                Frames = r.GetValue(e.Frames),
                Screenshot = r.GetValue(e.Screenshot),
                Script = r.GetValue(e.Script),
                Seed = r.GetValue(e.Seed),
            };
            return Run(options, r.GetValue(index), r.InvocationConfiguration.Output, r.InvocationConfiguration.Error);
        });
        return edit;
    }

    private static int Run(CliOptions options, int index, TextWriter output, TextWriter error)
    {
        if (index < 0 || index >= LevelLoader.LevelCount)
            throw CliFailure.Input($"level index must be 0 to {LevelLoader.LevelCount - 1}, not {index}");
        if (options.Headless)
        {
            if (options.Frames is null) throw CliFailure.Input("--headless needs --frames N");
            if (options.Screenshot is not null) throw CliFailure.Input("--screenshot needs a window; leave out --headless");
        }
        var script = options.Script is null ? null : InputScript.Load(options.Script);
        RunFiles.Check(options);
        // Like the level tools, the editor works on the source tree's content when run from the repository.
        string contentDir = LevelsCommand.ContentDir(options.ContentDir);
        if (!Directory.Exists(contentDir)) throw CliFailure.Input($"the content folder {contentDir} does not exist");
        // The editor's scenes are the game's: they take only content that levels check passes.
        var faults = GameContent.Check(contentDir);
        if (faults.Count > 0) throw new LevelFormatException(faults);
        var path = Path.Combine(contentDir, "levels", LevelLoader.FileNameOf(index));
        var document = LevelDocument.Load(path, GameContent.LeaderOf(contentDir));

        // A snapshot of the player's progress: the store is closed again before the editor opens.
        Engine.Storage.StoredSettings settings;
        using (var own = StoreAccess.Open(options, error)) settings = own.CopyInMemory();
        using var store = settings;
        bool fixedClock = options.Headless || options.Frames is not null || script is not null;
        using var session = new EditorSession(document, index, contentDir, path, fixedClock);
        session.MessageShown += line => output.WriteLine($"editor: {line}");
        var factory = new EditorSceneFactory(new GameSceneFactory(contentDir), session);
        int seed = options.Seed ?? Replays.HeadlessSeed;
        int code = options.Headless
            ? Headless(options, factory, settings, seed, script, error)
            : Window(options, contentDir, factory, settings, seed, script, error);
        if (script is not null)
            foreach (var missed in script.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
        return code;
    }

    private static int Headless(CliOptions options, EditorSceneFactory factory, Engine.Storage.StoredSettings settings, int seed,
        InputScript? script, TextWriter error)
    {
        using var host = new HeadlessHost(factory, settings, randomSeed: seed);
        host.Services.Log = m => error.WriteLine($"ballsiege: {StoreAccess.OneLine(m)}");
        for (int i = 0; i < options.Frames; i++)
        {
            factory.Session.BeforeFrame(host.Loop);
            script?.ApplyDue(host.Services.Clock.Time, host.Scene);
            host.Step();
        }
        return 0;
    }

    private static int Window(CliOptions options, string contentDir, EditorSceneFactory factory, Engine.Storage.StoredSettings settings,
        int seed, InputScript? script, TextWriter error)
    {
        if ((WindowHost.DisplayProblem() ?? DisplayProbe.Problem()) is { } problem) throw CliFailure.Running(problem);
        WindowRun.CheckNativeInputs(contentDir, factory.WindowOptions().FontFile);
        var services = new EngineServices(settings, seed) { Log = m => error.WriteLine($"ballsiege: {StoreAccess.OneLine(m)}") };
        WindowHost host;
        try
        {
            host = new WindowHost(services, contentDir, factory.WindowOptions(), hidden: options.Frames is not null);
        }
        catch (PlatformNotSupportedException e)
        {
            throw CliFailure.Running(e.Message, e);
        }
        using (host)
        {
            var session = factory.Session;
            host.Pause.Footnote = BuildInfo.Line;
            host.EditorKeys = () => !session.Playing;
            host.EscapeToGame = true;
            // The editor runs over a copy of the store in memory: F12 still saves beside the stored progress.
            host.ScreenshotDirectory = options.DataDir;
            host.ScriptOwnsPointer = () => script is not null;
            var loop = new GameLoop(services, factory);
            bool saved = host.Run(loop, options.Frames, options.Screenshot, (_, _) =>
            {
                session.BeforeFrame(loop);
                script?.ApplyDue(services.Clock.Time, loop.Scene);
            });
            return saved ? 0 : CliFailure.RunFailed;
        }
    }
}
