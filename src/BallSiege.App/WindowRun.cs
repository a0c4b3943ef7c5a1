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
    /// time), saves the last one to <paramref name="screenshot"/> when given, and exits. <paramref name="shownTexture"/>
    /// picks a debug view (null: the final picture). Returns the process exit code.</summary>
    public static int Play(string dataDir, int? frames, string? screenshot, string? script, string? shownTexture = null)
    {
        var error = Console.Error;
        InputScript? input = null;
        try
        {
            if (script is not null) input = InputScript.Parse(script);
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
            Directory.CreateDirectory(dataDir);
            settings = StoredSettings.Open(Path.Combine(dataDir, "progress.db"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ballsiege: cannot open the progress store in {dataDir}: {e.Message}");
            return 1;
        }
        using (settings)
        {
            var services = new EngineServices(settings) { Log = m => error.WriteLine($"ballsiege: {m}") };
            if (settings.RecoveryMessage is { } recovered)
            {
                services.Messages.Add(recovered);
                error.WriteLine($"ballsiege: {recovered}");
            }
            WindowHost host;
            try
            {
                host = new WindowHost(services, contentDir, hidden: frames is not null);
            }
            catch (Exception e) when (e is PlatformNotSupportedException or FileNotFoundException)
            {
                error.WriteLine($"ballsiege: {e.Message}");
                return 1;
            }
            using (host)
            {
                host.ShownTexture = shownTexture;
                GameLoop loop;
                try
                {
                    loop = new GameLoop(services, new GameSceneFactory(contentDir));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or FormatException or JsonException)
                {
                    error.WriteLine($"ballsiege: {e.Message}");
                    return 1;
                }
                Action<float, Scene>? beforeFrame = input is null ? null : input.ApplyDue;
                if (!host.Run(loop, frames, screenshot, beforeFrame)) return 1;
                if (input is not null)
                    foreach (var missed in input.Missed) error.WriteLine($"ballsiege: {missed}");
            }
        }
        return 0;
    }
}
