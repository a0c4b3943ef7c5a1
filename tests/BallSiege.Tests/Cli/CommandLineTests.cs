/*
 * Follows progress through the command line as a player would: a first run, stored values, a
 * purchase, a scripted start, and the show, set and reset commands. Runs of one test share the
 * store in the CliRun folder, so their order matters: each step builds on what the one before it
 * saved. Results are read from the JSON report of a headless run or from the printed text. The
 * remaining tests check which input script lines are accepted and how a bad one is reported.
 */
using System.Text.Json.Nodes;
using BallSiege.App;

namespace BallSiege.Tests.Cli;

public sealed class CommandLineTests
{
    private static int Int(JsonNode? n) => n!.GetValue<int>();
    private static string Str(JsonNode? n) => n!.GetValue<string>();

    [Fact]
    public void First_run_then_level_37_then_a_count_purchase_through_the_command_line()
    {
        using var cli = new CliRun();

        // The folder is still empty, so this run shows the values a new store starts with: level
        // 0, both upgrades at 1 and no money.
        var first = cli.Headless(3);
        var stored = first["stored"]!;
        Assert.Equal((0, 1, 1), (Int(stored["Level"]), Int(stored["CountLv"]), Int(stored["IncomeLv"])));
        Assert.Equal(0, Int(first["money"]));
        Assert.Equal(0, Int(first["levelIndex"]));
        Assert.Equal("Level 1", Str(first["labels"]!["level"]));
        Assert.Equal("start", Str(first["state"]));

        Assert.Equal(0, cli.Run("progress", "set", "Level", "37", "--data", cli.Dir).Code);
        var later = cli.Headless(3);
        // The stored level goes on past the ten level files: 37 plays index 7, as 37 modulo 10
        // gives, while the label counts from 1 and shows 38.
        Assert.Equal(7, Int(later["levelIndex"]));
        Assert.Equal("Level 38", Str(later["labels"]!["level"]));

        Assert.Equal(0, cli.Run("progress", "set", "Core.Money", "1000", "--data", cli.Dir).Code);
        // The click comes at 0.1 seconds and the run lasts 90 frames, which leaves time for the
        // purchase to reach both the labels and the store.
        var bought = cli.Headless(90, "# buy one level of Count\n0.1 click upgrade-count\n");
        Assert.Equal(2, Int(bought["stored"]!["CountLv"]));
        var upgrades = TestGame.Upgrades;
        // The price depends on the level held before buying, so going from 1 to 2 costs
        // CountPrice(1), and the card then shows CountPrice(2) for the next one.
        int left = 1000 - upgrades.CountPrice(1);
        Assert.Equal(left, Int(bought["money"]));
        Assert.Equal(left, Int(bought["stored"]!["Core.Money"]));
        Assert.Equal(("Level 2", $"${upgrades.CountPrice(2)}"), (Str(bought["labels"]!["countLevel"]), Str(bought["labels"]!["countPrice"])));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Str(bought["labels"]!["money"]));
    }

    [Fact]
    public void A_scripted_start_runs_the_level_and_a_hidden_upgrade_panel_takes_no_purchase()
    {
        using var cli = new CliRun();
        // First run: the upgrade panel is hidden, so the click on a card lands on nothing.
        var report = cli.Headless(60, "0.05 click upgrade-count\n0.3 click start\n");
        Assert.Equal("running", Str(report["state"]));
        Assert.Equal(1, Int(report["stored"]!["CountLv"]));
    }

    [Fact]
    public void A_bad_script_line_is_refused_with_its_number_before_anything_runs()
    {
        using var cli = new CliRun();
        File.WriteAllText(cli.Path2("bad.txt"), "0.1 click start\n\n0.2 jump\n");
        var (code, _, err) = cli.Run("--headless", "--frames", "5", "--data", cli.Dir, "--script", cli.Path2("bad.txt"));
        Assert.Equal(2, code);
        Assert.Contains("bad.txt:3:", err, StringComparison.Ordinal);
        // The script is read before the store is opened; a refused script leaves no progress file.
        Assert.False(File.Exists(Path.Combine(cli.Dir, "progress.db")));
    }

    [Theory]
    [InlineData("0.5 click start", true)]
    [InlineData("  # only a comment", true)]
    [InlineData("1 press 270 480", true)]
    [InlineData("1 release", true)]
    [InlineData("1 stick -1 0.5", true)]
    [InlineData("1 key w", true)]
    [InlineData("1 click nowhere", false)]
    [InlineData("-1 release", false)]
    [InlineData("x release", false)]
    [InlineData("1 press 270", false)]
    [InlineData("1 stick 2 0", false)]
    [InlineData("1 release now", false)]
    [InlineData("1 key banana", false)]
    [InlineData("1 press 600 10", false)]
    public void Script_lines(string line, bool accepted)
    {
        // A valid line is put in front, so the tested line is the second and its fault has to name
        // s:2: and not merely the start of the text.
        var parse = () => InputScript.FromText("0 key a\n" + line, "s");
        // An accepted line needs no assertion of its own: an exception from parse would fail the
        // test.
        if (accepted) parse();
        else Assert.Contains("s:2:", Assert.Throws<InvalidDataException>(parse).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Progress_show_set_and_reset()
    {
        using var cli = new CliRun();
        Assert.Equal(0, cli.Run("progress", "set", "DisabledParts", "3,5", "--data", cli.Dir).Code);
        Assert.Equal(0, cli.Run("progress", "set", "Level", "4", "--data", cli.Dir).Code);
        var shown = cli.Run("progress", "show", "--data", cli.Dir).Out;
        Assert.Contains("DisabledParts = 3,5", shown, StringComparison.Ordinal);
        Assert.Contains("Level = 4", shown, StringComparison.Ordinal);

        // Without --yes the reset is refused with exit code 2, and the next check shows that the
        // values are still there.
        var refused = cli.Run("progress", "reset", "--data", cli.Dir);
        Assert.Equal(2, refused.Code);
        Assert.Contains("--yes", refused.Err, StringComparison.Ordinal);
        Assert.Contains("Level = 4", cli.Run("progress", "show", "--data", cli.Dir).Out, StringComparison.Ordinal);

        Assert.Equal(0, cli.Run("progress", "reset", "--yes", "--data", cli.Dir).Code);
        // After the reset there is no key left to print, so the output is empty and not a list of
        // starting values.
        Assert.Equal("", cli.Run("progress", "show", "--data", cli.Dir).Out);
    }

    [Fact]
    public void Help_lists_the_modes_and_commands()
    {
        using var cli = new CliRun();
        var (code, output, _) = cli.Run("--help");
        Assert.Equal(0, code);
        foreach (var word in new[] { "--headless", "--frames", "--script", "--report", "--screenshot", "--data", "progress", "levels" })
            Assert.Contains(word, output, StringComparison.Ordinal);
    }
}
