using System.CommandLine;
using System.Globalization;
using System.Text.Json.Nodes;
using BallSiege.Autoplay;
using BallSiege.Config;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.App;

/// <summary>The `levels` command group: the designers' tools for the content folder.</summary>
internal static class LevelsCommand
{
    /// <summary>Builds the command with `check`, `edit`, `add-gates` and `prove`.</summary>
    public static Command Create(CliSymbols o, string? contentOverride)
    {
        var levels = new Command("levels", "Check and edit the level files of the content folder");
        string Content(ParseResult r) => ContentDir(contentOverride ?? CliOptions.Content(r, o));

        var check = new Command("check", "Check every content file: levels, buildings, renderer.json, game.json (exit 2 with one line per fault)");
        check.SetAction(r =>
        {
            var dir = Content(r);
            if (!Directory.Exists(dir)) throw CliFailure.Input($"the content folder {dir} does not exist");
            var errors = GameContent.Check(dir);
            if (errors.Count == 0)
            {
                r.InvocationConfiguration.Output.WriteLine($"every content file is good ({StoreAccess.OneLine(dir)})");
                return 0;
            }
            foreach (var e in errors) r.InvocationConfiguration.Error.WriteLine($"ballsiege: {StoreAccess.OneLine(e)}");
            return CliFailure.BadInput;
        });

        var index = new Argument<int>("N") { Description = "Level index, 0 to 9" };
        var edit = new Command("edit", "Run the edit steps on a level: counting gates without a number get one, labels are derived") { index };
        edit.SetAction(r => Rewrite(r, Content(r), r.GetValue(index), root => LevelLoader.Edit(root, RandomRange())));

        var index2 = new Argument<int>("N") { Description = "Level index, 0 to 9" };
        var count = new Option<int>("--count") { Description = $"Number of gate pairs to place, 0 to {ContentReader.MaxGatePairs}", Required = true };
        var initial = new Option<float>("--initial-distance") { Description = "World z before the first pair", Required = true };
        var distance = new Option<float>("--gate-distance") { Description = "Distance between consecutive pairs", Required = true };
        var add = new Command("add-gates", "Remove the first C gate pairs, then place C pairs at z = D + G × i (i from 1)") { index2, count, initial, distance };
        add.SetAction(r =>
        {
            int c = r.GetValue(count);
            float d = r.GetValue(initial), g = r.GetValue(distance);
            if (LevelLoader.CheckAddGates(c, d, g) is { } refused) throw CliFailure.Input(refused);
            return Rewrite(r, Content(r), r.GetValue(index2), root =>
            {
                LevelLoader.AddGates(root, c, d, g);
                return LevelLoader.Edit(root, RandomRange());
            });
        });

        var which = new Argument<string>("N") { Description = "Level index 0 to 9, or a range A..B" };
        var prove = new Command("prove", "Autoplay levels headless with the lowest and the usual Count level: one line per level, exit 0 when every one is won, 1 when one is lost") { which };
        prove.SetAction(r => Prove(r, Content(r), r.GetValue(which) ?? ""));

        levels.Subcommands.Add(check);
        levels.Subcommands.Add(edit);
        levels.Subcommands.Add(add);
        levels.Subcommands.Add(prove);
        return levels;
    }

    // Design-time numbers come from a fresh source: these tools are not part of a run.
    private static Func<int, int, int> RandomRange()
    {
        var random = new Random();
        return (min, max) => random.Next(min, max);
    }

