/*
 * Checks the level files and the code that loads, edits and verifies them. The parsing and editing
 * tests start from one small valid level, Good, and change a piece of its text or JSON tree, so a
 * failure points at that change. The others use the shipped levels: loaded directly, checked
 * through the command line, and played by a scripted run of level 0.
 */
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Scenes.Levels;
using BallSiege.Tests.Cli;

namespace BallSiege.Tests.Runner;

public sealed class LevelFileTests
{
    /// <summary>
    /// The build output holds the content beside the test assembly, so the tests do not depend on
    /// the working directory.
    /// </summary>
    private static string ShippedLevels => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    [Fact]
    public void Every_shipped_level_is_good()
    {
        var levels = LevelLoader.LoadAll(ShippedLevels);
        Assert.Equal(10, levels.Length);
        // Neighbours may be equally long; only a level shorter than the one before it fails.
        for (int i = 1; i < levels.Length; i++) Assert.True(levels[i].Length >= levels[i - 1].Length, "levels grow longer");
        // Swinging obstacles come in with the later levels.
        for (int i = 0; i < levels.Length; i++) Assert.Equal(i >= 5, levels[i].Obstacles.Any(o => o.Swing));
    }

    /// <summary>
    /// The rows below match this text literally, spaces included. Changing its spacing or values
    /// means changing their search strings too.
    /// </summary>
    private const string Good = """
        { "length": 100, "clampX": [-3, 3], "end": { "z": 90 },
          "gates": [ { "z": 30, "left": { "kind": "add", "value": 10 }, "right": { "kind": "multiply", "value": 2 } } ],
          "obstacles": [ { "z": 50, "type": 1 } ] }
        """;

    /// <summary>
    /// Each row gives the text to find, its replacement and the expected message, which names the
    /// file, the JSON path and the fault. In the row with z 95, the upper limit 89 lies just short
    /// of the end at 90.
    /// </summary>
    [Theory]
    [InlineData("\"multiply\"", "\"mul2\"", "level-3.json: $.gates[0].right.kind: unknown gate kind 'mul2'")]
    [InlineData("\"type\": 1", "\"type\": 3", "level-3.json: $.obstacles[0].type: 3 is out of range [0, 2]")]
    [InlineData("\"value\": 2", "\"value\": 0", "level-3.json: $.gates[0].right.value: 0 is out of range [1, 10]")]
    [InlineData("\"value\": 10", "\"label\": \"+3 balls\"", "level-3.json: $.gates[0].left.value: a counting gate has no number yet (run 'ballsiege levels edit' on this level)")]
    [InlineData("[-3, 3]", "[3, -3]", "level-3.json: $.clampX: min 3 must be below max -3")]
    [InlineData("\"length\": 100,", "", "level-3.json: $.length: missing")]
    [InlineData("\"z\": 50,", "\"z\": 95,", "level-3.json: $.obstacles[0].z: 95 is out of range [5, 89]")]
    [InlineData("\"length\"", "\"lenght\"", "level-3.json: $.lenght: unknown key 'lenght'")]
    [InlineData("\"type\": 1", "\"type\": 1, \"swing\": 1", "level-3.json: $.obstacles[0].swing: must be true or false")]
    [InlineData("\"type\": 1", "\"type\": 1, \"swing\": true, \"width\": 3", "level-3.json: $.obstacles[0].width: a swinging obstacle sways to x ±3.25, so it is at most 2.7 wide on this track, not 3")]
    public void A_broken_level_is_refused_with_file_path_and_fault(string from, string to, string message)
    {
        var errors = new List<string>();
        // Good must parse unchanged first, so the refusal that follows comes from the replacement.
        // A search string that matched nothing would leave Good valid and fail the next assertion.
        Assert.NotNull(LevelLoader.Parse("level-3.json", Good, errors));
        Assert.Null(LevelLoader.Parse("level-3.json", Good.Replace(from, to, StringComparison.Ordinal), errors));
        // Other messages may stand beside the expected one: misspelling "length", for instance,
        // also leaves the required key absent.
        Assert.Contains(message, errors);
    }

    [Fact]
    public void Edit_numbers_counting_gates_and_derives_labels()
    {
        // The left gate loses its number and keeps only an outdated label, which is the state that
        // Edit has to repair.
        var root = (JsonObject)JsonNode.Parse(Good.Replace("\"value\": 10", "\"label\": \"old\"", StringComparison.Ordinal))!;
        // The callback supplies the number: it checks the range it is offered, 10 to 30, and
        // answers 17. Edit changes root in place, so the reads below see the result.
        LevelLoader.Edit(root, (min, max) => { Assert.Equal((10, 30), (min, max)); return 17; });
        var errors = new List<string>();
        var level = LevelLoader.Read("level-0.json", root, errors);
        Assert.Empty(errors);
        Assert.Equal(17f, level!.Gates[0].Left.Value);
        Assert.Equal("+17 balls", (string?)root["gates"]![0]!["left"]!["label"]);
        // This gate had a number but no label; the label comes from its kind and value.
        Assert.Equal("X2", (string?)root["gates"]![0]!["right"]!["label"]);
    }

    [Fact]
    public void Add_gates_places_pairs_and_replaces_them_when_run_again()
    {
        var root = (JsonObject)JsonNode.Parse(Good)!;
        root["gates"] = new JsonArray();
        LevelLoader.AddGates(root, 3, 10, 20);
        // The second call must replace the first three pairs, or six would be found. The positions
        // fit 10 + 20k for k from 1 to 3.
        LevelLoader.AddGates(root, 3, 10, 20);
        var zs = root["gates"]!.AsArray().Select(g => (float)g!["z"]!).ToArray();
        Assert.Equal([30f, 50f, 70f], zs);
    }

    [Fact]
    public void Levels_check_passes_on_the_shipped_files_and_fails_on_a_broken_copy()
    {
        using var cli = new CliRun();
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        Assert.Equal(0, cli.Run("levels", "check", "--content", content).Code);
        var copy = cli.Path2("content");
        Directory.CreateDirectory(Path.Combine(copy, "levels"));
        // Breaks a copy, because the shipped files are shared with the other tests.
        foreach (var f in Directory.GetFiles(ShippedLevels)) File.Copy(f, Path.Combine(copy, "levels", Path.GetFileName(f)));
        var broken = Path.Combine(copy, "levels", "level-2.json");
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"divide\"", "\"halve\"", StringComparison.Ordinal));
        var (code, _, err) = cli.Run("levels", "check", "--content", copy);
        Assert.Equal(2, code); // a bad input file
        Assert.Contains("level-2.json: $.gates[2].left.kind: unknown gate kind 'halve'", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scripted_run_of_level_zero_hands_the_crowd_its_gates_give_to_the_cannon()
    {
        using var cli = new CliRun();
        // Steering left through level 0: +10 balls, the wall of 3, then X2, from the one ball a first run starts with.
        var report = cli.Headless(2400, "0.5 click start\n1.0 press 270 700\n1.1 stick -1 0\n");
        Assert.Equal("finishing", (string?)report["state"]);
        // 1 + 10 = 11, less the 3 taken by the wall is 8, doubled is 16. Another order of gates
        // and wall would give another number.
        Assert.Equal(16, (int)report["cannonBalls"]!);
        Assert.Equal(0, (int)report["crowd"]!);
    }
}
