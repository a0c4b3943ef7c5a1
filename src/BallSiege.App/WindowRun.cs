using BallSiege.Autoplay;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Scenes;

namespace BallSiege.App;

/// <summary>Plays the game in a desktop window.</summary>
internal static class WindowRun
{
    /// <summary>Plays in a window. With --frames, runs that many frames (hidden window, fixed frame time), saves the
    /// last one to the --screenshot file when given, and exits. Returns the process exit code; failures are thrown as
    /// <see cref="CliFailure"/> or content exceptions for the one handler in <see cref="Program"/>.</summary>
    public static int Play(CliOptions options, InputScript? input, TextWriter error)
    {
        if (WindowHost.DisplayProblem() is { } problem) throw CliFailure.Running(problem);
        string contentDir = options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "Content");
        using var settings = StoreAccess.Open(options, error);
        var services = new EngineServices(settings) { Log = m => error.WriteLine($"ballsiege: {StoreAccess.OneLine(m)}") };
        if (settings.RecoveryMessage is { } recovered) services.Messages.Add(recovered);
        var factory = new GameSceneFactory(contentDir);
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
            var loop = new GameLoop(services, factory);
            Action<float, Scene>? beforeFrame;
            if (input is not null) beforeFrame = input.ApplyDue;
            else if (options.Autoplay)
            {
                var player = new AutoPlayer();
                beforeFrame = (_, scene) =>
                {
                    if (options.Levels is not { } wanted || player.LevelsCompleted < wanted) player.BeforeFrame(scene);
                    else host.RequestQuit();
                };
            }
            else if (options.Frames is null)
            {
                var attract = new AttractMode(host);
                host.ScriptOwnsPointer = () => attract.Playing;
                beforeFrame = attract.BeforeFrame;
            }
            else beforeFrame = null;
            if (!host.Run(loop, options.Frames, options.Screenshot, beforeFrame)) return CliFailure.RunFailed;
            if (input is not null)
                foreach (var missed in input.Missed) error.WriteLine($"ballsiege: control '{missed}' was not in the scene when its click came due");
        }
        return 0;
    }
}