    // Reads the level with the same strict reader as the game, changes it, checks the result and writes it through the
    // safe writer: a level that the change leaves bad is not written, and a kill leaves the old file or the new one.
    private static int Rewrite(ParseResult r, string contentDir, int index, Func<JsonObject, int> change)
    {
        var error = r.InvocationConfiguration.Error;
        if (index < 0 || index >= LevelLoader.LevelCount)
            throw CliFailure.Input($"level index must be 0 to {LevelLoader.LevelCount - 1}, not {index}");
        var dir = Path.Combine(contentDir, "levels");
        var name = LevelLoader.FileNameOf(index);
        var path = Path.Combine(dir, name);
        var errors = new List<string>();
        var node = ContentReader.ParseFile(path, name, errors);
        if (node is not JsonObject root)
        {
            if (errors.Count == 0) errors.Add($"{name}: $: must be a JSON object");
            foreach (var e in errors) error.WriteLine($"ballsiege: {StoreAccess.OneLine(e)}");
            return CliFailure.BadInput;
        }
        int changed = change(root);
        LevelLoader.Read(name, root, errors, GameContent.LeaderOf(contentDir));
        if (errors.Count > 0)
        {
            foreach (var e in errors) error.WriteLine($"ballsiege: {StoreAccess.OneLine(e)}");
            error.WriteLine($"ballsiege: {name}: not written");
            return CliFailure.BadInput;
        }
        SafeFile.WriteAllText(path, LevelLoader.Write(root));
        r.InvocationConfiguration.Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {changed} gate(s) changed, written"));
        return 0;
    }

    /// <summary>The level indexes "N" or "A..B" names (A at most B, both 0 to 9).</summary>
    internal static (int First, int Last) LevelRange(string text)
    {
        string[] ends = text.Split("..");
        int[] at = new int[ends.Length];
        bool good = ends.Length is 1 or 2;
        for (int i = 0; good && i < ends.Length; i++)
            good = int.TryParse(ends[i], NumberStyles.None, CultureInfo.InvariantCulture, out at[i]) && at[i] < LevelLoader.LevelCount;
        if (!good || at[0] > at[^1])
            throw CliFailure.Input($"prove N takes a level index 0 to {LevelLoader.LevelCount - 1} or a range A..B, not '{StoreAccess.OneLine(text)}'");
        return (at[0], at[^1]);
    }

    // Every level named is read with the game's strict reader first: a bad one is not proven, its faults are printed
    // as `levels check` prints them. The proofs then run side by side; their lines come in level order.
    private static int Prove(ParseResult r, string contentDir, string which)
    {
        var (first, last) = LevelRange(which);
        if (!Directory.Exists(contentDir)) throw CliFailure.Input($"the content folder {contentDir} does not exist");
        var error = r.InvocationConfiguration.Error;
        var dir = Path.Combine(contentDir, "levels");
        var leader = GameContent.LeaderOf(contentDir);
        var errors = new List<string>();
        var levels = new List<(int Index, LevelFile Level)>();
        for (int i = first; i <= last; i++)
            if (LevelLoader.TryLoad(dir, i, errors, leader) is { } level) levels.Add((i, level));
        if (errors.Count > 0)
        {
            foreach (var e in errors) error.WriteLine($"ballsiege: {StoreAccess.OneLine(e)}");
            return CliFailure.BadInput;
        }
        var results = new ProofResult[levels.Count];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Parallel.For(0, levels.Count, parallel, k => results[k] = LevelProof.Prove(contentDir, levels[k].Index, levels[k].Level));
        var output = r.InvocationConfiguration.Output;
        for (int k = 0; k < levels.Count; k++)
            output.WriteLine($"{LevelLoader.FileNameOf(levels[k].Index)}: {results[k].Line}");
        return Array.TrueForAll(results, p => p.Won) ? 0 : CliFailure.RunFailed;
    }

    /// <summary>The content folder: the one given, else the source tree's content when run from the repository
    /// (found by walking up to BallSiege.slnx), else the program's own Content folder.</summary>
    internal static string ContentDir(string? content)
    {
        if (!string.IsNullOrEmpty(content)) return Path.GetFullPath(content);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BallSiege.slnx")))
                return Path.Combine(dir.FullName, "src", "BallSiege", "Content");
        return Path.Combine(AppContext.BaseDirectory, "Content");
    }
}
