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

    /// <summary>Where progress lives when --data is not given.</summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "BallSiege");

    /// <summary>The options of a parse result; an empty --data is refused.</summary>
    public static CliOptions From(ParseResult r, CliSymbols o, string? contentOverride = null)
    {
        var data = r.GetValue(o.Data);
        if (string.IsNullOrWhiteSpace(data)) throw CliFailure.Input("--data needs a folder, not an empty path");
        return new CliOptions
        {
            DataDir = Path.GetFullPath(data),
            ContentDir = contentOverride ?? r.GetValue(o.Content),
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
}
