using BallSiege.Config;
using BallSiege.Elements.Buildings;
using BallSiege.Rendering;
using BallSiege.Scenes.Levels;

namespace BallSiege.Scenes;

/// <summary>The game's content folder as <c>levels check</c> sees it: the table of every loader's check.</summary>
public static class GameContent
{
    /// <summary>The checks of the levels, the buildings and renderer.json, in the order their faults are listed.</summary>
    public static readonly ContentCheck.FolderCheck[] Checks =
    [
        (dir, errors) => errors.AddRange(LevelLoader.CheckAll(Path.Combine(dir, "levels"), LeaderOf(dir))),
        CheckBuildings,
        CheckRenderer,
    ];

    /// <summary>Every fault of the content folder <paramref name="contentDir"/> (empty when all is good).</summary>
    public static List<string> Check(string contentDir) => ContentCheck.CheckFolder(contentDir, Checks);

    /// <summary>The leader's pace settings of the folder's game.json, which the levels' bombs are timed against; the
    /// defaults when game.json cannot be read (its own faults are listed by its own check).</summary>
    public static LeaderConfig LeaderOf(string contentDir)
    {
        try
        {
            return GameConfig.Load(contentDir).Leader;
        }
        catch (Exception e) when (e is LevelFormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return new LeaderConfig();
        }
    }

    private static void CheckBuildings(string contentDir, List<string> errors)
    {
        var buildings = Path.Combine(contentDir, ContentCheck.BuildingsFolder);
        if (!Directory.Exists(buildings))
        {
            errors.Add($"{ContentCheck.BuildingsFolder}: folder not found in {contentDir} (the game needs at least one building)");
            return;
        }
        // The numbered buildings go through their loader (strict reading, shape, the round of next buildings); any
        // other JSON file there is still read strictly.
        var files = Directory.GetFiles(buildings, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
            if (!BuildingLoader.IsBuildingFile(Path.GetFileName(file)))
                ContentCheck.CheckFile(file, $"{ContentCheck.BuildingsFolder}/{Path.GetFileName(file)}", errors);
        errors.AddRange(BuildingLoader.CheckAll(buildings));
    }

    private static void CheckRenderer(string contentDir, List<string> errors)
    {
        var renderer = Path.Combine(contentDir, ContentCheck.RendererFile);
        if (BallSiege.Engine.Storage.SafeFile.KindOf(renderer) != BallSiege.Engine.Storage.SafeFile.Kind.Absent)
            ContentCheck.CheckFile(renderer, ContentCheck.RendererFile, errors, RendererConfig.Check);
    }
}
