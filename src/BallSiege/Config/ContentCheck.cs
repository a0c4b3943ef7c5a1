using System.Text.Json.Nodes;

namespace BallSiege.Config;

/// <summary>Checks every content file of a content folder that exists, through the checks of the content's loaders,
/// then game.json. Each fault is one line "file: $.json.path: what is wrong".</summary>
/// <remarks>The game's table of checks is <c>GameContent.Checks</c>: a loader with a schema of its own adds its line
/// there. A file with none is still read strictly (size, syntax, duplicate keys, numbers that overflow). game.json is
/// also read through <see cref="GameConfig.Load"/>.</remarks>
public static class ContentCheck
{
    /// <summary>Buildings folder inside a content folder.</summary>
    public const string BuildingsFolder = "buildings";

    /// <summary>Renderer configuration inside a content folder.</summary>
    public const string RendererFile = "renderer.json";

    /// <summary>One loader's check of its part of a content folder: adds its faults to the list.</summary>
    public delegate void FolderCheck(string contentDir, List<string> errors);

    /// <summary>Every fault of the content folder <paramref name="contentDir"/> (empty when all is good): the faults of
    /// each of <paramref name="checks"/> in order, then those of game.json.</summary>
    public static List<string> CheckFolder(string contentDir, IReadOnlyList<FolderCheck> checks)
    {
        var errors = new List<string>();
        foreach (var check in checks) check(contentDir, errors);

        var game = Path.Combine(contentDir, GameConfig.FileName);
        int before = errors.Count;
        CheckFile(game, GameConfig.FileName, errors);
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

    /// <summary>Reads the file at <paramref name="path"/> strictly under the display name <paramref name="name"/>,
    /// then through <paramref name="schema"/> when one is given.</summary>
    public static void CheckFile(string path, string name, List<string> errors, Action<string, JsonNode, List<string>>? schema = null)
    {
        var root = ContentReader.ParseFile(path, name, errors);
        if (root is null) return;
        schema?.Invoke(name, root, errors);
    }
}
