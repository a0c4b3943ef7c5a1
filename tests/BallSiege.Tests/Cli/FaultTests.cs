/*
 * Feeds the program broken levels, damaged content, unusable stores and bad arguments, and checks
 * that each comes back as short "ballsiege:" lines with the right exit code. The level tests start
 * from one good text and spoil a single spot in it, then try it on LevelLoader directly and
 * through "levels check". Tests that change files do so in a copy made by CopyContent inside the
 * CliRun folder, so the shipped content stays as it is. Where a content folder must be given to a
 * game run, Program.Run is called directly, as CliRun has no parameter for it.
 */
using System.Diagnostics;
using System.Text;
using BallSiege.App;
using BallSiege.Config;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Cli;

/// <summary>Hostile content and damaged surroundings: each is refused with one line starting "ballsiege:" and the
/// exit code of its kind, never a stack trace.</summary>
public sealed class FaultTests
{
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// This text has to be valid in itself, comment and trailing commas included, so that a fault
    /// in a changed copy comes from the change. The replacements below look for exact pieces of it,
    /// spaces included; after an edit here that no longer matches one, that case would test the
    /// unchanged text and fail.
    /// </summary>
    private const string Good = """
        { "length": 100, "clampX": [-3, 3], "end": { "z": 90 },
          "gates": [ { "z": 30, "left": { "kind": "add", "value": 10 }, "right": { "kind": "multiply", "value": 2 } } ],
          "walls": [ { "z": 60, "hp": 12 } ], "bombs": [ { "z": 40, "x": 1 } ],
          "cannon": { "z": 110 }, "endingCamera": { "position": [0, 8, 80] },
          // comments and trailing commas are fine
          "obstacles": [ { "z": 50, "type": 1 }, ], }
        """;

