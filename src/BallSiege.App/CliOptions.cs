using System.CommandLine;

namespace BallSiege.App;

/// <summary>Everything the command line says, read once from the parse result: the one record the modes and commands
/// take their settings from.</summary>
internal sealed record CliOptions
{
    /// <summary>The folder of the stored progress.</summary>
    public required string DataDir { get; init; }

    /// <summary>The content folder, or null for the default one.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Run with no window.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting, or null to play until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file for the last frame (window only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Script of timed input.</summary>
    public string? Script { get; init; }

    /// <summary>The game plays itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: levels to play before exiting.</summary>
    public int? Levels { get; init; }

    /// <summary>JSON report written at the end of a headless run.</summary>
    public string? Report { get; init; }

    /// <summary>Seed of the game's random numbers, or null for the mode's default.</summary>
    public int? Seed { get; init; }

    /// <summary>Replay file to record the run to.</summary>
    public string? Record { get; init; }

    /// <summary>Replay file to play back.</summary>
    public string? Replay { get; init; }

    /// <summary>CSV file of the per-frame profile.</summary>
    public string? Profile { get; init; }

    /// <summary>The window's view: "final", "depth-normals" or "object-id".</summary>
    public string View { get; init; } = "final";

    /// <summary>The store file inside the data folder.</summary>
    public string StorePath => Path.Combine(DataDir, "progress.db");

    /// <summary>Where progress lives when --data is not given: BallSiege in the platform's folder for a user's
    /// application data ($XDG_DATA_HOME, else ~/.local/share, on Linux), or null when the platform names none that
    /// is a full path. Never a folder relative to the current one.</summary>
    public static string? DefaultDataDir
    {
        get
        {
            string root;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                // The base-directory rules ignore a relative XDG_DATA_HOME.
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) root = xdg;
                else
                {
                    var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                    root = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, ".local", "share");
                }
            }
            else root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.IsPathFullyQualified(root) ? Path.Combine(root, "BallSiege") : null;
        }
    }

    /// <summary>The options of a parse result; an empty --data or --content is refused.</summary>
    public static CliOptions From(ParseResult r, CliSymbols o, string? contentOverride = null)
    {
        var data = r.GetValue(o.Data);
        if (string.IsNullOrWhiteSpace(data))
            throw CliFailure.Input(r.GetResult(o.Data) is { Implicit: false }
                ? "--data needs a folder, not an empty path"
                : "no folder for the progress: neither XDG_DATA_HOME nor HOME names one; give --data DIR");
        return new CliOptions
        {
            DataDir = Path.GetFullPath(data),
            ContentDir = contentOverride ?? (Content(r, o) is { } content ? Path.GetFullPath(content) : null),
            Headless = r.GetValue(o.Headless),
            Frames = r.GetValue(o.Frames),
            Screenshot = r.GetValue(o.Screenshot),
            Script = r.GetValue(o.Script),
            Report = r.GetValue(o.Report),
            Autoplay = r.GetValue(o.Autoplay),
            Levels = r.GetValue(o.Levels),
            Seed = r.GetValue(o.Seed),
            Record = r.GetValue(o.Record),
            Replay = r.GetValue(o.Replay),
            Profile = r.GetValue(o.Profile),
            View = r.GetValue(o.View) ?? "final",
        };
    }

    /// <summary>The --content folder given, null when none is; an empty one is refused, by every command alike.</summary>
    public static string? Content(ParseResult r, CliSymbols o)
    {
        var content = r.GetValue(o.Content);
        if (content is not null && string.IsNullOrWhiteSpace(content)) throw CliFailure.Input("--content needs a folder, not an empty path");
        return content;
    }
}
