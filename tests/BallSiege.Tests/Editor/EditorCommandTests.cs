using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Editor;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;
using BallSiege.Tests.Cli;

namespace BallSiege.Tests.Editor;

/// <summary>`ballsiege edit N --headless --frames N --script S`: the editor driven as a designer's script drives it.</summary>
public sealed class EditorCommandTests
{
    [Fact]
    public void A_scripted_edit_saves_exactly_the_wall_added_and_the_gate_pair_moved_and_leaves_the_progress_alone()
    {
        using var cli = new CliRun();
        var content = cli.Path2("content");
        EditorRun.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        var path = Path.Combine(content, "levels", "level-2.json");
        var original = File.ReadAllText(path);
        var data = cli.Path2("data");
        using (var store = StoredSettings.Open(Path.Combine(data, "progress.db"))) store.SetInt("Level", 5);

        // Where the editor's camera shows the first gate pair (z 30), and 3 nearer the start.
        var leader = GameContent.LeaderOf(content);
        using var probe = new EditorSession(LevelDocument.Load(path, leader), 2, content, path, fixedClock: true);
        string Pixel(float z)
        {
            var p = probe.View.ScreenOf(new Vector2(0f, z), 540, 960);
            return string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##} {p.Y:0.##}");
        }
        float wallZ = probe.Snap(probe.View.Target).Y;
        File.WriteAllText(cli.Path2("edit.txt"), $"""
            0.1 click palette-wall
            0.3 key up
            0.5 key ctrl+z
            0.7 press {Pixel(30)}
            0.8 move {Pixel(27)}
            1.0 release
            1.2 key ctrl+s
            """);
        var (code, output, error) = cli.Run("edit", "2", "--content", content, "--data", data, "--headless", "--frames", "90",
            "--script", cli.Path2("edit.txt"));
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("editor: Undone", output);
        Assert.Matches(@"editor: Saved: won with crowd \d+ in [\d.]+ s", output);

        // The same two changes made on the document by hand give the file written, whatever defaults a new wall has.
        var expected = LevelDocument.Parse("level-2.json", original, leader);
        var gate = new ElementRef(ElementKind.GatePair, 0);
        Assert.Equal(30f, expected.PositionOf(gate).Y);
        expected.Add(ElementKind.Wall, 0f, wallZ);
        expected.Move(gate, 0f, 27f);
        var saved = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(Canon(JsonNode.Parse(expected.ToJson())!), Canon(saved));
        // And nothing else changed: without the new wall and with the gate pair back at 30, the file is the original.
        var walls = saved["walls"]!.AsArray();
        var added = walls.Single(w => w!["z"]!.GetValue<double>() == wallZ);
        walls.Remove(added);
        saved["gates"]![0]!["z"] = 30;
        Assert.Equal(Canon(JsonNode.Parse(original)!), Canon(saved));

        Assert.Equal(0, cli.Run("levels", "check", "--content", content).Code);
        using var after = StoredSettings.Open(Path.Combine(data, "progress.db"));
        Assert.Equal(5, after.GetInt("Level"));
    }

    [Theory]
    [InlineData("edit 10", "level index must be 0 to 9")]
    [InlineData("edit 1 --headless", "--headless needs --frames N")]
    [InlineData("edit 1 --headless --frames 5 --screenshot x.png", "--screenshot needs a window")]
    public void A_bad_edit_command_line_is_refused_before_anything_runs(string args, string fault)
    {
        using var cli = new CliRun();
        var (code, _, error) = cli.Run([.. args.Split(' '), "--data", cli.Dir]);
        Assert.Equal(2, code);
        Assert.Contains(fault, error);
    }

    // Numbers compared as numbers (27 and 27.0 are one), keys in order.
    private static string Canon(JsonNode node) => node switch
    {
        JsonObject o => "{" + string.Join(",", o.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ":" + (p.Value is null ? "null" : Canon(p.Value)))) + "}",
        JsonArray a => "[" + string.Join(",", a.Select(v => v is null ? "null" : Canon(v))) + "]",
        JsonValue v when ValueStep.NumberOf(v) is { } n => n.ToString("R", CultureInfo.InvariantCulture),
        _ => node.ToJsonString(),
    };
}
