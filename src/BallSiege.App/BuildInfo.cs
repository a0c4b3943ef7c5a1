using System.Reflection;

namespace BallSiege.App;

/// <summary>Which build this is: the release version (set once, in Directory.Build.props) and the git commit it was
/// built from ("unknown" when the source had no git).</summary>
internal static class BuildInfo
{
    private static readonly string Informational =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? "0.0.0+unknown";

    /// <summary>The release version, e.g. "1.0.0".</summary>
    public static string Version { get; } = Informational.Split('+')[0];

    /// <summary>The commit, shortened to 12 hex digits, or "unknown".</summary>
    public static string Commit { get; } = ShortCommit(Informational);

    /// <summary>What `--version` prints and the pause menu shows: "ballsiege 1.0.0 (commit 0123456789ab)".</summary>
    public static string Line => $"{Program.Name} {Version} (commit {Commit})";

    private static string ShortCommit(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return "unknown";
        var commit = informational[(plus + 1)..];
        return commit.Length > 12 && commit.All(Uri.IsHexDigit) ? commit[..12] : commit;
    }
}
