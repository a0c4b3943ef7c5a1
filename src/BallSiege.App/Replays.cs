using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;

namespace BallSiege.App;

/// <summary>What the runs share about recording and replaying: the program's version as a replay names it, the
/// options a replay cannot take, reading the replay file, and the digest of how a run ended.</summary>
internal static class Replays
{
    /// <summary>The seed of a headless run without --seed (tests and scripted runs repeat exactly).</summary>
    public const int HeadlessSeed = 12345;

    /// <summary>This program's version as a replay file names it: the build's full version, with its source revision.</summary>
    public static string ProgramVersion { get; } =
        typeof(Replays).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replays).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>This program as its replay files name it: "ballsiege-replay" files of this version.</summary>
    public static ReplayProgram Program { get; } = new(BallSiege.App.Program.Name, "Ball Siege", ProgramVersion);

    /// <summary>What is wrong with the options of a replay, or null.</summary>
    public static string? Problem(CliOptions options)
    {
        if (options.Replay is null) return null;
        if (options.Seed is not null) return "--seed and --replay cannot be combined: a replay uses its recorded seed";
        if (options.Frames is not null) return "--frames and --replay cannot be combined: a replay plays its recorded frames";
        if (options.Script is not null) return "--script and --replay cannot be combined: a replay plays its recorded input";
        if (options.Record is not null
            && string.Equals(Path.GetFullPath(options.Record), Path.GetFullPath(options.Replay), StringComparison.Ordinal))
            return "--record must not overwrite the file given to --replay";
        return null;
    }

    /// <summary>Reads the file given to --replay, or null without one; a damaged file or one from another version
    /// throws <see cref="InvalidDataException"/> with a one-line message.</summary>
    public static ReplayRecording? Load(CliOptions options) =>
        options.Replay is null ? null : ReplayRecording.Load(options.Replay, Program);

    /// <summary>The store a replay starts from, as the recorder takes it: text, with integers as their digits.</summary>
    public static IEnumerable<KeyValuePair<string, string>> StoredAtStart(ReplayRecording recording)
    {
        foreach (var (key, value) in recording.Store)
            yield return new(key, value.GetValueKind() == System.Text.Json.JsonValueKind.Number
                ? value.GetValue<int>().ToString(CultureInfo.InvariantCulture)
                : value.GetValue<string>());
    }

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

    /// <summary>Fails the run when a replay did not end in the state its recording ended in (a recording without a
    /// digest passes).</summary>
    public static void CheckEnd(ReplayRecording recording, Scene scene)
    {
        if (recording.Fingerprint != "-" && recording.Fingerprint != Fingerprint(scene))
            throw CliFailure.Running("the replay did not end in the state the recorded run ended in");
    }
}