    /// <summary>
    /// Each row spoils one spot and gives the path and reason expected for it. The gates row puts
    /// 200 pairs in front of the one already there, which makes 201, one above the limit. The last
    /// row adds as many spaces as a file may have bytes, so the text is too large by the length of
    /// the good part.
    /// </summary>
    public static TheoryData<string, string> HostileLevels => new()
    {
        { Good.Replace("\"length\": 100,", "\"length\": 100, \"length\": 120,", StringComparison.Ordinal), "$.length: duplicate key 'length'" },
        { Good.Replace("\"z\": 30", "\"z\": null", StringComparison.Ordinal), "$.gates[0].z: must not be null" },
        { Good.Replace("\"length\": 100", "\"length\": \"100\"", StringComparison.Ordinal), "$.length: must be a number, not a text" },
        { Good.Replace("\"length\": 100", "\"length\": 1e400", StringComparison.Ordinal), "$.length: must be a finite number" },
        { Good.Replace("\"hp\": 12", "\"hp\": 0", StringComparison.Ordinal), "$.walls[0].hp: 0 is out of range [1, 1000]" },
        { Good.Replace("\"position\": [0, 8, 80]", "\"zoom\": 2", StringComparison.Ordinal), "$.endingCamera.zoom: unknown key 'zoom'" },
        { Good.Replace("\"gates\": [", "\"gates\": [" + Repeat("{ \"z\": 30, \"left\": { \"kind\": \"add\", \"value\": 1 }, \"right\": { \"kind\": \"add\", \"value\": 1 } },", 200), StringComparison.Ordinal), "$.gates: has 201 entries; at most 200 are allowed" },
        { Good + new string(' ', (int)ContentReader.MaxFileBytes), "$: is larger than the limit of 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(HostileLevels))]
    public void A_hostile_level_is_refused_with_its_path_and_reason_by_the_loader_and_by_levels_check(string text, string fault)
    {
        var errors = new List<string>();
        // The good text is parsed first, to show that the loader accepts it and that the shared
        // error list is still empty for the hostile one.
        Assert.NotNull(LevelLoader.Parse("level-3.json", Good, errors));
        Assert.Empty(errors);
        Assert.Null(LevelLoader.Parse("level-3.json", text, errors));
        // The expected fault has to be among the errors but need not be the only one, since one
        // spoiled spot may lead to further messages.
        Assert.Contains(errors, e => e.StartsWith("level-3.json: " + fault, StringComparison.Ordinal));

        using var cli = new CliRun();
        var content = CopyContent(cli);
        File.WriteAllText(Path.Combine(content, "levels", "level-3.json"), text);
        var (code, _, err) = cli.Run("levels", "check", "--content", content);
        Assert.Equal(2, code);
        var lines = Lines(err);
        // The copy is otherwise the shipped content, so a line about any other file would mean
        // that the fault was blamed on the wrong one.
        Assert.All(lines, l => Assert.StartsWith("ballsiege: level-3.json: ", l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("ballsiege: level-3.json: " + fault, StringComparison.Ordinal));
    }

    [Fact]
    public void Levels_check_reads_every_content_file_that_is_there()
    {
        using var cli = new CliRun();
        var content = CopyContent(cli);
        // The unchanged copy has to pass first, otherwise the three lines below could not be put
        // down to the three files written next.
        Assert.Equal(0, cli.Run("levels", "check", "--content", content).Code);
        Directory.CreateDirectory(Path.Combine(content, "buildings"));
        // The repeated key sits inside an object in an array, so the reported path has to lead
        // down to it: $.a[0].parts.
        File.WriteAllText(Path.Combine(content, "buildings", "tower.json"), "{ \"a\": [{ \"parts\": [1, 2], \"parts\": [] }] }");
        // NaN is not a JSON number, so this file already fails as JSON.
        File.WriteAllText(Path.Combine(content, "renderer.json"), "{ \"outline\": NaN }");
        File.WriteAllText(Path.Combine(content, "game.json"), "{ \"ballSize\": 1, \"ballSize\": 2 }");
        var (code, _, err) = cli.Run("levels", "check", "--content", content);
        Assert.Equal(2, code);
        var lines = Lines(err);
        // One line per broken file and no more: the check goes on after the first fault, and the
        // levels, which are unharmed, add nothing. The order of the files is part of what is
        // tested.
        Assert.Equal(3, lines.Length);
        Assert.Equal("ballsiege: buildings/tower.json: $.a[0].parts: duplicate key 'parts'", lines[0]);
        Assert.StartsWith("ballsiege: renderer.json: ", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("ballsiege: game.json: ", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_of_200000_gate_pairs_is_refused()
    {
        using var cli = new CliRun();
        var content = CopyContent(cli);
        // Each pair takes over 70 characters, so the file holds more than 14 million, far above
        // the limit of 1048576 bytes.
        File.WriteAllText(Path.Combine(content, "levels", "level-0.json"), HugeLevel(200_000));
        var (code, _, err) = cli.Run("levels", "check", "--content", content);
        Assert.Equal(2, code);
        // The size is the sole complaint: the file is turned down for it without a second line
        // about the number of gates, which is far too high as well.
        Assert.Equal(["ballsiege: level-0.json: $: is larger than the limit of 1048576 bytes"], Lines(err));
        // A run refuses it before any scene is built.
        var output = new StringWriter();
        var error = new StringWriter();
        // The same content is now given to a game run, which must refuse it with one line and exit
        // code 2.
        Assert.Equal(2, Program.Run(["--headless", "--frames", "60", "--data", cli.Dir], output, error, content));
        Assert.Single(Lines(error.ToString()));
    }

    [Fact]
    public void Levels_edit_and_add_gates_refuse_what_a_level_may_not_hold_and_leave_the_file_alone()
    {
        using var cli = new CliRun();
        var content = CopyContent(cli);
        var level = Path.Combine(content, "levels", "level-1.json");
        var before = File.ReadAllText(level);
        // One value is wrong in each case: a count above the 200 pairs a level may hold, a
        // distance that is not a number, and one that is far too large.
        foreach (var args in new[]
                 {
                     new[] { "--count", "201", "--initial-distance", "10", "--gate-distance", "5" },
                     ["--count", "3", "--initial-distance", "NaN", "--gate-distance", "5"],
                     ["--count", "3", "--initial-distance", "10", "--gate-distance", "1e9"],
                 })
        {
            var (code, _, err) = cli.Run(["levels", "add-gates", "1", .. args, "--content", content]);
            Assert.Equal(2, code);
            Assert.Single(Lines(err));
        }
        // The file is broken on purpose now, and the comparison below shows that a refused edit
        // leaves even a broken file exactly as it was.
        File.WriteAllText(level, "{ \"length\": 100, \"length\": 100 }");
        var edit = cli.Run("levels", "edit", "1", "--content", content);
        Assert.Equal(2, edit.Code);
        Assert.Contains("level-1.json: $.length: duplicate key 'length'", edit.Err, StringComparison.Ordinal);
        Assert.Equal("{ \"length\": 100, \"length\": 100 }", File.ReadAllText(level));
        // The good text is put back so that the last command, with values a level may hold, has a
        // readable level to change.
        File.WriteAllText(level, before);
        Assert.Equal(0, cli.Run("levels", "add-gates", "1", "--count", "2", "--initial-distance", "10", "--gate-distance", "20", "--content", content).Code);
        // The pattern is a file wildcard: it finds names that begin with a dot and end in tmp. No
        // such leftover may remain next to the level, neither from the refused commands nor from
        // the one that succeeded.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(level)!, ".*tmp"));
    }

    /// <summary>
    /// The first text names the case and also selects its setup in the switch below, so a new row
    /// needs a case of the same name. Exit code 1 stands for a store that cannot be used as it is
    /// found, 2 for a wrong argument, path or content file.
    /// </summary>
    public static TheoryData<string, int, string> StoreFaults => new()
    {
        { "a folder in place of the store", 1, "is a folder" },
        { "a link to nothing in place of the store", 1, "is a link to nothing" },
        { "a data folder that is a file", 2, "is a file, not a folder" },
        { "an empty data path", 2, "--data needs a folder, not an empty path" },
        { "a store held by another copy", 1, "is in use by another ballsiege" },
        { "a script that is /dev/zero", 2, "/dev/zero: is not a regular file" },
        { "a script that is a pipe", 2, "is not a regular file" },
        { "a report over the store", 2, "is the progress store; choose another file" },
        { "a report in a missing folder", 2, "does not exist" },
        { "a bad level file", 2, "level-5.json: $.length: missing" },
        { "a number that is not a number", 2, "--frames takes a whole number of frames (0 or more), not 'abc'; see ballsiege --help" },
        { "an unknown option", 2, "unknown option '--fast'; see ballsiege --help" },
        { "a game key of the wrong kind", 2, "Core.Money takes a whole number from 0 to 2147483647, not '99999999999'" },
    };

    [Theory]
    [MemberData(nameof(StoreFaults))]
    public void Every_fault_is_one_line_with_its_exit_code(string fault, int exitCode, string text)
    {
        using var cli = new CliRun();
        var data = cli.Path2("data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "progress.db");
        string? content = null;
        StoredSettings? held = null;
        // The positions matter to the cases below: index 2 is the number of frames and index 4 is
        // the data folder. Options are added at the end so that these two stay in place.
        var args = new List<string> { "--headless", "--frames", "2", "--data", data };
        switch (fault)
        {
            case "a folder in place of the store": Directory.CreateDirectory(store); break;
            // The link is made but its target is not, so looking just for an existing file at this
            // path would miss it.
            case "a link to nothing in place of the store": File.CreateSymbolicLink(store, Path.Combine(data, "gone")); break;
            case "a data folder that is a file": File.WriteAllText(cli.Path2("file"), ""); args[4] = cli.Path2("file"); break;
            case "an empty data path": args[4] = ""; break;
            // The store is opened in this same process and kept open during the run, which stands
            // for a second copy of the game.
            case "a store held by another copy": held = StoredSettings.Open(store); break;
            // This device never comes to an end, so the script has to be turned down before anyone
            // tries to read all of it.
            case "a script that is /dev/zero": args.AddRange(["--script", "/dev/zero"]); break;
            case "a script that is a pipe":
                // The wait makes sure the pipe exists before the run. Nobody writes to it, so a
                // program that opened it for reading would hang and not fail. The case needs the
                // mkfifo command.
                using (var mk = Process.Start("mkfifo", cli.Path2("pipe"))) mk.WaitForExit();
                args.AddRange(["--script", cli.Path2("pipe")]);
                break;
            case "a report over the store": args.AddRange(["--report", store]); break;
            case "a report in a missing folder": args.AddRange(["--report", cli.Path2("nowhere/report.json")]); break;
            case "a bad level file":
                content = CopyContent(cli);
                var level = Path.Combine(content, "levels", "level-5.json");
                // The level has no length. The fresh store would start at level 0, so the refusal
                // also shows that level files other than the one to be played are read before the
                // game starts.
                File.WriteAllText(level, "{ \"clampX\": [-3, 3], \"end\": { \"z\": 90 }, \"gates\": [] }");
                break;
            case "a number that is not a number": args[2] = "abc"; break;
            case "an unknown option": args.Add("--fast"); break;
            // The arguments are replaced as a whole, as this fault belongs to a command and not to
            // a headless run. 99999999999 is above 2147483647, the largest value an int can hold.
            case "a game key of the wrong kind": args = ["progress", "set", "Core.Money", "99999999999", "--data", data]; break;
        }
        var output = new StringWriter();
        var error = new StringWriter();
        int code;
        // The held store is released only when the run is over; for the other cases held is null,
        // which a using statement accepts. A null content leaves the choice of folder to the
        // program.
        using (held) code = Program.Run(args.ToArray(), output, error, content);
        var lines = Lines(error.ToString());
        // The message carries the whole error text, because the number of lines alone would not
        // tell what went wrong.
        Assert.True(lines.Length == 1, $"{fault}: expected one line, got:\n{error}");
        Assert.StartsWith("ballsiege: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(text, lines[0], StringComparison.Ordinal);
        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void Help_names_the_program_ballsiege()
    {
        using var cli = new CliRun();
        var (code, output, _) = cli.Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("  ballsiege [command] [options]", output, StringComparison.Ordinal);
        Assert.DoesNotContain("BallSiege.App", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_value_of_the_wrong_kind_plays_as_fresh_is_told_once_on_the_start_screen_and_is_kept()
    {
        using var cli = new CliRun();
        var path = cli.Path2("progress.db");
        using (var settings = StoredSettings.Open(path))
        {
            settings.SetInt("Level", 2);
            // The value is written as text under a key that the game reads as a number, and it is
            // too large for an int, so it cannot be read as one.
            settings.SetString("Core.Money", "99999999999");
            // Declared after the settings, the host is disposed before them, so the store is still
            // open while the host shuts down.
            using var host = new HeadlessHost(new GameSceneFactory(), settings);
            host.RunFrames(2);
            var notice = host.Scene.Find("Notice")!;
            Assert.True(notice.ActiveSelf);
            Assert.Contains(StoredValueNotice.Message, notice.GetInChildren<UiText>()!.Text, StringComparison.Ordinal);
            Assert.Equal(0, host.Scene.Single<BallSiege.Game.MoneySystem>()!.Money);
            // The game goes on with 0 money but must not write that 0 over the stored text, which
            // may be all that is left of the player's value.
            Assert.Equal("99999999999", settings.GetString("Core.Money"));
        }
        // The block above has closed the store, so this reads what reached the disk and not what
        // was held in memory.
        var (_, shown, _) = cli.Run("progress", "show", "--data", cli.Dir);
        Assert.Contains("Core.Money = 99999999999", shown, StringComparison.Ordinal);
    }

    /// <summary>
    /// Trimming also takes off a carriage return, so line ends of either kind give the same lines,
    /// and empty ones are dropped.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Insert with a count puts n copies of the text at the front in one go, and the capacity is
    /// set beforehand so that the buffer need not grow.
    /// </summary>
    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private static string HugeLevel(int pairs)
    {
        var sb = new StringBuilder("{\"length\":5000,\"clampX\":[-3,3],\"end\":{\"z\":4990},\"gates\":[");
        // The comma goes in front of each pair but the first, so the array has no trailing comma
        // and the text stays valid JSON however many pairs it holds; zero pairs give an empty
        // array.
        for (int i = 0; i < pairs; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"z\":10,\"left\":{\"kind\":\"add\",\"value\":1},\"right\":{\"kind\":\"add\",\"value\":1}}");
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// The copy lies in the CliRun folder and is removed with it. The levels and game.json have to
    /// exist, or the copying throws; the three other folders are skipped when absent. Files
    /// directly inside each folder are copied, but not those in subfolders, and no other file from
    /// the top of the content folder comes along.
    /// </summary>
    private static string CopyContent(CliRun cli)
    {
        var copy = cli.Path2("content");
        Directory.CreateDirectory(Path.Combine(copy, "levels"));
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedContent, "levels")))
            File.Copy(f, Path.Combine(copy, "levels", Path.GetFileName(f)));
        File.Copy(Path.Combine(ShippedContent, "game.json"), Path.Combine(copy, "game.json"));
        foreach (var dir in new[] { "fonts", "shaders", "buildings" })
            if (Directory.Exists(Path.Combine(ShippedContent, dir)))
            {
                Directory.CreateDirectory(Path.Combine(copy, dir));
                foreach (var f in Directory.GetFiles(Path.Combine(ShippedContent, dir))) File.Copy(f, Path.Combine(copy, dir, Path.GetFileName(f)));
            }
        return copy;
    }
}
