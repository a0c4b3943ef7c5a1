using System.CommandLine;
using System.Globalization;
using System.Text.Json.Nodes;
using BallSiege.Scenes.Buildings;
using BallSiege.Scenes.Levels;

namespace BallSiege.App;

/// <summary>The `levels` command group: the designers' tools for the level files of the content folder.</summary>
internal static class LevelsCommand
{
    private static readonly Option<string?> Content = new("--content")
    {
        Description = "Content folder (default: src/BallSiege/Content of the source tree, else the program's Content)",
        HelpName = "DIR",
        Recursive = true,
    };

    /// <summary>Builds the command with `check`, `edit` and `add-gates`.</summary>
    public static Command Create()
    {
        var levels = new Command("levels", "Check and edit the level files of the content folder") { Content };

        var check = new Command("check", "Validate every level file and every building file (exit 1 with the faults)");
        check.SetAction(r =>
        {
            var dir = LevelsDir(r.GetValue(Content));
            var buildingsDir = Path.Combine(ContentDir(r.GetValue(Content)), "buildings");
            var errors = LevelLoader.CheckAll(dir);
            errors.AddRange(BuildingLoader.CheckAll(buildingsDir));
            if (errors.Count == 0)
            {
                int buildings = Directory.GetFiles(buildingsDir, "building-*.json").Length;
                r.InvocationConfiguration.Output.WriteLine($"{LevelLoader.LevelCount} level files are good ({dir})");
                r.InvocationConfiguration.Output.WriteLine($"{buildings} building files are good ({buildingsDir})");
                return 0;
            }
            foreach (var e in errors) r.InvocationConfiguration.Error.WriteLine(e);
            return 1;
        });

        var index = new Argument<int>("N") { Description = "Level index, 0 to 9" };
        var edit = new Command("edit", "Run the edit steps on a level: counting gates without a number get one, labels are derived") { index };
        edit.SetAction(r => Rewrite(r, r.GetValue(index), root => LevelLoader.Edit(root, RandomRange())));

        var index2 = new Argument<int>("N") { Description = "Level index, 0 to 9" };
        var count = new Option<int>("--count") { Description = "Number of gate pairs to place", Required = true };
        var initial = new Option<float>("--initial-distance") { Description = "World z before the first pair", Required = true };
        var distance = new Option<float>("--gate-distance") { Description = "Distance between consecutive pairs", Required = true };
        var add = new Command("add-gates", "Remove the first C gate pairs, then place C pairs at z = D + G × i (i from 1)") { index2, count, initial, distance };
        add.SetAction(r => Rewrite(r, r.GetValue(index2), root =>
        {
            LevelLoader.AddGates(root, r.GetValue(count), r.GetValue(initial), r.GetValue(distance));
            return LevelLoader.Edit(root, RandomRange());
        }));

        levels.Subcommands.Add(check);
        levels.Subcommands.Add(edit);
        levels.Subcommands.Add(add);
        return levels;
    }

    // Design-time numbers come from a fresh source: these tools are not part of a run.
    private static Func<int, int, int> RandomRange()
    {
        var random = new Random();
        return (min, max) => random.Next(min, max);
    }

    private static int Rewrite(ParseResult r, int index, Func<JsonObject, int> change)
    {
        var error = r.InvocationConfiguration.Error;
        if (index < 0 || index >= LevelLoader.LevelCount)
        {
            error.WriteLine($"level index must be 0 to {LevelLoader.LevelCount - 1}, not {index}");
            return 1;
        }
        var dir = LevelsDir(r.GetValue(Content));
        var name = LevelLoader.FileNameOf(index);
        var path = Path.Combine(dir, name);
        if (!File.Exists(path))
        {
            error.WriteLine($"{name}: file not found in {dir}");
            return 1;
        }
        JsonNode? node;
        try { node = JsonNode.Parse(File.ReadAllText(path)); }
        catch (System.Text.Json.JsonException e)
        {
            error.WriteLine($"{name}: $: not valid JSON ({e.Message})");
            return 1;
        }
        if (node is not JsonObject root)
        {
            error.WriteLine($"{name}: $: a level must be a JSON object");
            return 1;
        }
        int changed = change(root);
        var errors = new List<string>();
        LevelLoader.Read(name, root, errors);
        File.WriteAllText(path, LevelLoader.Write(root));
        r.InvocationConfiguration.Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {changed} gate(s) changed, written"));
        foreach (var e in errors) error.WriteLine(e);
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>The levels folder: under --content, else the source tree's content when run from the repository
    /// (found by walking up to BallSiege.slnx), else the program's own Content folder.</summary>
    internal static string LevelsDir(string? content) => Path.Combine(ContentDir(content), "levels");

    internal static string ContentDir(string? content)
    {
        if (!string.IsNullOrEmpty(content)) return Path.GetFullPath(content);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BallSiege.slnx")))
                return Path.Combine(dir.FullName, "src", "BallSiege", "Content");
        return Path.Combine(AppContext.BaseDirectory, "Content");
    }
}
