using System.Text.Json.Nodes;
using BallSiege.App;

namespace BallSiege.Tests.Cli;

/// <summary>The version the program says, and a session ended from outside (a kill, a fatal signal) that the next
/// start turns into a crash report and a replay.</summary>
public sealed class SessionRecordTests
{
    [Fact]
    public void Version_prints_the_release_and_the_commit_it_was_built_from()
    {
        using var cli = new CliRun();
        var (code, output, error) = cli.Run("--version");
        Assert.Equal((0, ""), (code, error));
        Assert.Matches(@"^ballsiege \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)\r?\n$", output);
        Assert.Equal(BuildInfo.Line + Environment.NewLine, output);
    }

    [Fact]
    public void A_session_left_open_becomes_a_crash_report_and_a_replay_that_plays_to_where_it_stopped()
    {
        using var cli = new CliRun();
        File.WriteAllText(cli.Path2("script.txt"), "0.5 click start\n1 press 270 700\n1.2 stick -1 0\n");
        Assert.Equal(0, cli.Run("--headless", "--frames", "200", "--seed", "5", "--data", cli.Dir, "--script", cli.Path2("script.txt"),
            "--record", cli.Path2("whole.rec")).Code);
        // What a killed session leaves: the recording without its closing line, the last frame line cut in the middle.
        var text = File.ReadAllText(cli.Path2("whole.rec"));
        text = text[..text.LastIndexOf("end ", StringComparison.Ordinal)];
        text = text[..(text.LastIndexOf('\n', text.Length - 2) + 4)];
        File.WriteAllText(cli.Path2(SessionRecord.PartName), text);

        var told = SessionRecord.TellEarlierCrash(cli.Dir);
        Assert.NotNull(told);
        Assert.False(File.Exists(cli.Path2(SessionRecord.PartName)));
        var report = Directory.GetFiles(cli.Dir, "crash-*.txt").Single();
        Assert.Contains(report, told);
        var lines = File.ReadAllLines(report);
        Assert.Contains("seed: 5", lines);
        Assert.Contains(lines, l => l.StartsWith("version: " + BuildInfo.Version, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("what failed: the session ended without closing", StringComparison.Ordinal));
        // Told once.
        Assert.Null(SessionRecord.TellEarlierCrash(cli.Dir));

        var replay = Path.ChangeExtension(report, ".rec");
        var played = cli.Run("--headless", "--replay", replay, "--report", cli.Path2("replayed.json"));
        Assert.True(played.Code == 0, played.Err);
        var state = JsonNode.Parse(File.ReadAllText(cli.Path2("replayed.json")))!["state"]!.GetValue<string>();
        Assert.Equal("running", state);
    }
}
