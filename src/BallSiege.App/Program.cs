using System.CommandLine;

namespace BallSiege.App;

/// <summary>The `ballsiege` command line: play in a window, run headless, or manage the stored progress.</summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses and runs a command line, writing to the given streams; returns the exit code.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, string? contentDir = null)
    {
        var root = BuildRoot(contentDir);
        var config = new InvocationConfiguration { Output = output, Error = error };
        return root.Parse(args).Invoke(config);
    }

    /// <summary>The root command with its options and every sub-command.</summary>
    internal static RootCommand BuildRoot(string? contentDir = null)
    {
        var headless = new Option<bool>("--headless") { Description = "Run with no window (needs --frames)" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file (window only)", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Timed input, one action a line: '<seconds> click <control>', '<seconds> press <x> <y>', '<seconds> release', '<seconds> stick <h> <v>', '<seconds> key <k>'", HelpName = "FILE" };
        var report = new Option<string?>("--report") { Description = "Write a JSON report of the game at the end (headless only)", HelpName = "FILE" };
        var view = new Option<string>("--view") { Description = "What the window shows: final, depth-normals or object-id (F3 cycles them)", HelpName = "VIEW", DefaultValueFactory = _ => "final" };
        view.AcceptOnlyFromAmong(Rendering.DebugViews.Names);

        var root = new RootCommand("Ball Siege: steer a crowd of balls down the track, then knock down the building.")
        {
            CommonOptions.Data, headless, frames, screenshot, script, report, view,
        };
        foreach (var command in Commands.All()) root.Add(command);

        root.SetAction(r =>
        {
            var error = r.InvocationConfiguration.Error;
            var dataDir = r.GetValue(CommonOptions.Data)!;
            int? n = r.GetValue(frames);
            if (n is < 0)
            {
                error.WriteLine("ballsiege: --frames must not be negative");
                return 2;
            }
            InputScript? input = null;
            var scriptPath = r.GetValue(script);
            if (scriptPath is not null)
            {
                // The script is checked before anything runs: a bad line refuses the whole run.
                try { input = InputScript.Parse(scriptPath); }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"ballsiege: {e.Message}");
                    return 2;
                }
            }
            if (r.GetValue(headless))
            {
                if (n is null)
                {
                    error.WriteLine("ballsiege: --headless needs --frames N");
                    return 2;
                }
                if (r.GetValue(screenshot) is not null)
                {
                    error.WriteLine("ballsiege: --screenshot needs a window; leave out --headless");
                    return 2;
                }
                if (r.GetValue(view) != "final")
                {
                    error.WriteLine("ballsiege: --view needs a window; leave out --headless");
                    return 2;
                }
                return HeadlessRun.Run(dataDir, n.Value, input, r.GetValue(report), error, contentDir);
            }
            if (r.GetValue(report) is not null)
            {
                error.WriteLine("ballsiege: --report is for headless runs; add --headless");
                return 2;
            }
            return WindowRun.Play(dataDir, n, r.GetValue(screenshot), scriptPath, Rendering.DebugViews.TextureOf(r.GetValue(view)!));
        });
        return root;
    }
}
