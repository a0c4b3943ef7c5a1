using System.Text.Json.Nodes;
using BallSiege.Scenes.Buildings;

namespace BallSiege.Scenes.Levels;

/// <summary>Checks every content file of a content folder that exists: the ten levels, the buildings, the renderer
/// configuration and the game configuration. Each fault is one line "file: $.json.path: what is wrong".</summary>
/// <remarks>A loader with a schema of its own adds a line to the table of file checkers under the file's name (or
/// "buildings/*.json" for every building); a file with none is still read strictly (size, syntax, duplicate keys,
/// numbers that overflow). game.json is also read through <see cref="GameConfig.Load"/>.</remarks>
public static class ContentCheck
{
    /// <summary>Buildings folder inside a content folder.</summary>
    public const string BuildingsFolder = "buildings";

    /// <summary>Renderer configuration inside a content folder.</summary>
    public const string RendererFile = "renderer.json";

    // Schema checks by kind of content file ("game.json", "renderer.json", "buildings/*.json"): each gets the display
    // name, the parsed root and the list to add faults to. A loader with a schema of its own adds its line here.
    private static readonly (string Kind, Action<string, JsonNode, List<string>> Check)[] FileCheckers =
    [
        (RendererFile, Rendering.RendererConfig.Check),
    ];

    /// <summary>Every fault of the content folder <paramref name="contentDir"/> (empty when all is good).</summary>
    public static List<string> CheckFolder(string contentDir)
    {
        var errors = new List<string>();
        errors.AddRange(LevelLoader.CheckAll(Path.Combine(contentDir, "levels")));

        var buildings = Path.Combine(contentDir, BuildingsFolder);
        if (Directory.Exists(buildings))
        {
            // The numbered buildings go through their loader (strict reading, shape, the round of next buildings);
            // any other JSON file there is still read strictly.
            var files = Directory.GetFiles(buildings, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
                if (!BuildingLoader.IsBuildingFile(Path.GetFileName(file)))
                    CheckFile(file, $"{BuildingsFolder}/{Path.GetFileName(file)}", BuildingsFolder + "/*.json", errors);
            errors.AddRange(BuildingLoader.CheckAll(buildings));
        }
        else errors.Add($"{BuildingsFolder}: folder not found in {contentDir} (the game needs at least one building)");

        var renderer = Path.Combine(contentDir, RendererFile);
        if (BallSiege.Engine.Storage.SafeFile.KindOf(renderer) != BallSiege.Engine.Storage.SafeFile.Kind.Absent) CheckFile(renderer, RendererFile, RendererFile, errors);

        var game = Path.Combine(contentDir, GameConfig.FileName);
        int before = errors.Count;
        CheckFile(game, GameConfig.FileName, GameConfig.FileName, errors);
        if (errors.Count == before)
        {
            try
            {
                GameConfig.Load(contentDir);
            }
            catch (InvalidDataException e)
            {
                errors.Add(e.Message.ReplaceLineEndings(" "));
            }
        }
        return errors;
    }

    private static void CheckFile(string path, string name, string kind, List<string> errors)
    {
        var root = ContentReader.ParseFile(path, name, errors);
        if (root is null) return;
        foreach (var (k, check) in FileCheckers)
            if (k == kind) check(name, root, errors);
    }
}
