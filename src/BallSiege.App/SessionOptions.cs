using System.CommandLine;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;

namespace BallSiege.App;

/// <summary>The options of a run that are about the run itself rather than the game: the random seed, recording and
/// replaying the input, and the per-frame profile.</summary>
internal sealed record SessionOptions(int? Seed, string? Record, string? Replay, string? Profile)
{
    /// <summary>Seed of the game's random numbers.</summary>
    public static readonly Option<int?> SeedOption = new("--seed")
    {
        Description = "Seed of the game's random numbers (headless default 12345; a window picks one and logs it)", HelpName = "N",
    };

    /// <summary>Where to record the run.</summary>
    public static readonly Option<string?> RecordOption = new("--record")
    {
        Description = "Record the seed, the stored progress and every frame's input and duration to this file", HelpName = "FILE",
    };

    /// <summary>A recording to play back.</summary>
    public static readonly Option<string?> ReplayOption = new("--replay")
    {
        Description = "Play a recorded run back exactly, from its own seed and stored progress (the store in --data is not touched)", HelpName = "FILE",
    };

    /// <summary>Where to write the per-frame profile.</summary>
    public static readonly Option<string?> ProfileOption = new("--profile")
    {
        Description = "Write each frame's time, the time of each of its phases and its allocated bytes to this CSV file", HelpName = "FILE",
    };

    /// <summary>The seed of a headless run without --seed (tests and scripted runs repeat exactly).</summary>
    public const int HeadlessSeed = 12345;

    /// <summary>The four options, to add to the root command.</summary>
    public static IEnumerable<Option> All => [SeedOption, RecordOption, ReplayOption, ProfileOption];

    /// <summary>This program's version as a replay file names it.</summary>
    public static string ProgramVersion { get; } =
        typeof(SessionOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(SessionOptions).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The options as given.</summary>
    public static SessionOptions Read(ParseResult r) =>
        new(r.GetValue(SeedOption), r.GetValue(RecordOption), r.GetValue(ReplayOption), r.GetValue(ProfileOption));

    /// <summary>What is wrong with combining these options with <paramref name="frames"/> and a script, or null.</summary>
    public string? Problem(int? frames, bool script)
    {
        if (Replay is null) return null;
        if (Seed is not null) return "--seed and --replay cannot be combined: a replay uses its recorded seed";
        if (frames is not null) return "--frames and --replay cannot be combined: a replay plays its recorded frames";
        if (script) return "--script and --replay cannot be combined: a replay plays its recorded input";
        if (Record is not null && SamePath(Record, Replay)) return "--record must not overwrite the file given to --replay";
        return null;
    }

    /// <summary>Reads the file given to --replay; a damaged file or one from another version throws
    /// <see cref="InvalidDataException"/> with a one-line message.</summary>
    public ReplayRecording? LoadReplay() => Replay is null ? null : ReplayRecording.Load(Replay, ProgramVersion);

    /// <summary>A digest of how a run ended: the report and the position and rotation of every object, bit for bit.
    /// A recording keeps it, so a replay can tell whether it ended where the recorded run did.</summary>
    public static string Fingerprint(Scene scene)
    {
        var text = new StringBuilder(ReportBuilder.Standard().Build(scene).ToJsonString());
        foreach (var go in scene.Objects)
        {
            var t = go.Transform;
            var p = t.Position;
            var q = t.Rotation;
            text.Append(CultureInfo.InvariantCulture, $"\n{go.Name} {go.ActiveInHierarchy} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}");
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..32];
    }

    /// <summary>The line that says a replay did not end where its recording did, or null when it did (or the recording
    /// kept no digest).</summary>
    public static string? Divergence(ReplayRecording recording, Scene scene) =>
        recording.Fingerprint == "-" || recording.Fingerprint == Fingerprint(scene)
            ? null
            : "the replay did not end in the state the recorded run ended in";

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
}
